using Trovala.Engine.Core;

namespace Trovala.Engine.Audio;

/// <summary>
/// The back end without a device: the same mixer runs, advanced by the world's real-time clock, and the
/// samples are dropped (or recorded). In the headless host that clock is deterministic, so positions are too.
/// </summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    private double? _lastTime;
    private double _carry;

    public string Name => "silent";
    public bool IsSilent => true;

    public void Pump(AudioSystem audio, World world)
    {
        var now = world.Time.UnscaledTime;
        // A fresh start (or the end of a stretch on the manual clock) counts from this frame's beginning.
        var last = _lastTime is { } t && !audio.ClockRestarted ? t : now - world.Time.UnscaledDeltaTime;
        audio.ClockRestarted = false;
        _lastTime = now;
        _carry += (now - last) * audio.SampleRate;
        var samples = (long)Math.Floor(_carry + 1e-6);
        if (samples <= 0) return;
        _carry -= samples;
        audio.Advance(samples);
    }

    public void Dispose() { }
}
