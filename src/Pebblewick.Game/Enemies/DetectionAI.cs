using System.Collections;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Physics;

namespace Pebblewick.Game.Enemies;

/// <summary>
/// Watches a sphere round a patrolling soldier: anything on <see cref="DetectLayer"/> inside it
/// sends the soldier after the player; when the sphere empties the soldier goes back to its
/// circuit on the next frame.
/// </summary>
public class DetectionAI : Behaviour
{
    public float radius = 5f;
    public LayerMask DetectLayer;
    private bool Detecting;
    private AIController? AI;
    private readonly List<Collider> _found = new(8);

    public bool IsDetecting => Detecting;

    protected override void Start() => AI = GetComponent<AIController>();

    protected override void Update() => detection();

    public void detection()
    {
        _found.Clear();
        Physics.OverlapSphere(Transform.Position, radius, new IgnoreHierarchy(Transform), _found, DetectLayer);
        if (_found.Count > 0)
        {
            if (Detecting || AI == null) return;
            AI.state = State.shoot;
            AI.SetTargetPlayer();
            AI.settingStates();
            Detecting = true;
        }
        else if (Detecting)
        {
            Detecting = false;
            StartRoutine(cancelShooting());
        }
    }

    private IEnumerator cancelShooting()
    {
        yield return new WaitForSeconds(0f);
        if (AI == null) yield break;
        AI.state = State.patrol;
        AI.settingStates();
        AI.patrol();
    }
}
