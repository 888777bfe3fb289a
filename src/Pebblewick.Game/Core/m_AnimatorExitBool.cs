using Pebblewick.Engine.Animation;

namespace Pebblewick.Game.Core;

/// <summary>Animation-state behaviour: clears a bool when its state is left.</summary>
public class m_AnimatorExitBool : StateBehaviour
{
    public string BoolString = "";

    public override void OnStateExit(AnimationController controller, AnimationStateInfo stateInfo, int layerIndex)
        => controller.SetBool(BoolString, false);
}
