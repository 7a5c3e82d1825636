namespace Trovala.Audio.Families;

/// <summary>
/// Finds the running machine for the audio: the machine core sets <see cref="Locator"/> to its own
/// "running machine" lookup. Until it does, or while no machine runs, there is none and machine sound keys
/// play nothing.
/// </summary>
public static class MachineSounds
{
    /// <summary>Answers the running machine's sounds, or null when no machine runs.</summary>
    public static Func<IMachineSounds?>? Locator { get; set; }

    /// <summary>The running machine, or null.</summary>
    public static IMachineSounds? GetInstance() => Locator?.Invoke();

    /// <summary>Forgets the locator (tests, and the framework restart).</summary>
    public static void Reset() => Locator = null;
}
