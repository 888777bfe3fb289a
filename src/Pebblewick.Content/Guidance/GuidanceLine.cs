using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Effects;
using Pebblewick.Engine.Rendering;
using Pebblewick.Game.Mission;

namespace Pebblewick.Content.Guidance;

/// <summary>
/// The gameplay scene's route guidance: a warm yellow-to-orange ribbon raised above kerbs and
/// lawns (it reads against dark roads, grey pavements, green grass and blue water alike), held
/// for a few seconds and then faded, with a glowing orb that runs the route ahead of the
/// player trailing sparks. Levels call <see cref="PathManager.FindPath"/> from their hooks.
/// </summary>
public static class GuidanceLine
{
    public const string ManagerName = "PathManager";
    public const string FollowerName = "Guide orb";

    public static PathManager Build()
    {
        var follower = new SceneObject(FollowerName);
        var glow = new Material("Guide orb", new Color(1f, 0.95f, 0.7f)) { Emission = new Color(2.6f, 2f, 0.8f), Unlit = true };
        follower.AddComponent<MeshRenderer>(r =>
        {
            r.Shape = PrimitiveShape.Sphere;
            r.Size = new Vector3(0.45f);
            r.Offset = new Vector3(0f, 0.6f, 0f);
            r.Material = glow;
            r.CastShadows = false;
        });
        var trail = new SceneObject("Trail", follower.Transform);
        trail.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        trail.AddComponent<ParticleSystem>(p =>
        {
            p.PlayOnAwake = false;
            p.RateOverTime = 45f;
            p.Shape = ParticleShape.Sphere;
            p.ShapeRadius = 0.15f;
            p.StartLifetime = new FloatRange(0.5f, 0.9f);
            p.StartSpeed = new FloatRange(0.2f, 0.6f);
            p.StartSize = new FloatRange(0.18f, 0.32f);
            p.StartColor = new Color(1f, 0.85f, 0.35f);
            p.StartColorAlt = new Color(1f, 0.55f, 0.15f);
            p.GravityModifier = -0.05f;
            p.SimulationSpace = ParticleSimulationSpace.World;
            p.SizeOverLifetime = FloatCurve.Linear(1f, 0.2f);
            p.ColorOverLifetime = new Gradient(
                [new GradientColorKey(Color.White, 0f), new GradientColorKey(new Color(1f, 0.5f, 0.2f), 1f)],
                [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f)]);
            p.Material = new Material("Guide sparks", Color.White) { Emission = new Color(1.6f, 1.1f, 0.4f) };
        });
        follower.SetActive(false);

        return new SceneObject(ManagerName).AddComponent<PathManager>(m =>
        {
            m.pathOffset = 0.3f;
            m.pathWidth = 0.9f;
            m.pathTime = 6f;
            m.pathAlpha = 0.9f;
            m.followSpeed = 9f;
            m.pathMaterial = new Material("Guidance line", Color.White);
            m.textreMode = LineTextureMode.Stretch;
            m.GradientColor = new Gradient(
                [new GradientColorKey(new Color(1f, 0.92f, 0.3f), 0f), new GradientColorKey(new Color(1f, 0.5f, 0.12f), 1f)],
                [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0.85f, 1f)]);
            m.hasFollowTrail = true;
            m.followObject = follower;
        });
    }
}
