namespace Trovala.Engine.Core;

/// <summary>What a routine yields to pause. A wait is a description: the routine measures from the moment it
/// is yielded, so one instance can be yielded again and again.</summary>
public sealed class Wait
{
    internal enum WaitKind { Seconds, RealSeconds, Frames, Until, While }

    private Wait(WaitKind kind, double amount, Func<bool>? predicate)
    {
        Kind = kind;
        Amount = amount;
        Predicate = predicate;
    }

    internal WaitKind Kind { get; }
    internal double Amount { get; }
    internal Func<bool>? Predicate { get; }

    /// <summary>Waits for game time (scaled by the time scale).</summary>
    public static Wait Seconds(double seconds) => new(WaitKind.Seconds, seconds, null);

    /// <summary>Waits for real (unscaled) time.</summary>
    public static Wait RealSeconds(double seconds) => new(WaitKind.RealSeconds, seconds, null);

    public static Wait Frames(int frames) => new(WaitKind.Frames, frames, null);

    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, 0, condition);

    public static Wait While(Func<bool> condition) => new(WaitKind.While, 0, condition);
}
