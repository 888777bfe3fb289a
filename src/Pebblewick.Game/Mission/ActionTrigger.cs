using System.Numerics;
using Pebblewick.Engine.Core;
using Pebblewick.Game.Core;
using Transform = Pebblewick.Engine.Core.Transform;

namespace Pebblewick.Game.Mission;

/// <summary>
/// One action of a scripted character: an animation state to cross-fade to, an optional mark
/// to snap or glide onto, optional hand IK for the length of the action, and hooks when it
/// starts and stops. Ticked by the game manager only while it is moving onto its mark.
/// </summary>
public class ActionTrigger : Behaviour, IUpdateOptimizer
{
    /// <summary>Act on the player: when <see cref="Behavior"/> is not set, it is taken from the player object.</summary>
    public bool IsPlayer;
    /// <summary>The animation state to cross-fade to.</summary>
    public string ActionToPerform = "None";
    public HumanoidBehavior? Behavior;
    /// <summary>Handed to the character so its animation events reach this action's callbacks.</summary>
    public AnimationEventTriggers? AnimationEvents;
    /// <summary>Mark the character is moved onto when the action starts.</summary>
    public Transform? TeleportPosition;
    /// <summary>Glide to the mark instead of snapping.</summary>
    public bool Lerp;
    /// <summary>Glide rate, per second.</summary>
    public float LerpSpeed = 2f;
    /// <summary>Hand IK switched on for the action and off at its end.</summary>
    public StateIK? Ik;
    public EventHook OnActionStart = new();
    public EventHook OnActionStop = new();

    /// <summary>Seconds the snap is held.</summary>
    private float PositionSetTimer = 0.5f;
    /// <summary>Seconds the glide runs.</summary>
    private float PositionLerpTimer = 2f;
    private bool PositionSet;
    private float timer;

    private Action? _tick;
    private bool _subscribed;

    /// <summary>True once the character is on its mark (or the action has none to reach).</summary>
    public bool IsOnMark => PositionSet;

    public void SetAction()
    {
        PositionSet = false;
        timer = 0f;
        if (IsPlayer && Behavior == null) Behavior = GameManager.Instance?.Player?.GetComponent<HumanoidBehavior>();
        Behavior?.SetAction(ActionToPerform, this);
        if (AnimationEvents != null && Behavior != null) Behavior.AnimationTriggers = AnimationEvents;
        Ik?.SetIk(true);
        if (TeleportPosition != null) AddUpdate();
        OnActionStart.Invoke();
    }

    public void StopAction()
    {
        Behavior?.StopAction();
        Ik?.SetIk(false);
        OnActionStop.Invoke();
    }

    public void AddUpdate()
    {
        // One subscription at a time: an action started again while on its way is not ticked twice.
        if (_subscribed) return;
        _subscribed = true;
        GameManager.SubscribeTick(_tick ??= TickUpdate);
    }

    public void RemoveUpdate()
    {
        if (!_subscribed) return;
        _subscribed = false;
        GameManager.UnsubscribeTick(_tick ??= TickUpdate);
    }

    protected override void OnDisable() => RemoveUpdate();

    public void TickUpdate()
    {
        if (PositionSet) return;
        var mark = TeleportPosition;
        var character = Behavior;
        if (mark == null || mark.SceneObject.IsDestroyed || character == null || character.IsDestroyed)
        {
            RemoveUpdate();
            return;
        }
        float dt = Time.DeltaTime;
        var t = character.Transform;
        if (!Lerp)
        {
            t.SetPositionAndRotation(mark.Position, mark.Rotation);
            timer += dt;
            if (timer < PositionSetTimer) return;
        }
        else
        {
            float f = Mathx.Clamp01(dt * LerpSpeed);
            t.SetPositionAndRotation(Vector3.Lerp(t.Position, mark.Position, f), Quaternion.Slerp(t.Rotation, mark.Rotation, f));
            timer += dt;
            if (timer < PositionLerpTimer) return;
        }
        PositionSet = true;
        RemoveUpdate();
    }
}
