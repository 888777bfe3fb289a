using Pebblewick.Engine.Animation;
using Pebblewick.Engine.Core;

namespace Pebblewick.Content.Characters;

/// <summary>
/// Gives a body model's own animation controller the movement parameters of the player's
/// controller, so wings, hulls and springs follow the same input as the robot's gait.
/// </summary>
public sealed class BodyAnimatorFeed : Behaviour
{
    public AnimationController? Source;
    private AnimationController? _own;

    protected override void Start()
    {
        _own = GetComponent<AnimationController>();
        Source ??= Transform.Parent?.SceneObject.GetComponentInParent<AnimationController>();
    }

    protected override void Update()
    {
        var s = Source;
        var o = _own;
        if (s == null || o == null || !s.HasDefinition) return;
        o.SetFloat("Forward", s.GetFloat("Forward"));
        o.SetFloat("Turn", s.GetFloat("Turn"));
        o.SetBool("Fly", s.GetBool("Fly"));
    }
}
