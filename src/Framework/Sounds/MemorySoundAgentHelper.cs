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
    private float _fade = 1f;
    private float _fadeFrom = 1f;
    private float _fadeTo = 1f;
    private float _fadeTime;
    private float _fadeDuration;
    private FadeEnd _fadeEnd;

    private enum FadeEnd { None, Stop, Pause }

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
    public float AudibleVolume => Mute || !IsPlaying ? 0f : Volume * _fade;

    /// <summary>Every call made on the helper, in order ("Play(1)", "Stop(0.5)", ...), for tests.</summary>
    public List<string> Calls { get; } = new();

    public void Play(float fadeInSeconds)
    {
        Calls.Add($"Play({fadeInSeconds})");
        IsPlaying = true;
        IsPaused = false;
        StartFade(fadeInSeconds > 0 ? 0f : 1f, 1f, fadeInSeconds, FadeEnd.None);
    }

    public void Stop(float fadeOutSeconds)
    {
        Calls.Add($"Stop({fadeOutSeconds})");
        if (fadeOutSeconds > 0 && IsPlaying) StartFade(_fade, 0f, fadeOutSeconds, FadeEnd.Stop);
        else { IsPlaying = false; IsPaused = false; }
    }

    public void Pause(float fadeOutSeconds)
    {
        Calls.Add($"Pause({fadeOutSeconds})");
        if (fadeOutSeconds > 0 && IsPlaying) StartFade(_fade, 0f, fadeOutSeconds, FadeEnd.Pause);
        else if (IsPlaying) { IsPlaying = false; IsPaused = true; }
    }

    public void Resume(float fadeInSeconds)
    {
        Calls.Add($"Resume({fadeInSeconds})");
        if (!IsPaused) return;
        IsPaused = false;
        IsPlaying = true;
        StartFade(fadeInSeconds > 0 ? 0f : 1f, 1f, fadeInSeconds, FadeEnd.None);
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
        _fade = 1f;
        _fadeEnd = FadeEnd.None;
        _fadeDuration = 0f;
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
        if (_fadeDuration > 0f)
        {
            _fadeTime += realElapseSeconds;
            var t = Math.Clamp(_fadeTime / _fadeDuration, 0f, 1f);
            _fade = _fadeFrom + (_fadeTo - _fadeFrom) * t;
            if (t >= 1f)
            {
                _fadeDuration = 0f;
                if (_fadeEnd == FadeEnd.Stop) { IsPlaying = false; IsPaused = false; }
                else if (_fadeEnd == FadeEnd.Pause) { IsPlaying = false; IsPaused = true; }
                _fadeEnd = FadeEnd.None;
            }
        }
        if (!IsPlaying) return;
        Time += realElapseSeconds * Math.Max(0f, Pitch);
        if (Time < Length || Length <= 0f) return;
        if (Loop) Time %= Length;
        else { Time = Length; IsPlaying = false; }
    }

    public void Dispose() { }

    private void StartFade(float from, float to, float seconds, FadeEnd end)
    {
        _fadeFrom = from;
        _fadeTo = to;
        _fade = from;
        _fadeTime = 0f;
        _fadeDuration = Math.Max(0f, seconds);
        _fadeEnd = end;
        if (_fadeDuration == 0f) _fade = to;
    }
}
