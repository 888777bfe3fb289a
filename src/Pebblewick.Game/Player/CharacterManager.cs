using System.Collections;
using System.Numerics;
using Pebblewick.Engine.Animation;
using Pebblewick.Engine.Audio;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Effects;
using Pebblewick.Engine.Physics;
using Pebblewick.Engine.UI;
using Pebblewick.Game.Core;

namespace Pebblewick.Game.Player;

/// <summary>
/// Switches the player between its bodies: a short shrink-and-grow of the old and new model,
/// the avatar swap and the body's movement settings on the controller; keeps one HUD button
/// per body with the current one disabled, and plays the body's own death reaction.
/// </summary>
public class CharacterManager : Behaviour
{
    private static readonly WorldSlot<CharacterManager> s_instance = new();

    public static CharacterManager? Instance => s_instance.GetOrFind();

    public bool InitFromGameManager = true;
    public ParticleSystem? ChangeParticles;
    public AudioClip? ChangeSound;
    public AudioSource? Audio;
    public CharacterData[] m_Characters = Array.Empty<CharacterData>();
    public List<Button> Buttons = new();
    public SceneObject? LastActiveCharacter;
    public AnimationController? Player;
    public RobotCharacterController? m_Controller;
    public CapsuleCollider? Cap;
    /// <summary>Index of the current body, set as soon as a switch is requested.</summary>
    [NonSerialized] public int imdexx;

    /// <summary>Capsule centre of the upright bodies, in the player's frame.</summary>
    public Vector3 UprightCenter = new(0f, 2.31f, 0f);
    /// <summary>Capsule centre of the vehicle body, whose capsule lies along its forward axis.</summary>
    public Vector3 LyingCenter = new(0f, 1f, 0f);

    /// <summary>Shrink and grow rate of a switch, scale per second.</summary>
    private const float SwitchSpeed = 5f;

    private Routine _switch;
    private SceneObject? _switchOld;
    private SceneObject? _switchNew;

    /// <summary>True while two bodies are shrinking and growing.</summary>
    public bool Switching => _switch.IsRunning;

    protected override void Awake()
    {
        if (s_instance.Stored == null) s_instance.Stored = this;
        if (InitFromGameManager) GameManager.JoinInitBroadcast(Init);
    }

    protected override void Start()
    {
        if (!InitFromGameManager) Init();
    }

    public void Init()
    {
        Player = GameManager.Instance?.Player;
        m_Controller = Player?.GetComponent<RobotCharacterController>();
        Cap = Player?.GetComponent<CapsuleCollider>();
        Audio = GetComponent<AudioSource>();
        ChangeCharacter(0);
    }

    /// <summary>Starts the switch to body <paramref name="i"/> (its first step runs at once) and plays the change sound.</summary>
    public void ChangeCharacter(int i)
    {
        // A switch still running is finished at once, so the old and new bodies of the next
        // switch are the ones really shown and no stale routine can show a body afterwards.
        if (Switching)
        {
            _switch.Stop();
            FinishSwitch();
        }
        _switch = StartRoutine(Switch(i));
        if (Audio != null && ChangeSound != null) Audio.PlayOneShot(ChangeSound);
    }

    /// <summary>Button states and collider shape for the current body.</summary>
    public void SetSettings()
    {
        for (int b = 0; b < Buttons.Count; b++)
            if (Buttons[b] != null) Buttons[b].Interactable = true;
        if (imdexx >= 0 && imdexx < Buttons.Count && Buttons[imdexx] != null) Buttons[imdexx].Interactable = false;

        if (Cap == null) return;
        if (imdexx == 2)
        {
            Cap.Direction = 2;
            Cap.Center = LyingCenter;
        }
        else
        {
            Cap.Direction = 1;
            Cap.Center = UprightCenter;
        }
    }

    /// <summary>Death reaction of the current body.</summary>
    public void StatusCheck()
    {
        switch (imdexx)
        {
            case 0:
                CrossFadeDeath(0);
                break;
            case 1:
                if (m_Controller != null) m_Controller.Fly = false;
                CrossFadeDeath(1);
                break;
            case 2:
                World.Log.Info("CarDestroys");
                break;
        }
    }

    private void CrossFadeDeath(int body)
    {
        if (Player == null || body >= m_Characters.Length) return;
        Player.CrossFadeInFixedTime(m_Characters[body].DieAnimationName, 1f, 0);
    }

    private IEnumerator Switch(int index)
    {
        imdexx = index;
        SetSettings();
        var next = m_Characters[index].Character;
        if (LastActiveCharacter != null && LastActiveCharacter == next) yield break;

        for (int c = 0; c < m_Characters.Length; c++) m_Characters[c].Character?.SetActive(false);

        if (LastActiveCharacter == null)
        {
            var first = m_Characters[0];
            first.Character?.SetActive(true);
            LastActiveCharacter = first.Character;
            ApplyBody(first);
            yield break;
        }

        var old = LastActiveCharacter;
        var data = m_Characters[index];
        if (Player != null) Player.Enabled = false;
        old.SetActive(true);
        if (next != null)
        {
            next.Transform.LocalScale = Vector3.Zero;
            next.SetActive(true);
        }
        var playerObject = Player?.SceneObject;
        playerObject?.SetActive(false);
        ApplyBody(data);
        playerObject?.SetActive(true);
        if (Player != null) Player.Enabled = true;

        _switchOld = old;
        _switchNew = next;
        float scale = 1f, unscale = 0f;
        ChangeParticles?.Play();
        while (scale > 0f)
        {
            yield return null;
            float step = Time.DeltaTime * SwitchSpeed;
            scale = Mathx.MoveTowards(scale, 0f, step);
            unscale = Mathx.MoveTowards(unscale, 1f, step);
            old.Transform.LocalScale = new Vector3(scale);
            if (next != null) next.Transform.LocalScale = new Vector3(unscale);
        }
        FinishSwitch();
    }

    /// <summary>Ends a switch: the old body hidden, the new one at full size and remembered as shown.</summary>
    private void FinishSwitch()
    {
        if (_switchOld == null && _switchNew == null) return;
        if (_switchOld != null && _switchOld != _switchNew) _switchOld.SetActive(false);
        if (_switchNew != null) _switchNew.Transform.LocalScale = Vector3.One;
        LastActiveCharacter = _switchNew;
        _switchOld = null;
        _switchNew = null;
    }

    private void ApplyBody(CharacterData data)
    {
        if (m_Controller != null)
        {
            m_Controller.MoveSpeed = data.MovementSpeed;
            m_Controller.StrafOffsetYRotation = data.StrafYOffSetRotation;
            m_Controller.Fly = data.CanFly;
        }
        if (data.m_Avatar != null && Player != null) Player.Avatar = data.m_Avatar;
    }
}
