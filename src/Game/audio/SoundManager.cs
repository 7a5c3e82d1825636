using Trovala.Engine.Audio;
using Trovala.Engine.Core;
using Trovala.Engine.Platform;
using Trovala.Shell;
using Trovala.Shell.Hub;
using Trovala.Audio.Library;
using Trovala.Audio.Music;
using Trovala.Audio.Sources;

namespace Trovala.Audio;

/// <summary>
/// The game's sound-effect switch and volume, and its machine music. Music never plays on a single source: a
/// new piece is preloaded silently into the next layer and, on a later frame, faded in while the old piece
/// fades out, and the layers rotate (current, next, last). A synchronised request waits until the running loop
/// is at most <see cref="syncQueueSamples"/> from its end and starts the new clip in phase with the old one. A
/// fourth layer plays stings over silenced music. The manager created last is <see cref="Instance"/>.
/// </summary>
public sealed partial class SoundManager : Component
{
    public delegate void OnSFXChangedDelegate(bool sfxEnabled);

    /// <summary>Told, synchronously, whenever the effect switch changes.</summary>
    public static OnSFXChangedDelegate? OnSFXChanged;

    public static SoundManager? Instance { get; private set; }

    // ---- scene settings ----------------------------------------------------------------------------------
    public float musicVolume = 0.35f;
    public float stingVolume = 0.5f;
    public float fadeInDuration = 1f;
    public float fadeOutDuration = 1f;
    public float crossFadeDuration = 2f;
    public float stingFadeOutDuration = 0.5f;

    /// <summary>Sets up each layer's object (its audio source's settings) before the layer is added; none for plain layers.</summary>
    public Action<SceneObject>? layerTemplate;

    public int syncQueueSamples = 1000;
    public int syncDelaySamples = 1900;

    // ---- run-time state ----------------------------------------------------------------------------------
    private AudioSource m_Audio = null!;
    private VOSource m_VOSource = null!;
    private bool m_SFXEnabled = true;
    private bool m_MusicEnabled = true;
    private MusicLayer stingLayer = null!;
    private MusicLayer m_currentMusicLayer = null!;
    private MusicLayer m_nextMusicLayer = null!;
    private MusicLayer m_lastMusicLayer = null!;
    private bool m_syncNextMusicLayer;
    private float m_musicVolumeScale = 1f;
    private float sfx_volumn = 1f;
    private AudioClip? m_lastMusicClip;

    /// <summary>Forgets the instance and every effect-switch listener (tests, and the framework restart).</summary>
    public static void ResetInstance()
    {
        Instance = null;
        OnSFXChanged = null;
    }

    /// <summary>Whether effects may play: a manager exists and its switch is on.</summary>
    internal static bool EffectsOn => Instance is { m_SFXEnabled: true };

    /// <summary>The effect volume of the manager (1 without one).</summary>
    internal static float EffectVolume => Instance?.sfx_volumn ?? 1f;

    public bool SFXEnabled
    {
        get => m_SFXEnabled;
        set
        {
            if (m_SFXEnabled == value) return;
            m_SFXEnabled = value;
            OnSFXChanged?.Invoke(value);
        }
    }

    /// <summary>The per-frame update acts on a change.</summary>
    public bool MusicEnabled
    {
        get => m_MusicEnabled;
        set => m_MusicEnabled = value;
    }

    public MusicLayer StingLayer => stingLayer;
    public MusicLayer NextMusicLayer => m_nextMusicLayer;
    public MusicLayer LastMusicLayer => m_lastMusicLayer;
    public float MusicVolumeScale => m_musicVolumeScale;

    /// <summary>The clip kept while music is off, to be played when it comes back on.</summary>
    public AudioClip? LastMusicClip => m_lastMusicClip;

    /// <summary>The source one-shot effects play on.</summary>
    public AudioSource EffectSource => m_Audio;

    protected override void OnCreated()
    {
        Instance = this;
        m_Audio = GetComponent<AudioSource>() ?? AddComponent<AudioSource>();
        m_VOSource = GetComponent<VOSource>() ?? AddComponent<VOSource>();
        stingLayer = CreateLayer("Sting Layer");
        m_currentMusicLayer = CreateLayer("Music Layer A");
        m_nextMusicLayer = CreateLayer("Music Layer B");
        m_lastMusicLayer = CreateLayer("Music Layer C");
        ReadSavedVolumes();
        // The manager lives from start-up on: registering the game's sounds here starts making the first
        // sounds on a worker thread long before the lobby asks for them.
        GameSoundAssets.EnsureRegistered(World);

        // Only the hub's sound groups say whether the player muted effects or music; with no framework there is
        // nothing to read and both stay on.
        var sound = GameEntry.Sound;
        if (sound is not null)
        {
            SFXEnabled = !sound.IsMuted(Constant.SoundGroupName.UISound);
            m_MusicEnabled = !sound.IsMuted(Constant.SoundGroupName.Music);
        }
    }

    // The volumes the player chose are written on every change; without reading them back here they would be
    // lost at every start.
    private void ReadSavedVolumes()
    {
        var prefs = World.Prefs;
        if (prefs.HasKey(LocalKeys.SoundManagerEffectVolume))
            sfx_volumn = prefs.GetFloat(LocalKeys.SoundManagerEffectVolume, sfx_volumn);
        if (prefs.HasKey(LocalKeys.SoundManagerMusicVolume))
            musicVolume = prefs.GetFloat(LocalKeys.SoundManagerMusicVolume, musicVolume);
    }

    private MusicLayer CreateLayer(string name)
    {
        var o = World.CreateObject(name, Owner);
        layerTemplate?.Invoke(o);
        if (o.GetComponent<AudioSource>() is null) o.AddComponent<AudioSource>();
        return o.AddComponent<MusicLayer>();
    }

    protected override void OnTeardown()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    // ---- effects -----------------------------------------------------------------------------------------

    public void PlaySound(AudioClip? clip)
    {
        if (clip is null || !m_SFXEnabled) return;
        m_Audio.Loop = false;
        m_Audio.PlayOneShot(clip);
    }

    public void PlayRandomSound(AudioClip[]? clips)
    {
        if (!m_SFXEnabled || clips is null || clips.Length == 0) return;
        PlaySound(clips[AudioRandom.Next(clips.Length)]);
    }

    public float getSFXVolume() => sfx_volumn;

    public float getbgmVolumn() => musicVolume;

    public void setSFXVolumn(float volume)
    {
        World.Prefs.SetFloat(LocalKeys.SoundManagerEffectVolume, volume);
        sfx_volumn = volume;
    }

    public void setBGMVolumn(float volume)
    {
        World.Prefs.SetFloat(LocalKeys.SoundManagerMusicVolume, volume);
        musicVolume = volume;
        m_currentMusicLayer?.SetVolume(volume);
    }

    public VOSource getVOSource() => m_VOSource;
}
