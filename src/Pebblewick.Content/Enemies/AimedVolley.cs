using Pebblewick.Engine.Animation;
using Pebblewick.Engine.Audio;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Effects;
using Pebblewick.Game.Core;
using Pebblewick.Game.Enemies;

namespace Pebblewick.Content.Enemies;

/// <summary>
/// Fires the gun's visible plasma bullets on a beat: for a patrolling soldier while it holds its
/// aiming stance, for a turret while the player is within <see cref="Range"/>.
/// </summary>
public sealed class AimedVolley : Behaviour
{
    public AIFire? Gun;
    /// <summary>Only while the gun's aiming flag is set (a soldier's stance); else by range alone.</summary>
    public bool WhileAiming = true;
    public float Range = 45f;
    /// <summary>Seconds from taking aim (or coming in range) to the first bullet.</summary>
    public float FirstDelay = 0.6f;
    public float Interval = 1.8f;
    public AudioClip? Sound;
    private float _left;
    private AnimationController? _anim;
    private AudioSource? _audio;

    public int Fired { get; private set; }

    protected override void Start()
    {
        _anim = GetComponent<AnimationController>();
        _audio = GetComponent<AudioSource>();
        _left = FirstDelay;
    }

    protected override void Update()
    {
        if (Gun == null) return;
        var player = GameManager.Instance?.Player;
        bool live = WhileAiming ? Gun.fireing : player != null && (player.Transform.Position - Transform.Position).LengthSquared() < Range * Range;
        if (!live)
        {
            _left = FirstDelay;
            return;
        }
        _left -= Time.DeltaTime;
        if (_left > 0f) return;
        _left = Interval;
        Fired++;
        Gun.shot();
        Gun.muzzle?.Play();
        if (Sound != null) _audio?.PlayOneShot(Sound);
        _anim?.SetTrigger("shoot");
    }
}
