using Pebblewick.Engine.Cameras;
using Pebblewick.Engine.Core;

namespace Pebblewick.Game.Mission;

/// <summary>Switches the gameplay brain's update timing from an event hook.</summary>
public class CameraUpdateChanger : Behaviour
{
    public BrainUpdateMethod m_UpdateMethod = BrainUpdateMethod.FixedUpdate;

    public void ChangeCameraUpdateMode() => CameraManager.Instance?.ChangeCameraUpdateMode(m_UpdateMethod);
}
