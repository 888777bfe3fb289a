using Pebblewick.Engine.Core;
using Pebblewick.Engine.Physics;
using Pebblewick.Game.Combat;

namespace Pebblewick.Content.Combat;

/// <summary>A soldier that holds its post (no navigation): stopping it at death switches its body collider off.</summary>
public sealed class StandingSoldier : Behaviour, ISoldierAgent
{
    public CapsuleCollider? Body;
    /// <summary>The roaming radius its fight hands it; kept for when it gets legs.</summary>
    public float m_TargetArea;

    protected override void Awake() => Body ??= GetComponent<CapsuleCollider>();

    public void StopAgent()
    {
        if (Body != null) Body.Enabled = false;
    }

    public void SetTargetArea(float radius) => m_TargetArea = radius;
}
