using Pebblewick.Engine.Animation;
using Pebblewick.Engine.Core;

namespace Pebblewick.Game.Player;

/// <summary>Gives a background character its idle pose, or a random one when none is set.</summary>
#pragma warning disable CS8981 // the component keeps its scene-data name
public class poses : Behaviour
#pragma warning restore CS8981
{
    /// <summary>Pose number, 1..12; anything else draws one from 1..11.</summary>
    public int pose;

    protected override void Start()
    {
        if (pose <= 0 || pose >= 13) pose = World.Random.Range(1, 12);
        GetComponent<AnimationController>()?.SetInteger("pose", pose);
    }
}
