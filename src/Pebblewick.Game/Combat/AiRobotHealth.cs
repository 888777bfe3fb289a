using System.Collections;
using Pebblewick.Engine.Animation;
using Pebblewick.Engine.Audio;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.UI;
using Pebblewick.Game.Enemies;
using Pebblewick.Game.Mission;
using Pebblewick.Game.Spawning;

namespace Pebblewick.Game.Combat;

/// <summary>
/// An enemy robot's health. Hits count only while its shield is down (its gunner's
/// unconscious phase). Defeat starts the fight's focus shot on it, switches its collider off,
/// lights the sparks and stops its gunner; the activity completes 4 seconds later.
/// </summary>
public class AiRobotHealth : Behaviour
{
    public float health = 100f;
    public AudioClip? DieSound;
    public SceneObject? ElectricParticle;
    public EventHook OnDie = new();
    /// <summary>Whether the defeat completes the running activity (a level that goes on after it, with a finale, says no).</summary>
    public bool CompletesActivity = true;
    private AnimationController? Anim;
    private RobotAIFire? RobotAI;
    private AudioSource? Audio;
    private SpawnerLocations? Spawner;
    /// <summary>The robot's bar; its value is the health itself.</summary>
    public Slider? HealthImage;

    /// <summary>Seconds from defeat to <see cref="OnDie"/>, and again to the activity's completion.</summary>
    public const float StepDelay = 2f;

    protected override void Start()
    {
        Anim = GetComponent<AnimationController>();
        Audio = GetComponent<AudioSource>();
        RobotAI = GetComponent<RobotAIFire>();
        Spawner = GetComponentInParent<SpawnerLocations>();
        if (HealthImage != null) HealthImage.Value = health;
    }

    /// <summary>Whether the shield is up, so hits are refused.</summary>
    public bool Shielded => RobotAI?.shield != null && RobotAI.shield.ActiveInHierarchy;

    public void takeDamage(float Hit)
    {
        if (Shielded) return;
        health -= Hit;
        if (HealthImage != null) HealthImage.Value = health;
        if (health <= 0f)
        {
            Activations();
            StartRoutine(Die());
        }
        else Anim?.SetTrigger("hit");
    }

    /// <summary>The defeat effects, at the moment of the fatal hit.</summary>
    public void Activations()
    {
        Spawner?.AIDiedfocus?.Focus();
        if (RobotAI?.Cap != null) RobotAI.Cap.Enabled = false;
        ElectricParticle?.SetActive(true);
        if (RobotAI != null) RobotAI.CanControl = false;
    }

    /// <summary>Completes the running activity.</summary>
    public void LevelComplete() => ActivityManager.Instance?.CurrentActivityComplete();

    private IEnumerator Die()
    {
        Anim?.SetBool("unconsious", false);
        Anim?.SetBool("dead", true);
        if (DieSound != null) Audio?.PlayOneShot(DieSound);
        yield return WaitForSeconds.Of(StepDelay);
        OnDie.Invoke();
        CameraManager.Instance?.Shake();
        yield return WaitForSeconds.Of(StepDelay);
        if (CompletesActivity) LevelComplete();
    }
}
