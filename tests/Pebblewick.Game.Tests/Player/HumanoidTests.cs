/*
 * Drives the humanoid controller in a small physics world and checks turning, speeds, jumping and
 * the cases where moves are ignored. Soldier builds the world, ground, body and animator; a test
 * sets MoveVector or Jump on its HumanoidDriver, steps the world, then reads the amounts from the
 * controller and the velocity from the rigid body. The tests that need firm ground step 0.2
 * seconds first, so that the soldier has settled before a move is given. The last test switches
 * the driver off and lets an input reader feed the controller from the game manager's tick.
 */
using System.Numerics;
using Pebblewick.Engine.Animation;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Input;
using Pebblewick.Engine.Physics;
using Pebblewick.Game.Core;
using Pebblewick.Game.Player;

namespace Pebblewick.Game.Tests.Player;

/// <summary>Calls the humanoid controller every physics step, as navigation does.</summary>
public sealed class HumanoidDriver : Behaviour
{
    /// <summary>
    /// World-space move, sent again at each physics step until a test changes it.
    /// </summary>
    public Vector3 MoveVector;
    /// <summary>
    /// One-shot: FixedUpdate clears it after a single step, whether or not the controller jumped,
    /// so a request made in the air does not wait for the landing.
    /// </summary>
    public bool Jump;
    public CharacterController? Target;

    protected override void FixedUpdate()
    {
        Target?.Move(MoveVector, Jump);
        Jump = false;
    }
}

public class HumanoidTests
{
    private sealed class Soldier : IDisposable
    {
        /// <summary>
        /// With rootMotion false the speed comes from the controller's own walk and run values.
        /// With grounder false m_Grounder stays null, to test that moves are refused.
        /// </summary>
        public Soldier(bool rootMotion = true, bool grounder = true)
        {
            World = new GameWorld(5);
            // Added before the scene objects are made, so messages logged while they are set up
            // are captured too.
            World.Log.AddSink(Capture);
            var ground = new SceneObject("Ground") { Layer = Layers.Ground };
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(200f, 1f, 200f));

            Object = new SceneObject("Soldier") { Layer = Layers.Enemy };
            Body = Object.AddComponent<RigidBody>();
            Object.AddComponent<CapsuleCollider>(c => { c.Radius = 0.3f; c.Height = 1.6f; c.Center = new Vector3(0f, 1f, 0f); });
            Animator = Object.AddComponent<AnimationController>(a => a.Definition = Definition());
            Controller = Object.AddComponent<CharacterController>(c =>
            {
                c.UseRootMotion = rootMotion;
                c.m_Grounder = grounder ? new GrounderHuman { GroundCheckOffset = [Vector3.Zero, new(0.1f, 0f, 0.1f)] } : null;
            });
            Driver = Object.AddComponent<HumanoidDriver>(d => d.Target = Controller);
        }

        public GameWorld World { get; }
        public CaptureSink Capture { get; } = new();
        public SceneObject Object { get; }
        public RigidBody Body { get; }
        public AnimationController Animator { get; }
        public CharacterController Controller { get; }
        public HumanoidDriver Driver { get; }

        /// <summary>
        /// In degrees about the vertical axis: 0 faces +Z and 90 faces +X.
        /// </summary>
        public float Yaw => Mathx.ToEuler(Object.Transform.Rotation).Y;

