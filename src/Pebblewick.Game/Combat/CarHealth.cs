using System.Collections;
using Pebblewick.Engine.Audio;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.UI;
using Pebblewick.Engine.Vehicles;

namespace Pebblewick.Game.Combat;

/// <summary>
/// An enemy vehicle's health. It smokes below 40; at zero it plays its sound and fires
/// <see cref="OnDie"/>, which scene data binds to the explosion and to stopping the car.
/// </summary>
public class CarHealth : Behaviour
{
    public float health = 300f;
    /// <summary>Played once when the vehicle dies.</summary>
    public AudioClip? hitSound;
    public SceneObject? Smoke;
    /// <summary>The object that carries this vehicle's car controller.</summary>
    public SceneObject? objRCC;
    public EventHook OnDie = new();
    private AudioSource? Audio;
    public SceneObject? Dhamaka;
    /// <summary>Fill of the vehicle's bar: health / 300.</summary>
    public Image? HealthImage;

    /// <summary>Health below which the vehicle smokes.</summary>
    public const float SmokeBelow = 40f;

    protected override void Start()
    {
        Audio = GetComponent<AudioSource>();
        if (HealthImage != null) HealthImage.FillAmount = health / 300f;
    }

    public void TakeDamage(float Hit)
    {
        health -= Hit;
        if (HealthImage != null) HealthImage.FillAmount = health / 300f;
        if (health < SmokeBelow) Smoke?.SetActive(true);
        if (health <= 0f) StartRoutine(Die());
    }

    /// <summary>The explosion; a target for <see cref="OnDie"/>.</summary>
    public void RoboDhmaka() => Dhamaka?.SetActive(true);

    /// <summary>Stops the vehicle driving; a target for <see cref="OnDie"/>.</summary>
    public void AiVahicleOmDie()
    {
        var car = objRCC?.GetComponent<CarController>();
        if (car == null) return;
        car.DriverControl = false;
        car.EngineRunning = false;
    }

    private IEnumerator Die()
    {
        if (hitSound != null) Audio?.PlayOneShot(hitSound);
        OnDie.Invoke();
        yield return WaitForSeconds.Of(2f);
    }
}
