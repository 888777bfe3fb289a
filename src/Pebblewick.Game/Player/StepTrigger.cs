/*
 * Passes each touch to the StepsManager found among its parents, which runs one cool-down for all
 * its feet and plays the sound through this foot's own audio source.
 */
using Pebblewick.Engine.Audio;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Physics;

namespace Pebblewick.Game.Player;

/// <summary>A foot's trigger: reports touching down to the character's steps manager.</summary>
public class StepTrigger : Behaviour
{
    public SoundType m_SoundType = SoundType.ThreeDimensionSound;
    private StepsManager? m_StepsManager;
    public AudioSource? StepAudio;
    /// <summary>Cool-down after a step, seconds.</summary>
    public float Wait = 0.2f;
    private bool hastrack;

    /// <summary>The foot is touching something.</summary>
    public bool HasTrack
    {
        get => hastrack;
        set => hastrack = value;
    }

    public StepsManager? Manager => m_StepsManager;

    protected override void Awake()
    {
        m_StepsManager = SceneObject.GetComponentInParent<StepsManager>();
        StepAudio = GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
        StepAudio.SpatialBlend = m_SoundType == SoundType.TwoDimensionSound ? 0f : 1f;
        // Read once here, so a later change of StepsVolume doesn't reach this source.
        if (m_StepsManager != null) StepAudio.Volume = m_StepsManager.StepsVolume;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // Must come before hastrack is set: EnterStep gives no effects or sound to a foot whose
        // HasTrack is already true, so the reverse order would silence every step.
        m_StepsManager?.EnterStep(this, Wait);
        hastrack = true;
    }

    protected override void OnTriggerExit(Collider other) => hastrack = false;
}
