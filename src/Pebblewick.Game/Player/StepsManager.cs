using System.Collections;
using System.Numerics;
using Pebblewick.Engine.Audio;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Effects;
using Pebblewick.Engine.Physics;

namespace Pebblewick.Game.Player;

/// <summary>
/// Shared by the feet of one character: turns a foot touching down into a footprint, a dust
/// puff or a water splash and a step sound, at most once per cool-down.
/// </summary>
public class StepsManager : Behaviour
{
    public ParticleSystem? Tracks;
    public ParticleSystem? Dust;
    public ParticleSystem? WaterSplash;
    /// <summary>Volume given to each foot's audio source when it is created.</summary>
    public float StepsVolume = 0.2f;
    /// <summary>Cool-down of the last accepted step, seconds.</summary>
    public float waitforNextStep = 0.2f;
    /// <summary>Particles per dust or splash burst.</summary>
    public int DustParticles = 30;
    public LayerMask GroundLayer = LayerMask.Of(Layers.Ground);
    public LayerMask WaterMask = LayerMask.Of(Layers.Water);
    /// <summary>Local scale of the instanced track and dust systems.</summary>
    public Vector3 Scale = Vector3.One;
    public AudioClip[] clips = Array.Empty<AudioClip>();
    public AudioClip[] WaterClips = Array.Empty<AudioClip>();
    /// <summary>Height above the hit point at which effects are placed, units.</summary>
    public float trackOffset = 0.0085f;
    private bool waitrack;
    public bool active = true;

    /// <summary>Length of the ray from the foot to the surface below, units.</summary>
    private const float ProbeLength = 1f;

    /// <summary>True while the cool-down runs.</summary>
    public bool CoolingDown => waitrack;

    public virtual void EnableSteps(bool value) => active = value;

    /// <summary>A foot touched something: effects and sound for the surface under it, unless cooling down.</summary>
    public void EnterStep(StepTrigger foot, float wait)
    {
        if (waitrack) return;
        waitforNextStep = wait;
        StartRoutine(CoolDown(wait));

        Tracks = Live(Tracks, true);
        Dust = Live(Dust, true);
        WaterSplash = Live(WaterSplash, false);

        if (!active || foot.HasTrack) return;

        var p = foot.Transform.Position;
        var down = -Transform.Up;
        AudioClip[] list;
        if (Physics.Raycast(p, down, out var hit, ProbeLength, GroundLayer))
        {
            var at = new Vector3(p.X, hit.Point.Y + trackOffset, p.Z);
            var rotation = Mathx.FromToRotation(-foot.Transform.Forward, hit.Normal) * foot.Transform.Rotation;
            if (Tracks != null)
            {
                var e = new ParticleEmitParams { Position = ToSimulation(Tracks, at), RotationEuler = Mathx.ToEuler(rotation) };
                Tracks.Emit(e, 1);
            }
            if (Dust != null)
            {
                Dust.Transform.SetPositionAndRotation(at, rotation);
                Dust.Transform.Rotate(-90f, 0f, 0f);
                Dust.Emit(DustParticles);
            }
            list = clips;
        }
        else
        {
            if (!Physics.Raycast(p, down, out hit, ProbeLength, WaterMask, QueryTriggerInteraction.Collide)) return;
            if (WaterSplash != null)
            {
                WaterSplash.Transform.Position = new Vector3(p.X, hit.Point.Y + trackOffset, p.Z);
                WaterSplash.Emit(DustParticles);
            }
            list = WaterClips;
        }

        var source = foot.StepAudio;
        if (source != null && list.Length > 0)
        {
            source.Clip = list[World.Random.Range(0, list.Length)];
            source.Play();
        }
    }

    private IEnumerator CoolDown(float wait)
    {
        waitrack = true;
        yield return WaitForSeconds.Of(wait);
        waitrack = false;
    }

    // The cool-down routine ends with the object; a switch of bodies deactivates the player
    // for a moment, which must not leave the cool-down stuck.
    protected override void OnDisable() => waitrack = false;

    /// <summary>
    /// A system that lives in the scene. For one held on an inactive object (a stored effect)
    /// this manager makes its own copy under its object, placed in its local space, so
    /// characters that share a stored effect never share a system, nor lose it with each other.
    /// </summary>
    private ParticleSystem? Live(ParticleSystem? system, bool scaled)
    {
        if (system == null || system.IsDestroyed || system.SceneObject.ActiveInHierarchy) return system;
        var pattern = system.SceneObject;
        var o = new SceneObject(pattern.Name, Transform) { Layer = pattern.Layer, Tag = pattern.Tag };
        var t = o.Transform;
        t.SetLocalPositionAndRotation(pattern.Transform.LocalPosition, pattern.Transform.LocalRotation);
        t.LocalScale = scaled ? Scale : pattern.Transform.LocalScale;
        return o.AddComponent<ParticleSystem>(system.CopySettingsTo);
    }

    private static Vector3 ToSimulation(ParticleSystem system, Vector3 world)
    {
        if (system.SimulationSpace == ParticleSimulationSpace.World) return world;
        return Matrix4x4.Invert(system.Transform.LocalToWorldMatrix, out var inv) ? Vector3.Transform(world, inv) : world;
    }
}
