namespace Trovala.Engine.Core;

/// <summary>The world's clocks. Game time is scaled by <see cref="TimeScale"/>; unscaled time is not.</summary>
public sealed class GameTime
{
    public const float FixedStep = 0.02f;

    /// <summary>Seconds of game time since the world started.</summary>
    public double Time { get; private set; }

    /// <summary>Seconds of real (unscaled) time since the world started, advanced by the host's clock.</summary>
    public double UnscaledTime { get; private set; }

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public float FixedDeltaTime => FixedStep;
    public float TimeScale { get; set; } = 1f;
    public long FrameCount { get; private set; }

    /// <summary>Game time at the start of the fixed step being run (only meaningful inside fixed ticks).</summary>
    public double FixedTime { get; internal set; }

    internal void Advance(double unscaledDelta)
    {
        if (unscaledDelta < 0) unscaledDelta = 0;
        // Cap a single frame so a debugger pause or a slow disk does not fast-forward the game.
        if (unscaledDelta > 0.25) unscaledDelta = 0.25;
        UnscaledDeltaTime = (float)unscaledDelta;
        DeltaTime = (float)(unscaledDelta * TimeScale);
        UnscaledTime += unscaledDelta;
        Time += unscaledDelta * TimeScale;
        FrameCount++;
    }
}
