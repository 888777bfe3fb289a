using System.Collections;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Vehicles;
using Pebblewick.Game.Core;

namespace Pebblewick.Game.Enemies;

/// <summary>
/// On an enemy vehicle: 2 seconds after it is released its driver turns to chasing the
/// player; <see cref="CarCount"/> (bound to its death) lowers the fight's count and removes it
/// 2 seconds later.
/// </summary>
public class ChangeAIMode : Behaviour
{
    public const float ChaseDelay = 2f;
    public const float RemoveDelay = 2f;

    protected override void Start() => StartRoutine(Chase());

    public void CarCount()
    {
        AIReferenceAssign.CarsLeft--;
        StartRoutine(Remove());
    }

    private IEnumerator Chase()
    {
        yield return new WaitForSeconds(ChaseDelay);
        var driver = GetComponent<CarAIDriver>();
        if (driver == null) yield break;
        driver.SetMode((int)AIDriveMode.ChaseTarget);
        driver.ChaseTarget = GameManager.Instance?.Player?.Transform;
    }

    private IEnumerator Remove()
    {
        yield return new WaitForSeconds(RemoveDelay);
        SceneObject.Destroy(SceneObject);
    }
}
