using Pebblewick.Engine.Animation;

namespace Pebblewick.Game.Core;

/// <summary>Animation-state behaviour: sets a bool when its state is entered, on every update and when it is left.</summary>
public class m_AnimatorSetBool : StateBehaviour
{
    public string BoolString = "StickToGround";
    public bool BoolEnterValue;
    public bool BoolUpdate;
    public bool BoolExitValue;

    public override void OnStateEnter(AnimationController controller, AnimationStateInfo stateInfo, int layerIndex)
        => controller.SetBool(BoolString, BoolEnterValue);

    public override void OnStateUpdate(AnimationController controller, AnimationStateInfo stateInfo, int layerIndex)
        => controller.SetBool(BoolString, BoolUpdate);

    public override void OnStateExit(AnimationController controller, AnimationStateInfo stateInfo, int layerIndex)
        => controller.SetBool(BoolString, BoolExitValue);
}
