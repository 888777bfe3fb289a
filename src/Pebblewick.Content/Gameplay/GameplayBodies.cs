/*
 * Assembles the forms the player can switch between, while the scene is being built. AddTo hangs
 * three more models under the player, drives their animation feeds from the robot's controller,
 * boxes and hides them, then hands all four to one character manager. A body's position in that
 * list is the key shared by the buttons, the number keys and the icons, so an entry cannot be
 * moved on its own. The manager must exist before its buttons, because each click handler calls
 * it. One footstep helper serves both the player and the pacing soldier, and the particle systems
 * built here stay idle until something plays them.
 */
using System.Numerics;
using Pebblewick.Content.Characters;
using Pebblewick.Content.City;
using Pebblewick.Engine.Animation;
using Pebblewick.Engine.Audio;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Effects;
using Pebblewick.Engine.Physics;
using Pebblewick.Engine.Rendering;
using Pebblewick.Engine.UI;
using Pebblewick.Game.Player;
using Color = Pebblewick.Engine.Core.Color;
using Transform = Pebblewick.Engine.Core.Transform;

namespace Pebblewick.Content.Gameplay;

/// <summary>
/// The player's bodies and movement effects in the gameplay scene: the jet, car and dragon
/// models beside the robot, the character manager with its change effect, sound, keys and HUD
/// buttons, footsteps on the robot's feet, and a soldier and townspeople on the way to the plaza.
/// </summary>
public static class GameplayBodies
{
    /// <summary>
    /// This object stands apart from the player and carries the character manager, its audio source
    /// and the number keys together.
    /// </summary>
    public const string ManagerName = "CharacterManager";
    public const string ButtonsName = "BodyButtons";

    /// <summary>Body indices: the robot, the flying jet, the car, the dragon.</summary>
    public const int Robot = 0, Jet = 1, Car = 2, Dragon = 3;

    /// <summary>Death states of the bodies in the player's controller.</summary>
    public const string RobotDeath = "Die", JetDeath = "FlyDie", DragonDeath = "DragonDie";

