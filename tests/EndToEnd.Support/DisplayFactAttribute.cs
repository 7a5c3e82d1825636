namespace Trovala.EndToEnd.Support;

/// <summary>A fact that needs a display (a real X server or Xvfb); skipped where there is none.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "No DISPLAY: the window tests need an X server (./test starts Xvfb).";
    }
}
