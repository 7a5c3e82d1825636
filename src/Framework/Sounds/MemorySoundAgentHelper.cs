using Trovala.Engine.Core;

namespace Trovala.Framework.Sounds;

/// <summary>The length of a clip for the silent helper (any other asset plays for one second).</summary>
public sealed record MemorySoundClip(string Name, float Length);

/// <summary>
/// A silent sound agent helper: it keeps time, loops, fades and ends as a real one would, without producing
/// sound. The default when no audio back end is configured, and what tests observe.
/// </summary>
public sealed class MemorySoundAgentHelper : ISoundAgentHelper
{
    private readonly SoundFade _fade = new();

    public object? Asset { get; private set; }
    public SceneObject? BindingObject { get; private set; }
    public bool IsPlaying { get; private set; }
    public bool IsPaused { get; private set; }
    public float Length { get; private set; }
    public float Time { get; set; }
    public bool Mute { get; set; }
    public bool Loop { get; set; }
    public int Priority { get; set; }
    public float Volume { get; set; } = 1f;
    public float Pitch { get; set; } = 1f;
    public float PanStereo { get; set; }
    public float SpatialBlend { get; set; }
    public float MaxDistance { get; set; } = PlaySoundParams.DefaultMaxDistance;
    public float DopplerLevel { get; set; } = 1f;

    /// <summary>What would be heard: zero when muted, else the volume times the running fade.</summary>
    public float AudibleVolume => Mute || !IsPlaying ? 0f : Volume * _fade.Level;

    /// <summary>Every call made on the helper, in order ("Play(1)", "Stop(0.5)", ...), for tests.</summary>
    public List<string> Calls { get; } = new();

    public void Play(float fadeInSeconds)
    {
        Calls.Add($"Play({fadeInSeconds})");
        IsPlaying = true;
        IsPaused = false;
        _fade.Start(fadeInSeconds > 0 ? 0f : 1f, 1f, fadeInSeconds, SoundFadeEnd.None);
    }

    public void Stop(float fadeOutSeconds)
    {
        Calls.Add($"Stop({fadeOutSeconds})");
        if (fadeOutSeconds > 0 && IsPlaying) _fade.Start(_fade.Level, 0f, fadeOutSeconds, SoundFadeEnd.Stop);
        else
        {
            // A fade still running (a pause's) would otherwise end later and pause the stopped sound.
            _fade.Cancel();
            IsPlaying = false;
            IsPaused = false;
        }
    }

    public void Pause(float fadeOutSeconds)
    {
        Calls.Add($"Pause({fadeOutSeconds})");
        if (fadeOutSeconds > 0 && IsPlaying) _fade.Start(_fade.Level, 0f, fadeOutSeconds, SoundFadeEnd.Pause);
        else if (IsPlaying)
        {
            // As with a stop: a stop's fade still running would otherwise stop the paused sound.
            _fade.Cancel();
            IsPlaying = false;
            IsPaused = true;
        }
    }

    public void Resume(float fadeInSeconds)
    {
        Calls.Add($"Resume({fadeInSeconds})");
        if (!IsPaused) return;
        IsPaused = false;
        IsPlaying = true;
        _fade.Start(fadeInSeconds > 0 ? 0f : 1f, 1f, fadeInSeconds, SoundFadeEnd.None);
    }

    public void Reset()
    {
        Calls.Add("Reset");
        Asset = null;
        BindingObject = null;
        IsPlaying = IsPaused = false;
        Length = Time = 0f;
        Mute = Loop = false;
        Priority = 0;
        Volume = Pitch = DopplerLevel = 1f;
        PanStereo = SpatialBlend = 0f;
        MaxDistance = PlaySoundParams.DefaultMaxDistance;
        _fade.Reset();
    }

    public bool SetSoundAsset(object soundAsset)
    {
        if (soundAsset is null) return false;
        Asset = soundAsset;
        Length = soundAsset is MemorySoundClip clip ? clip.Length : 1f;
        return true;
    }

    public void SetBindingObject(SceneObject? bindingObject) => BindingObject = bindingObject;

    public void Update(float realElapseSeconds)
    {
        if (_fade.IsRunning)
        {
            var end = _fade.Advance(realElapseSeconds);
            if (end == SoundFadeEnd.Stop) { IsPlaying = false; IsPaused = false; }
            else if (end == SoundFadeEnd.Pause) { IsPlaying = false; IsPaused = true; }
        }
        if (!IsPlaying) return;
        Time += realElapseSeconds * Math.Max(0f, Pitch);
        if (Time < Length || Length <= 0f) return;
        if (Loop) Time %= Length;
        else { Time = Length; IsPlaying = false; }
    }

    public void Dispose() { }
}