        private static AnimationControllerDefinition Definition()
        {
            var d = new AnimationControllerDefinition("Soldier")
                .AddFloat("Forward").AddFloat("Turn").AddFloat("JumpHeight").AddFloat("JumpForward")
                .AddBool("OnGround", true).AddBool("Interacting");
            var walk = new WalkCycleClip("Walk", 1f, 1.5f);
            // Forward places the blend between idle at 0 and walk at 1, so the walk clip plays in
            // full only at 1.
            d.BaseLayer.AddState("Grounded", new BlendTree("Locomotion", BlendTreeKind.Simple1D, "Forward")
                .Add(new KeyframeClip("Idle", 1f, loop: true), 0f).Add(walk, 1f));
            d.BaseLayer.AddState("Jump", new KeyframeClip("JumpPose", 1f, loop: true));
            d.BaseLayer.DefaultState = "Grounded";
            d.Freeze();
            return d;
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void InputToTheRightTurnsOnTheSpotAtAQuarterTurnAmount()
    {
        using var s = new Soldier();
        s.World.StepSeconds(0.2f);
        s.Driver.MoveVector = Vector3.UnitX;
        s.World.Step(0.02f);
        // The move is exactly to the right of the facing, so the turn is atan2(1, 0), a quarter
        // turn in radians, and nothing is left for forward.
        Assert.Equal(MathF.PI / 2f, s.Controller.m_TurnAmount, 4);
        Assert.Equal(0f, s.Controller.m_ForwardAmount, 4);
        Assert.Equal(0f, s.Controller.m_RunAmount);
        // 180 degrees per second per radian of turn: about 283 degrees per second at first.
        Assert.Equal(180f * MathF.PI / 2f * 0.02f, s.Yaw, 2);

        // The turn slows as the facing comes round, and ends facing the move direction.
        s.World.Step(0.02f);
        // The first step turned about 282.7 x 0.02 = 5.65 degrees, which leaves 84.35 degrees, or
        // 1.472 radians.
        Assert.Equal((90f - 180f * MathF.PI / 2f * 0.02f) * MathF.PI / 180f, s.Controller.m_TurnAmount, 3);
        s.World.StepSeconds(2f);
        Assert.Equal(90f, s.Yaw, 0);
        Assert.True(s.Controller.m_IsGrounded);
    }

    [Theory]
    [InlineData(0.5f, 2f)]
    [InlineData(0.74f, 2f)]
    [InlineData(0.9f, 5f)]
    [InlineData(1f, 5f)]
    public void WithoutRootMotionWalkAndRunSpeeds(float forward, float speed)
    {
        using var s = new Soldier(rootMotion: false);
        s.World.StepSeconds(0.2f);
        s.Driver.MoveVector = new Vector3(0f, 0f, forward);
        s.World.StepSeconds(0.5f);
        // CurrentSpeed is 2 for walking or 5 for running, and the velocity is that times the
        // forward amount: 0.5 gives 1 and 0.9 gives 4.5.
        Assert.Equal(speed, s.Controller.CurrentSpeed, 4);
        var v = s.Body.Velocity;
        Assert.Equal(forward * speed, v.Z, 2);
        Assert.Equal(0f, v.X, 3);
        Assert.Equal(forward, s.Animator.GetFloat("Forward"), 4);
        Assert.Equal(100f * forward, s.Controller.m_RunAmount, 3);
    }

    [Fact]
    public void RootMotionSetsTheGroundVelocity()
    {
        using var s = new Soldier();
        s.World.StepSeconds(0.2f);
        s.Driver.MoveVector = Vector3.UnitZ;
        s.World.StepSeconds(1.5f);
        // The walk clip moves 1.5 units per second at full forward amount.
        Assert.Equal(1.5f, s.Body.Velocity.Z, 1);
        Assert.True(s.Object.Transform.Position.Z > 1f);
    }

    [Fact]
    public void InteractingIgnoresTheMoveIncludingTheAnimationParameters()
    {
        using var s = new Soldier();
        s.World.StepSeconds(0.2f);
        // The controller takes this flag from the animator, so the move is dropped within the same
        // step and taken up again in the step after the flag is cleared.
        s.Animator.SetBool("Interacting", true);
        s.Driver.MoveVector = new Vector3(1f, 0f, 1f);
        s.World.Step(0.02f);
        Assert.True(s.Controller.Interacting);
        Assert.Equal(0f, s.Controller.m_ForwardAmount);
        Assert.Equal(0f, s.Controller.m_TurnAmount);
        Assert.Equal(0f, s.Animator.GetFloat("Forward"));
        Assert.Equal(0f, s.Animator.GetFloat("Turn"));
        Assert.Equal(0f, s.Yaw, 3);

        s.Animator.SetBool("Interacting", false);
        s.World.Step(0.02f);
        Assert.False(s.Controller.Interacting);
        // (1, 0, 1) lies 45 degrees to the right, hence a quarter of pi.
        Assert.Equal(MathF.PI / 4f, s.Controller.m_TurnAmount, 3);
    }

    [Fact]
    public void JumpsTakeOffOnlyFromTheGround()
    {
        using var s = new Soldier();
        s.World.StepSeconds(0.2f);
        Assert.True(s.Controller.m_IsGrounded);
        s.Driver.Jump = true;
        s.World.Step(0.02f);
        Assert.False(s.Controller.m_IsGrounded);
        // During a cross-fade Jump is still the next state; when there is no next name, the
        // current state is read instead.
        Assert.Equal("Jump", s.Animator.GetNextStateInfo(0).Name is { Length: > 0 } n ? n : s.Animator.GetCurrentStateName(0));
        s.World.Step(0.02f);
        float vy = s.Body.Velocity.Y;
        Assert.InRange(vy, 10f, 12f);

        // Airborne: a second request changes nothing; extra gravity pulls at twice normal.
        s.Driver.Jump = true;
        s.World.Step(0.02f);
        // 2 x 9.81 x 0.02 is a drop of about 0.39. A second take-off would have thrown the speed
        // up again instead.
        Assert.InRange(s.Body.Velocity.Y, vy - 2f * 9.81f * 0.02f - 0.05f, vy - 2f * 9.81f * 0.02f + 0.05f);
        s.World.StepSeconds(2f);
        Assert.True(s.Controller.m_IsGrounded);
    }

    [Fact]
    public void WithoutAGrounderTheControllerLogsAndIgnoresMoves()
    {
        using var s = new Soldier(grounder: false);
        s.Driver.MoveVector = Vector3.UnitX;
        s.World.StepSeconds(0.2f);
        // Moves arrive throughout the 0.2 seconds, yet the message is logged once.
        Assert.Equal(1, s.Capture.Count("There is No Grounder Assign To this Object"));
        Assert.Equal(0f, s.Controller.m_TurnAmount);
        Assert.Equal(0f, s.Yaw, 3);
    }

    [Fact]
    public void InputReaderMovesTheHumanoidFromTheManagersTick()
    {
        using var s = new Soldier(rootMotion: false);
        // Otherwise the driver would keep sending its own zero move beside the reader's.
        s.Driver.Enabled = false;
        var gm = new SceneObject("GameManager").AddComponent<GameManager>();
        var reader = s.Object.AddComponent<ControllerInputManager>();
        var script = ScriptedInputSource.AttachTo(s.World);
        // The input starts at 0.3 seconds, so the first 0.2 show only the warning and the
        // registration with the tick.
        script.AxisAt(0.3f, InputNames.Vertical, 1f);
        s.World.StepSeconds(0.2f);
        Assert.Contains("Warning: no main camera found. Third person character needs a Camera tagged \"MainCamera\", for camera-relative controls.", s.Capture.Messages);
        Assert.Equal(1, gm.m_TickUpdate?.Count);

        // Walking by default: half the input along the world's forward axis.
        s.World.StepSeconds(0.5f);
        Assert.Equal(new Vector3(0f, 0f, 0.5f), reader.MoveVector);
        Assert.Equal(0.5f, s.Controller.m_ForwardAmount, 3);
        // 0.5 forward is in the walking range, so 0.5 x 2 gives 1.
        Assert.Equal(1f, s.Body.Velocity.Z, 2);

        reader.CanControl = false;
        s.World.StepSeconds(0.1f);
        Assert.Equal(0f, s.Controller.m_ForwardAmount);

        reader.Enabled = false;
        // The reader takes itself off the tick when disabled, and with no subscriber left the tick
        // is null rather than empty.
        Assert.Null(gm.m_TickUpdate);
    }
}
