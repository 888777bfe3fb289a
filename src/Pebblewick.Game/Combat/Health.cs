using System.Collections;
using System.Globalization;
using Pebblewick.Engine.Animation;
using Pebblewick.Engine.Audio;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.UI;
using Pebblewick.Game.Spawning;

namespace Pebblewick.Game.Combat;

/// <summary>
/// An enemy soldier's health. Each hit logs the new value and moves the bar at once; at zero
/// the soldier plays "dead", stops its navigation, fires <see cref="OnDie"/>, and 2 seconds
/// later reports itself to its fight and is destroyed. A hit on a dead soldier starts the
/// death again (the body may still be in a blast's reach).
/// </summary>
public class Health : Behaviour
{
    public float health = 100f;
    public AudioClip? DieSound;
    public EventHook OnDie = new();
    /// <summary>The fight this soldier is reported to; set by the spawner or scene data.</summary>
    public SpawnerLocations? counter;
    private AnimationController? Anim;
    private ISoldierAgent? AI;
    private AudioSource? Audio;
    /// <summary>Fill of the soldier's bar: health / 100.</summary>
    public Image? HealthImage;

    /// <summary>Seconds from death to the report and the soldier's removal.</summary>
    public const float RemoveDelay = 2f;

    protected override void Start()
    {
        Anim = GetComponent<AnimationController>();
        AI = GetComponent<ISoldierAgent>();
        Audio = GetComponent<AudioSource>();
        if (AI != null && counter != null) AI.SetTargetArea(counter.TargetArea);
        if (HealthImage != null) HealthImage.FillAmount = health / 100f;
    }

    public void TakeDamage(float Hit)
    {
        health -= Hit;
        if (HealthImage != null) HealthImage.FillAmount = health / 100f;
        World.Log.Info("health" + health.ToString(CultureInfo.InvariantCulture));
        if (health <= 0f) StartRoutine(Die());
        else Anim?.SetTrigger("hit");
    }

    /// <summary>Reports this soldier gone to its fight.</summary>
    public void EnemyRemainingCheck() => counter?.Remain(SceneObject);

    private IEnumerator Die()
    {
        Anim?.SetTrigger("dead");
        if (DieSound != null) Audio?.PlayOneShot(DieSound);
        AI?.StopAgent();
        OnDie.Invoke();
        yield return WaitForSeconds.Of(RemoveDelay);
        EnemyRemainingCheck();
        SceneObject.Destroy(SceneObject);
    }
}