    /// <summary>
    /// Adds the bodies and their effects to the player object, whose robot model and animation
    /// controller (the build's <see cref="GameplayBuild.Player"/>) exist already; records the
    /// character manager and the body buttons' row in the build.
    /// </summary>
    public static CharacterManager AddTo(GameplayBuild build, SceneObject player, Transform robotModel)
    {
        // The robot's controller is the single source for the three feeds below, and its avatar is
        // reused for the robot's own entry in the body list.
        var animator = build.Player;
        var jet = JetModel.Build(player.Transform);
        jet.SceneObject.AddComponent<AnimationController>(a => a.Definition = JetAnimator.Create());
        jet.SceneObject.AddComponent<BodyAnimatorFeed>(f => f.Source = animator);
        // Both lookups are declared non-null, so the jet model has to keep parts named with the
        // EngineGlow prefix plus L and R; renaming one there would put a null among the flames.
        jet.SceneObject.AddComponent<EngineGlow>(g => g.Flames = [jet.FindDeep(JetModel.EngineGlow + "L")!, jet.FindDeep(JetModel.EngineGlow + "R")!]);

        var car = CarModel.Build(player.Transform, out var wheels);
        car.SceneObject.AddComponent<AnimationController>(a => a.Definition = CarAnimator.Create());
        car.SceneObject.AddComponent<BodyAnimatorFeed>(f => f.Source = animator);
        // The wheels come from the same Build call that made the car, so this component turns
        // exactly the parts of this model.
        car.SceneObject.AddComponent<CarWheels>(w => w.Wheels = wheels);

        var dragon = DragonModel.Build(player.Transform);
        dragon.SceneObject.AddComponent<AnimationController>(a => a.Definition = DragonAnimator.Create());
        dragon.SceneObject.AddComponent<BodyAnimatorFeed>(f => f.Source = animator);

        // Bodies that reach past the capsule bring their own box; the car's stays above the kerbs.
        BodyCollision.FitBox(jet, 0.5f);
        // The second argument is the lowest the box may reach above the model's origin. A dragon
        // whose shapes start at 0.1 gets a box from 0.5 up, and if its shapes ended below 0.6 the
        // top would be raised to 0.6. The returned collider is not kept, because it already sits
        // on the model's object.
        BodyCollision.FitBox(dragon, 0.5f);
        BodyCollision.FitBox(car, 0.45f);

        // The three added models start hidden and only the robot is left as it was. Their boxes
        // are on these same objects, so hiding a model takes its wide box out of play as well.
        jet.SceneObject.SetActive(false);
        car.SceneObject.SetActive(false);
        dragon.SceneObject.SetActive(false);

        // The order must match the constants Robot, Jet, Car and Dragon: button and key number 3,
        // for example, ask for index 2, which has to be the car. The car's entry sets no death
        // state, and only the jet and the dragon are marked as able to fly.
        CharacterData[] bodies =
        [
            new() { Character = robotModel.SceneObject, m_Avatar = animator.Avatar, MovementSpeed = 1f, StrafYOffSetRotation = 9f, DieAnimationName = RobotDeath },
            new() { Character = jet.SceneObject, m_Avatar = new Avatar(JetModel.Name, JetModel.Name), MovementSpeed = 2.2f, StrafYOffSetRotation = 0f, DieAnimationName = JetDeath, CanFly = true },
            new() { Character = car.SceneObject, m_Avatar = new Avatar(CarModel.Name, CarModel.Name), MovementSpeed = 2.6f, StrafYOffSetRotation = 0f },
            new() { Character = dragon.SceneObject, m_Avatar = new Avatar(DragonModel.Name, DragonModel.Name), MovementSpeed = 1.6f, StrafYOffSetRotation = 4f, DieAnimationName = DragonDeath, CanFly = true },
        ];

        // Built before the manager, whose setup below stores it; it hangs under the player so that
        // the burst appears wherever the player is.
        var change = ChangeEffect(player.Transform);
        var managerObject = new SceneObject(ManagerName);
        managerObject.AddComponent<AudioSource>(a => a.SpatialBlend = 0f);
        var manager = managerObject.AddComponent<CharacterManager>(m =>
        {
            m.ChangeParticles = change;
            m.ChangeSound = BodySounds.Change();
            m.m_Characters = bodies;
            // The player's capsule stands as the scene made it; the lying one keeps the standard centre.
            m.UprightCenter = player.GetComponent<CapsuleCollider>()?.Center ?? m.UprightCenter;
        });
        // Has to share the manager's object, since BodyKeys finds the manager with GetComponent on
        // its own object and does nothing without one.
        managerObject.AddComponent<BodyKeys>();
        // The buttons are assigned after the manager is created because their click handlers need
        // it. The out argument writes the row straight into the build, where later steps can reach
        // it.
        manager.Buttons = BuildButtons(manager, out build.BodyButtonRow);
        build.Bodies = manager;

        // The steps manager goes on the player while the foot triggers go on the robot's model, so
        // the other three bodies get no triggers from here.
        AddFootsteps(player, robotModel);
        AddTownspeople();
        return manager;
    }

