using System.Numerics;
using Pebblewick.Engine.Core;

namespace Pebblewick.Game.Combat;

/// <summary>
/// The dragon body's breath weapon. Its bolts read the most recently created one for their
/// far point (<see cref="temp"/>), the point its aim ray reached when it found nothing.
/// </summary>
public class DragonFire : Behaviour
{
    private static readonly WorldSlot<DragonFire> s_instance = new();

    /// <summary>The most recently created dragon weapon.</summary>
    public static DragonFire? instance => s_instance.Stored;

    /// <summary>The aim point; the zero vector means the aim ray found nothing.</summary>
    public Vector3 target;
    /// <summary>The far point of the last aim ray that found nothing.</summary>
    public Vector3 temp;

    protected override void Awake() => s_instance.Stored = this;
}
