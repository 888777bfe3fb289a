/*
 * Times one 1/60 s frame of a world that runs a HUD, pulsing buttons, five particle systems and
 * ten looping voices together. Setup builds the scene, starts the tweens and voices, and steps 120
 * frames so that particles and layout have settled before measuring. Each measured frame submits a
 * pointer sample and then steps the world, so the step has fresh input to route.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Pebblewick.Engine.Audio;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Effects;
using Pebblewick.Engine.Tweens;
using Pebblewick.Engine.UI;

namespace Pebblewick.Bench;

/// <summary>
/// Steady frames of a HUD-sized canvas (40 elements, a pointer moving over buttons), looping
/// tweens, particle systems near their caps and playing voices: the cost and allocation of
/// UI layout, routing, tweens, particles and audio per frame.
/// </summary>
[MemoryDiagnoser]
public class EffectsFrameBench
{
    private GameWorld _world = null!;
    private UISystem _ui = null!;
    private int _frame;

    [Params(200)]
    public int ParticlesPerSystem;

    [GlobalSetup]
    public void Setup()
    {
        _world = new GameWorld(1);
        // The null backend stands in for audio output, so the voices are processed without a sound
        // device.
        _world.SetService<IAudioBackend>(NullAudioBackend.Instance);
        _ui = _world.GetSystem<UISystem>();
        _ui.ScreenSize = new Vector2(1280f, 720f);
        var canvasObj = new SceneObject(_world, "HUD");
        canvasObj.AddComponent<RectTransform>();
        canvasObj.AddComponent<Canvas>();
        var group = new SceneObject(_world, "Controls", canvasObj.Transform);
        group.AddComponent<RectTransform>().Stretch();
        group.AddComponent<CanvasGroup>().Alpha = 0.8f;
        for (int i = 0; i < 20; i++)
        {
            var b = new SceneObject(_world, "Button" + i, group.Transform);
            // Buttons form a grid of five columns and four rows with gaps of 20 units: button 7 is
            // in column 2, row 1, at (480, 160).
            b.AddComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, new Vector2(40f + (i % 5) * 220f, 40f + (i / 5) * 120f), new Vector2(200f, 100f));
            b.AddComponent<Image>().Shape = ImageShape.Rounded;
            b.AddComponent<Button>().OnClick.AddListener(() => { });
            var label = new SceneObject(_world, "Label", b.Transform);
            label.AddComponent<RectTransform>().Stretch();
            label.AddComponent<Text>().Value = "Button label " + i;
            var pulse = b.AddComponent<ScaleTween>();
            pulse.Id = "pulse"; pulse.From = Vector3.One; pulse.To = new Vector3(1.1f, 1.1f, 1f);
            pulse.Loop = TweenLoop.PingPong; pulse.DurationSeconds = 0.7f;
        }
        // The id must match the one given to each ScaleTween above, and the call must follow the
        // loop so that all twenty tweens exist. PingPong then keeps them running through the whole
        // benchmark.
        Tweening.Restart(canvasObj, "pulse");
        for (int i = 0; i < 5; i++)
        {
            var fx = new SceneObject(_world, "fx" + i);
            fx.AddComponent<ParticleSystem>(p =>
            {
                p.MaxParticles = ParticlesPerSystem;
                // 400 particles a second living 1 s would need 400 slots, twice the cap of 200, so
                // each system stays near its cap and keeps replacing dead particles.
                p.RateOverTime = 400f;
                p.StartLifetime = 1f;
                p.GravityModifier = 0.3f;
                p.Shape = ParticleShape.Sphere;
                p.ColorOverLifetime = Pebblewick.Engine.Rendering.Gradient.Between(Color.White, Color.Clear);
                p.SizeOverLifetime = FloatCurve.Linear(1f, 0f);
            });
        }
        new SceneObject(_world, "ears").AddComponent<AudioListener>();
        var clip = new AudioClip("loop", new float[22050]);
        for (int i = 0; i < 10; i++)
        {
            var src = new SceneObject(_world, "src" + i).AddComponent<AudioSource>();
            src.Transform.Position = new Vector3(i, 0f, 5f);
            src.SpatialBlend = 1f;
            // Looping keeps all ten voices playing however many frames are measured; the shared
            // clip holds only zero samples.
            src.Loop = true;
            src.Clip = clip;
            src.Play();
        }
        _world.StepFrames(120);
    }

    [Benchmark]
    public void Frame()
    {
        _frame++;
        // The pointer moves one unit a frame from x = 100 to 699, then jumps back. Bit 8 switches
        // the press every 8 frames, so presses and releases fall at different places along the
        // row.
        _ui.SubmitPointer(new Vector2(100f + (_frame % 600), 90f), (_frame & 8) != 0);
        _world.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();
}
