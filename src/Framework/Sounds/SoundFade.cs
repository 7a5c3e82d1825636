namespace Trovala.Framework.Sounds;

/// <summary>What a finished fade does to its sound.</summary>
internal enum SoundFadeEnd { None, Stop, Pause }

/// <summary>
/// The volume fade of a sound agent helper, run on real time: a level going from one value to another over a
/// number of seconds, which may stop or pause the sound when it arrives.
/// </summary>
internal sealed class SoundFade
{
    private float _from = 1f;
    private float _to = 1f;
    private float _time;
    private float _duration;
    private SoundFadeEnd _end;

    /// <summary>The level the fade has reached (1 when none runs).</summary>
    public float Level { get; private set; } = 1f;

    public bool IsRunning => _duration > 0f;

    public void Start(float from, float to, float seconds, SoundFadeEnd end)
    {
        _from = from;
        _to = to;
        Level = from;
        _time = 0f;
        _duration = Math.Max(0f, seconds);
        _end = end;
        if (_duration == 0f) Level = to;
    }

    /// <summary>Stops the fade where it is; its end never comes.</summary>
    public void Cancel() => _duration = 0f;

    public void Reset()
    {
        Level = 1f;
        _duration = 0f;
        _end = SoundFadeEnd.None;
    }

    /// <summary>Moves a running fade on; returns what it ends with when it finishes in this step, else None.</summary>
    public SoundFadeEnd Advance(float realElapseSeconds)
    {
        _time += realElapseSeconds;
        var t = Math.Clamp(_time / _duration, 0f, 1f);
        Level = _from + (_to - _from) * t;
        if (t < 1f) return SoundFadeEnd.None;
        _duration = 0f;
        var end = _end;
        _end = SoundFadeEnd.None;
        return end;
    }
}
