/*
 * Defines the enemy robot's animation state machine: four states, each playing a keyframe clip
 * written here, with transitions driven by one trigger and two flags. Create declares the
 * parameters, adds clips and states, links the states by name and freezes the definition before
 * returning it. Guard is the starting state, and both Hit and Unconscious can lead back to it. No
 * transition leads from Dead to another state.
 */
using System.Numerics;
using Pebblewick.Engine.Animation;

namespace Pebblewick.Content.Characters;

/// <summary>
/// The enemy robot's controller: standing guard with the cannon arm raised at its target, a
/// flinch on "hit", slumped on one knee while "unconsious", and fallen once "dead".
/// </summary>
public static class EnemyRobotAnimator
{
    /// <summary>
    /// These are state names, used both to add states and to link them. Clip names such as "Flinch"
    /// and "Slump" are separate, as are the lower-case parameter names.
    /// </summary>
    public const string Guard = "Guard";
    public const string Hit = "Hit";
    public const string Unconscious = "Unconscious";
    public const string Dead = "Dead";

    public static AnimationControllerDefinition Create()
    {
        // Parameters are matched by text, so code that sets them must use these exact spellings,
        // including "unconsious", which differs from the state name Unconscious.
        var d = new AnimationControllerDefinition("EnemyRobot")
            .AddTrigger("hit").AddBool("unconsious").AddBool("dead");
        var layer = d.BaseLayer;

        // The cannon arm points straight ahead; the chest breathes and the coils hum with it.
        var guard = new KeyframeClip("Guard", 2.4f, loop: true)
            .Rotation("Spine", KeyInterpolation.Smooth, (0f, new Vector3(2f, 0f, 0f)), (1.2f, new Vector3(5f, 0f, 0f)), (2.4f, new Vector3(2f, 0f, 0f)))
            .Rotation("RightUpperArm", (0f, new Vector3(-88f, 0f, 6f)))
            .Rotation("RightLowerArm", (0f, new Vector3(-4f, 0f, 0f)))
            .Rotation("LeftUpperArm", (0f, new Vector3(-20f, 0f, -14f)))
            .Rotation("LeftLowerArm", (0f, new Vector3(-40f, 0f, 0f)))
            .Rotation("LeftUpperLeg", (0f, new Vector3(-8f, 0f, -4f)))
            .Rotation("RightUpperLeg", (0f, new Vector3(6f, 0f, 4f)))
            .Rotation("LeftLowerLeg", (0f, new Vector3(10f, 0f, 0f)));
        // The spine's first and last keys are equal, so the loop closes without a jump. Limbs with
        // a single key hold that pose throughout.
        layer.AddState(Guard, guard);

        // Starts and ends on the guard pose for the spine and both upper arms, with the recoil
        // peaking at 0.1 s, so the return to Guard needs only a short blend. If the guard angles
        // change, change them here too.
        var hit = new KeyframeClip("Flinch", 0.35f)
            .Rotation("Spine", KeyInterpolation.Smooth, (0f, new Vector3(2f, 0f, 0f)), (0.1f, new Vector3(-14f, 6f, 0f)), (0.35f, new Vector3(2f, 0f, 0f)))
            .Rotation("Head", KeyInterpolation.Smooth, (0f, Vector3.Zero), (0.1f, new Vector3(-12f, 0f, 0f)), (0.35f, Vector3.Zero))
            .Rotation("RightUpperArm", (0f, new Vector3(-88f, 0f, 6f)), (0.1f, new Vector3(-60f, 0f, 20f)), (0.35f, new Vector3(-88f, 0f, 6f)))
            .Rotation("LeftUpperArm", (0f, new Vector3(-20f, 0f, -14f)));
        var hitState = layer.AddState(Hit, hit);
        // Added ahead of the unconditional return to Guard, so a robot knocked out by the hit can
        // slump straight from the flinch.
        hitState.AddTransition(Unconscious).If("unconsious").AtExitTime(0.9f).Over(0.3f);
        hitState.AddTransition(Guard).AtExitTime(0.9f).Over(0.1f);

        // Down on one knee, head hanging, arms slack: the hips drop so the knee meets the ground.
        var slump = new KeyframeClip("Slump", 2f, loop: true)
            .Position("Hips", KeyInterpolation.Smooth, (0f, new Vector3(0f, -0.36f, 0f)), (1f, new Vector3(0f, -0.38f, 0f)), (2f, new Vector3(0f, -0.36f, 0f)))
            .Rotation("Spine", KeyInterpolation.Smooth, (0f, new Vector3(28f, 0f, 0f)), (1f, new Vector3(31f, 0f, 0f)), (2f, new Vector3(28f, 0f, 0f)))
            .Rotation("Chest", (0f, new Vector3(12f, 0f, 4f)))
            .Rotation("Head", (0f, new Vector3(34f, 8f, 0f)))
            .Rotation("LeftUpperLeg", (0f, new Vector3(-80f, 0f, -6f)))
            .Rotation("LeftLowerLeg", (0f, new Vector3(80f, 0f, 0f)))
            .Rotation("RightUpperLeg", (0f, new Vector3(-6f, 0f, 6f)))
            .Rotation("RightLowerLeg", (0f, new Vector3(92f, 0f, 0f)))
            .Rotation("RightFoot", (0f, new Vector3(-40f, 0f, 0f)))
            .Rotation("LeftUpperArm", (0f, new Vector3(-8f, 0f, -10f)))
            .Rotation("RightUpperArm", (0f, new Vector3(-14f, 0f, 12f)))
            .Rotation("RightLowerArm", (0f, new Vector3(-10f, 0f, 0f)));
        // The left thigh's -80 and shin's 80 cancel, leaving that shin upright over a planted
        // foot. The right side adds up to -6 + 92 = 86, so its shin lies almost level behind the
        // knee.
        layer.AddState(Unconscious, slump);

        // Each track has one key, so this is a still pose. Tilting the hips by -84 carries the
        // whole body onto its back, and the -0.7 offset brings it down to the ground.
        var fallen = new KeyframeClip("Fallen", 1f, loop: true)
            .Position("Hips", (0f, new Vector3(0f, -0.7f, -0.2f)))
            .Rotation("Hips", (0f, new Vector3(-84f, 0f, 0f)))
            .Rotation("Head", (0f, new Vector3(-10f, 30f, 0f)))
            .Rotation("LeftUpperArm", (0f, new Vector3(-150f, 0f, -30f)))
            .Rotation("RightUpperArm", (0f, new Vector3(-120f, 0f, 40f)))
            .Rotation("LeftUpperLeg", (0f, new Vector3(12f, 0f, -8f)))
            .Rotation("RightUpperLeg", (0f, new Vector3(20f, 0f, 10f)))
            .Rotation("RightLowerLeg", (0f, new Vector3(30f, 0f, 0f)));
        layer.AddState(Dead, fallen);

        layer.DefaultState = Guard;
        // Covers every state, so death needs no link of its own from Guard, Hit or Unconscious.
        layer.AddAnyStateTransition(Dead).If("dead").Over(0.6f);
        // Only Guard has this link, so a hit during the slump or after death starts no flinch.
        layer.FindState(Guard)!.AddTransition(Hit).If("hit").Over(0.05f);
        layer.FindState(Guard)!.AddTransition(Unconscious).If("unconsious").Over(0.5f);
        layer.FindState(Unconscious)!.AddTransition(Guard).IfNot("unconsious").Over(0.6f);
        // Comes last, once all states and links are in place; make additions above it.
        d.Freeze();
        return d;
    }
}
