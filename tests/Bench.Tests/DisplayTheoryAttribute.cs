namespace Trovala.Bench.Tests;

/// <summary>A theory that needs a display: an X server to start (Xvfb) or one named by DISPLAY; skipped without.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public static bool HasDisplay => !OperatingSystem.IsLinux() || PrivateDisplay.CanStart
                                     || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public DisplayTheoryAttribute()
    {
        if (!HasDisplay) Skip = "No Xvfb and no DISPLAY: the window benchmarks need an X server.";
    }
}
