using System.Numerics;
using Pebblewick.Engine.Cameras;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Effects;
using Pebblewick.Game.Combat;

namespace Pebblewick.Game.Tests.Combat;

public class PlayerBoltTests
{
    private static Bullet Bolt(CombatWorld w, Vector3 at, Vector3 target, Vector3 far = default)
    {
        var o = new SceneObject("PlayerBolt");
        o.Transform.Position = at;
        return o.AddComponent<Bullet>(b =>
        {
            b.Target = target;
            b.tempHit = far;
            b.layerMask = LayerMask.Of(Layers.Obstacle, Layers.Enemy);
            b.HitParticle = w.Impact;
        });
    }

    private static SceneObject Impact(CombatWorld w)
        => w.World.Scenes.ActiveScene.RootObjects.First(o => o.Name == "Impact" && !o.IsDestroyed);

    /// <summary>A bolt whose aim point lies behind a wall touches the wall and shows its impact at the aim point; the camera blurs.</summary>
    [Fact]
    public void ABoltStoppedByAWallShowsItsImpactAtTheAimPointAndBlursTheCamera()
    {
        using var w = new CombatWorld();
        var cam = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
        cam.AddComponent<Camera>();
        var blur = cam.AddComponent<RadialBlur>();
        w.Wall(new Vector3(0f, 1f, 10f), new Vector3(6f, 4f, 0.4f));
        var aim = new Vector3(0f, 1f, 20f);
        var bolt = Bolt(w, new Vector3(0f, 1f, 0f), aim);
        for (int i = 0; i < 50 && !bolt.IsDestroyed; i++) w.Step();
        Assert.True(bolt.IsDestroyed);
        Assert.Equal("Wall", bolt.LastHit!.Name);
        Assert.Equal(aim, Impact(w).Transform.Position);
        Assert.True(blur.blurAMount > 0.2f, $"blur {blur.blurAMount}");
        w.StepSeconds(0.3f);
        Assert.Equal(0f, blur.blurAMount);
    }

    /// <summary>No aim point: it heads for the far point and bursts there 0.5 s after launch, whether or not it arrived.</summary>
    [Fact]
    public void ABoltWithoutAnAimPointBurstsAtTheFarPointAfterHalfASecond()
    {
        using var w = new CombatWorld();
        var far = new Vector3(0f, 40f, 300f);
        var bolt = Bolt(w, new Vector3(0f, 40f, 0f), Vector3.Zero, far);
        w.StepSeconds(0.45f);
        Assert.False(bolt.IsDestroyed);
        w.StepSeconds(0.1f);
        Assert.True(bolt.IsDestroyed);
        Assert.Equal(far, Impact(w).Transform.Position);
        w.StepSeconds(0.6f);
        Assert.Equal(0, w.Count("Impact"));
    }

    /// <summary>A bolt without an aim point that touches something bursts at its far point, not at the world's origin.</summary>
    [Fact]
    public void ATouchWithoutAnAimPointShowsTheImpactAtTheFarPoint()
    {
        using var w = new CombatWorld();
        w.Wall(new Vector3(0f, 40f, 8f), new Vector3(6f, 4f, 0.4f));
        var far = new Vector3(0f, 40f, 9f);
        Bolt(w, new Vector3(0f, 40f, 0f), Vector3.Zero, far);
        w.StepSeconds(0.3f);
        Assert.Equal(far, Impact(w).Transform.Position);
    }
}
