using System.Collections;
using Pebblewick.Engine.Animation;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.UI;
using Pebblewick.Game.Mission;
using Pebblewick.Game.Player;

namespace Pebblewick.Game.Combat;

/// <summary>
/// The player's health. Hits flash the hit effect and the bar glides to the new value; at
/// zero the current body plays its death, control is taken away and <see cref="OnDie"/>
/// fires 4 seconds later (scene data binds it to <see cref="LevelFailed"/>).
/// </summary>
public class PlayerHealth : Behaviour
{
    public float health = 100f;
    /// <summary>Fill of the HUD health bar: health / 100.</summary>
    public Image? HealthSlider;
    public SceneObject? HitEffect;
    public SceneObject? DieEffect;
    public EventHook OnDie = new();
    /// <summary>The HUD meter around <see cref="HealthSlider"/>, so its number follows the fill.</summary>
    public HudMeter? HealthMeter;

    /// <summary>Seconds from death to <see cref="OnDie"/>.</summary>
    public const float DieDelay = 4f;

    private bool kill;
    private AnimationController? _anim;
    private RobotInputManager? _input;

    public bool IsDead => kill;

    protected override void Awake()
    {
        _anim = GetComponent<AnimationController>();
        _input = GetComponent<RobotInputManager>();
    }

    protected override void Start() => ShowFill(health / 100f);

    protected override void Update()
    {
        float current = HealthSlider?.FillAmount ?? HealthMeter?.Value ?? 0f;
        ShowFill(Mathx.Lerp(current, health / 100f, Time.DeltaTime));
    }

    public void takeDamage(float Hit)
    {
        if (kill) return;
        health -= Hit;
        HitEffect?.SetActive(true);
        if (health <= 0f) StartRoutine(Die());
        else _anim?.SetTrigger("hit");
    }

    /// <summary>Fails the running activity; a target for the player's <see cref="OnDie"/>.</summary>
    public void LevelFailed() => ActivityManager.Instance?.CurrentActivityFailed();

    private IEnumerator Die()
    {
        CharacterManager.Instance?.StatusCheck();
        DieEffect?.SetActive(true);
        kill = true;
        if (_input != null) _input.CanControl = false;
        // Every body's weapon, not only the shown one: none may go on firing by itself.
        foreach (var weapon in GetComponentsInChildren<RobotFire>(true)) weapon.Died = true;
        yield return WaitForSeconds.Of(DieDelay);
        OnDie.Invoke();
    }

    private void ShowFill(float v)
    {
        if (HealthMeter != null) HealthMeter.Value = v;
        else if (HealthSlider != null) HealthSlider.FillAmount = v;
    }
}
