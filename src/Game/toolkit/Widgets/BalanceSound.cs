using Trovala.Engine.Audio;
using Trovala.Audio.Sources;

namespace Trovala.Toolkit.Widgets;

/// <summary>The balance sound of a count-up: the clip repeated at its own length on a voice-over source, then stopped.</summary>
internal static class BalanceSound
{
    public static void Start(VOSource? source, AudioClip? clip)
    {
        if (source is null || clip is null) return;
        source.PlayLoopDelayVO(clip, true, clip.Length);
    }

    public static void Stop(VOSource? source)
    {
        if (source is null || !source.IsAlive) return;
        source.StopLoopDelayVO();
        source.Stop();
    }
}
