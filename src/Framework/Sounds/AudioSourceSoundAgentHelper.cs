/*
 * Drives one engine AudioSource for a sound agent and keeps two factors of its loudness apart: the
 * volume set by the caller and the level of the fade. Apply writes their product to the source, so
 * it has to run after either one changes. Play and Resume fade up, while Stop and Pause can fade
 * down with an end action that Update performs once the fade is over. A faded stop or pause
 * therefore takes effect only if Update keeps being called.
 */
using Trovala.Engine.Audio;
using Trovala.Engine.Core;
using Trovala.Framework.Resources;

namespace Trovala.Framework.Sounds;

/// <summary>
/// The default sound agent helper: an engine <see cref="AudioSource"/> on the agent's own scene object. It
/// plays <see cref="AudioClip"/> assets (or WAV/OGG file assets, decoded when set) and runs the agent's fades
/// itself on real time. Spatial settings are kept but have no effect in the 2-D mix.
/// </summary>
public sealed class AudioSourceSoundAgentHelper : ISoundAgentHelper
{
    private readonly AudioSource _source;
    private readonly SoundFade _fade = new();
    private float _volume = 1f;

    public AudioSourceSoundAgentHelper(SceneObject holder)
    {
        ArgumentNullException.ThrowIfNull(holder);
        // A source already on the object is reused, with whatever settings it has; a new one is
        // added only when there is none.
        _source = holder.GetComponent<AudioSource>() ?? holder.AddComponent<AudioSource>();
    }

    public AudioSource Source => _source;

    /// <summary>Playing, including the fade-out of a stop or pause that has not finished.</summary>
    public bool IsPlaying => _source.IsPlaying;

    public float Length => _source.Clip?.Length ?? 0f;

    public float Time
    {
        get => _source.TimeSeconds;
        set => _source.TimeSeconds = value;
    }

    public bool Mute
    {
        get => _source.Mute;
        set => _source.Mute = value;
    }

    public bool Loop
    {
        get => _source.Loop;
        set => _source.Loop = value;
    }

    public int Priority { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            // Only the caller's factor is clamped and kept: a value of 1.5 is stored as 1, and a
            // stored 0.5 at fade level 0.4 gives the source 0.2.
            _volume = Math.Clamp(value, 0f, 1f);
            Apply();
        }
    }

    public float Pitch
    {
        get => _source.Pitch;
        set => _source.Pitch = value;
    }

    public float PanStereo
    {
        get => _source.Pan;
        set => _source.Pan = value;
    }

    public float SpatialBlend { get; set; }
    public float MaxDistance { get; set; } = PlaySoundParams.DefaultMaxDistance;
    public float DopplerLevel { get; set; } = 1f;
    public SceneObject? BindingObject { get; private set; }

    public void Play(float fadeInSeconds)
    {
        _source.Play();
        // Without a fade-in the level runs from 1 to 1, so the sound is at full level at once.
        StartFade(fadeInSeconds > 0 ? 0f : 1f, 1f, fadeInSeconds, SoundFadeEnd.None);
    }

    public void Stop(float fadeOutSeconds)
    {
        // The fade starts at the current level, so a stop in the middle of a fade-in, say at 0.4,
        // goes down from 0.4 without a jump.
        if (fadeOutSeconds > 0f && _source.IsPlaying) StartFade(_fade.Level, 0f, fadeOutSeconds, SoundFadeEnd.Stop);
        else { _fade.Cancel(); _source.Stop(); }
    }

    public void Pause(float fadeOutSeconds)
    {
        if (fadeOutSeconds > 0f && _source.IsPlaying) StartFade(_fade.Level, 0f, fadeOutSeconds, SoundFadeEnd.Pause);
        else { _fade.Cancel(); _source.Pause(); }
    }

    public void Resume(float fadeInSeconds)
    {
        _source.UnPause();
        StartFade(fadeInSeconds > 0 ? 0f : 1f, 1f, fadeInSeconds, SoundFadeEnd.None);
    }

    public void Reset()
    {
        _source.Stop();
        _source.Clip = null;
        _source.Loop = false;
        _source.Mute = false;
        _source.Pitch = 1f;
        _source.Pan = 0f;
        Priority = 0;
        SpatialBlend = 0f;
        MaxDistance = PlaySoundParams.DefaultMaxDistance;
        DopplerLevel = 1f;
        BindingObject = null;
        _volume = 1f;
        // The fade is reset before Apply, which multiplies by its level.
        _fade.Reset();
        Apply();
    }

    public bool SetSoundAsset(object soundAsset)
    {
        switch (soundAsset)
        {
            case AudioClip clip:
                _source.Clip = clip;
                return true;
            case BinaryAsset file:
                // The listed decoding errors become a warning and false, and the source keeps its
                // earlier clip; other exceptions reach the caller.
                try
                {
                    _source.Clip = AudioClip.Decode(file.Bytes, AssetCatalog.ShortName(file.AssetName));
                    return true;
                }
                catch (Exception e) when (e is InvalidDataException or NotSupportedException or ArgumentException or FormatException)
                {
                    Log.Warning("Sound asset '{0}' can not be decoded: {1}", file.AssetName, e.Message);
                    return false;
                }
            // A null asset ends up here too, since the type patterns above do not match null.
            default:
                return false;
        }
    }

    public void SetBindingObject(SceneObject? bindingObject) => BindingObject = bindingObject;

    public void Update(float realElapseSeconds)
    {
        if (!_fade.IsRunning) return;
        var end = _fade.Advance(realElapseSeconds);
        // The last fade level reaches the source before the stop or pause below.
        Apply();
        if (end == SoundFadeEnd.Stop) _source.Stop();
        else if (end == SoundFadeEnd.Pause) _source.Pause();
    }

    public void Dispose() => _source.Stop();

    private void StartFade(float from, float to, float seconds, SoundFadeEnd end)
    {
        _fade.Start(from, to, seconds, end);
        Apply();
    }

    private void Apply() => _source.Volume = _volume * _fade.Level;
}