    /// <summary>The burst of light around the player when it changes body.</summary>
    private static ParticleSystem ChangeEffect(Transform player)
    {
        // The emitter sits 1.1 above the player's origin, around the middle of the body rather
        // than at the feet.
        var o = new SceneObject("ChangeParticles", player);
        o.Transform.LocalPosition = new Vector3(0f, 1.1f, 0f);
        return o.AddComponent<ParticleSystem>(p =>
        {
            p.PlayOnAwake = false;
            p.Looping = false;
            p.DurationSeconds = 0.3f;
            // With no steady rate, the two bursts are the whole effect: 70 particles at once and
            // 40 more after 0.1 s, 110 for each play. The longest lifetime is 0.7 s, so the last
            // spark is gone about 0.8 s after the start.
            p.RateOverTime = 0f;
            p.Bursts.Add(new ParticleBurst(0f, 70));
            p.Bursts.Add(new ParticleBurst(0.1f, 40));
            p.Shape = ParticleShape.Sphere;
            p.ShapeRadius = 0.9f;
            p.StartLifetime = new FloatRange(0.35f, 0.7f);
            p.StartSpeed = new FloatRange(2.5f, 6f);
            p.StartSize = new FloatRange(0.12f, 0.3f);
            p.StartColor = new Color(0.55f, 0.95f, 1f);
            p.StartColorAlt = new Color(1f, 0.7f, 0.3f);
            p.Drag = 2.5f;
            // Sparks already released stay where they are in the world instead of being dragged
            // along when the player moves on.
            p.SimulationSpace = ParticleSimulationSpace.World;
            p.RenderMode = ParticleRenderMode.Stretched;
            p.VelocityScale = 0.05f;
            p.SizeOverLifetime = FloatCurve.Linear(1f, 0.2f);
            p.ColorOverLifetime = new Gradient(
                [new GradientColorKey(Color.White, 0f), new GradientColorKey(new Color(0.4f, 0.8f, 1f), 1f)],
                [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f)]);
            p.Material = new Material("ChangeSpark", Color.White) { Emission = new Color(1.4f, 2.4f, 2.8f), Unlit = true };
        });
    }

    // ---- HUD buttons ----------------------------------------------------------------------

    private static List<Button> BuildButtons(CharacterManager manager, out Transform? buttonRow)
    {
        // The buttons get a canvas of their own, so the whole row can be ordered, faded or hidden
        // apart from the rest of the HUD.
        var canvasObject = new SceneObject(ButtonsName);
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>(c => { c.ReferenceResolution = new Vector2(1920f, 1080f); c.SortOrder = 5; });
        canvasObject.AddComponent<CanvasGroup>();
        var row = new SceneObject("Row", canvasObject.Transform);
        // Handed out separately from the buttons so that a caller can move or hide the row as one
        // piece.
        buttonRow = row.Transform;
        // Bottom right, above the touch buttons (Blast and Run stand below it).
        row.AddComponent<RectTransform>().Place(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-36f, -560f), new Vector2(4f * 118f, 110f));

        var buttons = new List<Button>();
        for (int i = 0; i < 4; i++)
        {
            var o = new SceneObject("BodyButton" + (i + 1), row.Transform);
            // Buttons are 104 wide on a pitch of 118, which leaves gaps of 14. The fourth starts
            // at 354 and ends at 458, inside the row's width of 4 × 118 = 472. A change to the
            // pitch has to be made in both places.
            o.AddComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, new Vector2(i * 118f, 0f), new Vector2(104f, 104f));
            o.AddComponent<Image>(img => { img.Shape = ImageShape.Circle; img.Color = new Color(0.08f, 0.1f, 0.16f, 0.72f); });
            // The ring is inset by 6 on each side (6 + 92 + 6 = 104) and the face laid over it by
            // 11 (11 + 82 + 11 = 104), so a band 5 wide stays visible. These decorations turn
            // RaycastTarget off so that they don't take pointer hits from the disc that carries
            // the button.
            var ring = Element(o, "Ring", new Vector2(6f, 6f), new Vector2(92f, 92f));
            ring.AddComponent<Image>(img => { img.Shape = ImageShape.Circle; img.Color = Color.White; img.RaycastTarget = false; });
            var face = Element(o, "Face", new Vector2(11f, 11f), new Vector2(82f, 82f));
            face.AddComponent<Image>(img => { img.Shape = ImageShape.Circle; img.Color = new Color(0.12f, 0.15f, 0.22f, 0.95f); img.RaycastTarget = false; });
            var icon = Element(o, "Icon", new Vector2(22f, 20f), new Vector2(60f, 50f));
            DrawIcon(icon, i);
            // The badge ends at 70 + 34 = 104, flush with the button's right edge and near its
            // bottom, where it overlaps the ring.
            var key = Element(o, "Key", new Vector2(70f, 68f), new Vector2(34f, 34f));
            key.AddComponent<Image>(img => { img.Shape = ImageShape.Circle; img.Color = new Color(1f, 1f, 1f, 0.92f); img.RaycastTarget = false; });
            var label = Element(key, "Label", Vector2.Zero, new Vector2(34f, 34f));
            label.AddComponent<Text>(t =>
            {
                // Shows the number key that BodyKeys checks for this body: index 0 is labelled 1.
                // The invariant culture keeps the text the same whatever the system's locale.
                t.Value = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
                t.FontSize = 24f;
                t.Color = new Color(0.1f, 0.1f, 0.14f);
                t.Alignment = TextAlignment.MiddleCenter;
                t.RaycastTarget = false;
            });
            // The ring shows the state: orange to pick, cyan for the body shown (its button is disabled).
            var button = o.AddComponent<Button>(b =>
            {
                b.TargetGraphic = ring.GetComponent<Image>();
                b.Colors = new ColorTints
                {
                    Normal = new Color(0.95f, 0.55f, 0.15f, 0.9f),
                    Highlighted = new Color(1f, 0.7f, 0.3f, 1f),
                    Pressed = new Color(0.8f, 0.42f, 0.1f, 1f),
                    Disabled = new Color(0.35f, 0.92f, 1f, 1f),
                };
            });
            // The handler needs its own copy of the index. A for loop has one variable for all its
            // rounds, so capturing i itself would leave every button asking for body 4 after the
            // loop, which is past the end of the list.
            int body = i;
            button.OnClick.Bind(manager, () => manager.ChangeCharacter(body));
            buttons.Add(button);
        }
        return buttons;
    }

    /// <summary>A small silhouette of the body from flat shapes, inside a 60 × 50 box.</summary>
    private static void DrawIcon(SceneObject icon, int body)
    {
        // Positions are top-left corners in the icon's box with y running downwards, so the
        // robot's antenna at y = 0 is at the top and its shoulders at y = 36 are below the head.
        // Later shapes are laid over earlier ones, which is why details follow the parts they sit
        // on.
        var light = new Color(0.92f, 0.95f, 1f);
        var accent = new Color(0.36f, 0.88f, 1f);
        var warm = new Color(1f, 0.6f, 0.2f);
        switch (body)
        {
            case Robot:
                Shape(icon, new Vector2(14f, 6f), new Vector2(32f, 28f), light, ImageShape.Rounded);
                Shape(icon, new Vector2(18f, 14f), new Vector2(24f, 7f), accent);
                Shape(icon, new Vector2(28f, 0f), new Vector2(3f, 7f), light);
                Shape(icon, new Vector2(8f, 36f), new Vector2(44f, 12f), warm, ImageShape.Rounded);
                break;
            // The fuselage spans x 26 to 34, centred on the box's middle at 30; the wings are a
            // single bar, tilted by 10 degrees as a whole.
            case Jet:
                Shape(icon, new Vector2(26f, 2f), new Vector2(8f, 44f), light, ImageShape.Rounded);
                Shape(icon, new Vector2(4f, 20f), new Vector2(52f, 8f), light, ImageShape.Rounded, -10f);
                Shape(icon, new Vector2(18f, 40f), new Vector2(24f, 5f), light);
                Shape(icon, new Vector2(27f, 8f), new Vector2(6f, 9f), accent, ImageShape.Rounded);
                Shape(icon, new Vector2(24f, 45f), new Vector2(12f, 5f), warm, ImageShape.Rounded);
                break;
            // The cabin reaches down to y = 22 and the hull starts at 20, so the two join without
            // a gap. The wheels run from 32 to 46 and stand out 10 below the hull's lower edge at
            // 36.
            case Car:
                Shape(icon, new Vector2(2f, 20f), new Vector2(56f, 16f), warm, ImageShape.Rounded);
                Shape(icon, new Vector2(16f, 10f), new Vector2(26f, 12f), warm, ImageShape.Rounded);
                Shape(icon, new Vector2(20f, 12f), new Vector2(18f, 7f), accent);
                Shape(icon, new Vector2(8f, 32f), new Vector2(14f, 14f), light, ImageShape.Circle);
                Shape(icon, new Vector2(38f, 32f), new Vector2(14f, 14f), light, ImageShape.Circle);
                break;
            // Draws the dragon, and would also draw it for any index without a case of its own, so
            // a fifth body needs a new case here. The wings cover x 0 to 26 and 34 to 60, mirrored
            // about 30 with opposite tilts.
            default:
                Shape(icon, new Vector2(20f, 18f), new Vector2(20f, 24f), new Color(0.4f, 0.85f, 0.55f), ImageShape.Circle);
                Shape(icon, new Vector2(0f, 10f), new Vector2(26f, 8f), new Color(0.85f, 0.35f, 0.4f), ImageShape.Plain, -25f);
                Shape(icon, new Vector2(34f, 10f), new Vector2(26f, 8f), new Color(0.85f, 0.35f, 0.4f), ImageShape.Plain, 25f);
                Shape(icon, new Vector2(25f, 4f), new Vector2(10f, 12f), new Color(0.4f, 0.85f, 0.55f), ImageShape.Circle);
                Shape(icon, new Vector2(28f, 40f), new Vector2(4f, 10f), new Color(0.4f, 0.85f, 0.55f));
                Shape(icon, new Vector2(26.5f, 7f), new Vector2(3f, 3f), warm, ImageShape.Circle);
                break;
        }
    }

    /// <summary>
    /// Adds one flat part to an icon; the angle is in degrees about the screen's depth axis, and
    /// zero leaves the rotation untouched. Parts ignore the pointer so that clicks reach the button
    /// beneath.
    /// </summary>
    private static void Shape(SceneObject icon, Vector2 at, Vector2 size, Color color, ImageShape shape = ImageShape.Plain, float degrees = 0f)
    {
        var o = Element(icon, "Part", at, size);
        if (degrees != 0f) o.Transform.LocalRotation = Mathx.Euler(0f, 0f, degrees);
        o.AddComponent<Image>(img => { img.Shape = shape; img.CornerRadius = 4f; img.Color = color; img.RaycastTarget = false; });
    }

    /// <summary>
    /// Creates a child whose rectangle is placed by its offset from the parent's top-left corner,
    /// so nested elements, such as the label in its key badge, use the parent's coordinates and not
    /// the button's.
    /// </summary>
    private static SceneObject Element(SceneObject parent, string name, Vector2 topLeft, Vector2 size)
    {
        var o = new SceneObject(name, parent.Transform);
        o.AddComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, topLeft, size);
        return o;
    }

    // ---- Footsteps --------------------------------------------------------------------------

    /// <summary>A steps manager on the character with footprints, dust and splashes, and a trigger on each foot.</summary>
    private static void AddFootsteps(SceneObject character, Transform model, float footRadius = 0.1f)
    {
        // One holder under the character keeps its three effects together; each call makes a new
        // set, so the player and the soldier don't share particles.
        var effects = new SceneObject("StepEffects", character.Transform).Transform;
        character.AddComponent<StepsManager>(m =>
        {
            m.Tracks = Footprints(effects);
            m.Dust = Dust(effects);
            m.WaterSplash = Splash(effects);
            // Water has its own mask and its own clips, kept out of the ground layers so that a
            // step in water can be told from one on land.
            m.GroundLayer = LayerMask.Of(Layers.Ground, Layers.Props);
            m.WaterMask = LayerMask.Of(Layers.Water);
            m.clips = BodySounds.Steps();
            m.WaterClips = BodySounds.Splashes();
        });
        // These are the names the model's feet must have. A foot that isn't found is skipped
        // without an error, so a renamed one shows up only as missing steps on that side.
        foreach (var side in new[] { "LeftFoot", "RightFoot" })
        {
            var foot = model.FindDeep(side);
            if (foot == null) continue;
            // A trigger detects contact without pushing the body off the ground. The centre is
            // 0.045 below the foot's origin and slightly ahead of it, so with the default radius
            // of 0.1 the sphere reaches 0.145 below that origin.
            foot.SceneObject.AddComponent<SphereCollider>(s => { s.Radius = footRadius; s.IsTrigger = true; s.Center = new Vector3(0f, -0.045f, 0.04f); });
            foot.SceneObject.AddComponent<StepTrigger>(t => t.m_SoundType = SoundType.ThreeDimensionSound);
        }
    }

    private static ParticleSystem Footprints(Transform parent)
        => new SceneObject("Footprints", parent).AddComponent<ParticleSystem>(p =>
        {
            // Nothing here emits by itself: there is no rate and no burst, so prints appear only
            // when asked for. The cap of 80 bounds how many can lie on the ground at once.
            p.PlayOnAwake = false;
            p.Looping = false;
            p.RateOverTime = 0f;
            p.MaxParticles = 80;
            p.Shape = ParticleShape.Point;
            p.StartSpeed = 0f;
            p.StartLifetime = 7f;
            p.StartSize = 0.22f;
            p.StartColor = new Color(0.62f, 0.58f, 0.52f, 0.6f);
            // Prints must be in world space and have no speed, or they would slide along with the
            // character that left them.
            p.SimulationSpace = ParticleSimulationSpace.World;
            p.RenderMode = ParticleRenderMode.Oriented;
            // A print keeps its full strength for 70% of its 7 s, about 4.9 s, and fades out over
            // the remaining 2.1 s instead of vanishing at once.
            p.ColorOverLifetime = new Gradient(
                [new GradientColorKey(Color.White, 0f), new GradientColorKey(Color.White, 1f)],
                [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 0.7f), new GradientAlphaKey(0f, 1f)]);
            p.Material = new Material("Footprint", Color.White);
        });

    private static ParticleSystem Dust(Transform parent)
        => new SceneObject("StepDust", parent).AddComponent<ParticleSystem>(p =>
        {
            p.PlayOnAwake = false;
            p.Looping = false;
            p.RateOverTime = 0f;
            p.MaxParticles = 200;
            p.Shape = ParticleShape.Cone;
            p.ConeAngleDegrees = 70f;
            p.ShapeRadius = 0.12f;
            p.StartSpeed = new FloatRange(0.4f, 1.1f);
            p.StartLifetime = new FloatRange(0.5f, 0.9f);
            p.StartSize = new FloatRange(0.08f, 0.2f);
            p.StartColor = new Color(0.78f, 0.72f, 0.62f, 0.5f);
            p.Drag = 3f;
            // A slightly negative gravity lets the dust drift upwards while the drag slows its
            // outward spread.
            p.GravityModifier = -0.02f;
            p.SimulationSpace = ParticleSimulationSpace.World;
            // Each puff triples in size as it fades: one that starts at 0.2 goes from 0.12 to
            // 0.36.
            p.SizeOverLifetime = FloatCurve.Linear(0.6f, 1.8f);
            p.ColorOverLifetime = new Gradient(
                [new GradientColorKey(Color.White, 0f), new GradientColorKey(Color.White, 1f)],
                [new GradientAlphaKey(0.8f, 0f), new GradientAlphaKey(0f, 1f)]);
            p.Material = new Material("StepDust", Color.White);
        });

    private static ParticleSystem Splash(Transform parent)
    {
        var o = new SceneObject("StepSplash", parent);
        // Turns the emitter's forward axis to straight up, so the cone throws drops upwards.
        // Without this they would spray along the character's facing.
        o.Transform.Rotation = Mathx.LookRotation(Vector3.UnitY, Vector3.UnitZ);
        return o.AddComponent<ParticleSystem>(p =>
        {
            p.PlayOnAwake = false;
            p.Looping = false;
            p.RateOverTime = 0f;
            p.MaxParticles = 200;
            p.Shape = ParticleShape.Cone;
            p.ConeAngleDegrees = 30f;
            p.ShapeRadius = 0.15f;
            p.StartSpeed = new FloatRange(1.8f, 3.4f);
            p.StartLifetime = new FloatRange(0.4f, 0.7f);
            p.StartSize = new FloatRange(0.05f, 0.12f);
            p.StartColor = new Color(0.8f, 0.92f, 1f, 0.85f);
            // Full gravity pulls the drops back down, unlike the dust, which floats.
            p.GravityModifier = 1f;
            p.SimulationSpace = ParticleSimulationSpace.World;
            p.Material = new Material("Splash", Color.White) { Emission = new Color(0.2f, 0.3f, 0.4f) };
        });
    }

    // ---- Soldier and townspeople ---------------------------------------------------------

    /// <summary>A soldier pacing the street ahead of the start and townspeople on the pavement by the plaza.</summary>
    private static void AddTownspeople()
    {
        var layout = CityScene.Layout;
        float street = layout.StreetCentre(2);
        // The layout is a flat plan, so its Y becomes the world's Z here. Soldier and townspeople
        // take their Z from this block edge, while the townspeople's X values are fixed numbers
        // that don't follow a change of the layout.
        float south = layout.BlockMin(2, 2).Y;
        var group = new SceneObject("Townspeople").Transform;

        var soldier = new SceneObject("Soldier", group) { Tag = "Enemy", Layer = Layers.Enemy };
        // Must be set before the pacing component below, which reads this position as its first
        // point.
        soldier.Transform.Position = new Vector3(street + 2.5f, 0f, south - 26f);
        soldier.Transform.Rotation = Mathx.Euler(0f, 180f, 0f);
        soldier.AddComponent<RigidBody>(r => r.Mass = 1f);
        soldier.AddComponent<CapsuleCollider>(c => { c.Radius = 0.3f; c.Height = 1.6f; c.Center = new Vector3(0f, 1f, 0f); });
        var model = SoldierModel.Build(soldier.Transform);
        var soldierAnimator = soldier.AddComponent<AnimationController>(a =>
        {
            a.Definition = SoldierAnimator.Create();
            a.Avatar = new Avatar(SoldierModel.Name, SoldierModel.Name);
        });
        soldier.AddComponent<Pebblewick.Game.Player.CharacterController>(c =>
        {
            c.m_Character = soldierAnimator;
            c.GroundMask = LayerMask.Of(Layers.Ground, Layers.Obstacle, Layers.Props, Layers.Water);
            // Ground is probed at the centre and at two opposite diagonal points 0.15 out on each
            // axis, so standing with the middle over a small gap can still count as grounded.
            c.m_Grounder = new GrounderHuman { GroundCheckOffset = [Vector3.Zero, new(0.15f, 0f, 0.15f), new(-0.15f, 0f, -0.15f)] };
        });
        soldier.AddComponent<SentryPacing>(s =>
        {
            // The beat is 14 long and runs along Z, from 26 short of the block's edge to 12 short
            // of it, staying 2.5 to the side of the street's centre.
            s.PointA = soldier.Transform.Position;
            s.PointB = soldier.Transform.Position + new Vector3(0f, 0f, 14f);
        });
        // Works for the soldier only as far as its model names its feet as the helper expects.
        AddFootsteps(soldier, model);

        // Townspeople on the plaza's pavement, each in its own pose; two given, the rest drawn.
        (Vector3 At, float Yaw, int Pose)[] people =
        [
            (new Vector3(-21.5f, 0f, south - 8f), 250f, 3),
            (new Vector3(-22f, 0f, south - 6.8f), 80f, 7),
            (new Vector3(-21.2f, 0f, south - 2.5f), 260f, 0),
            (new Vector3(-17f, 0f, south + 1.5f), 200f, 0),
            (new Vector3(-15.8f, 0f, south + 2.2f), 220f, 12),
        ];
        // One definition serves all five controllers; what sets the people apart is the pose
        // number given to each.
        var poseController = BystanderAnimator.Create();
        for (int i = 0; i < people.Length; i++)
        {
            var (at, yaw, pose) = people[i];
            var o = new SceneObject("Townsperson" + i, group) { Layer = Layers.Character };
            // The table gives heights of zero, at road level, so each person is raised by the
            // kerb's height to stand on the pavement and not sink into it.
            o.Transform.SetPositionAndRotation(at + new Vector3(0f, CityLayout.KerbHeight, 0f), Mathx.Euler(0f, yaw, 0f));
            BystanderModel.Build(o.Transform, i + 1);
            o.AddComponent<CapsuleCollider>(c => { c.Radius = 0.28f; c.Height = 1.7f; c.Center = new Vector3(0f, 0.9f, 0f); });
            o.AddComponent<AnimationController>(a => a.Definition = poseController);
            o.AddComponent<poses>(p => p.pose = pose);
        }
    }
}
