namespace Trovala.Shell.Hub;

/// <summary>The build's description: its versions and where the version check and the app stores are.</summary>
public sealed class BuildInfo
{
    public string? GameVersion { get; set; }
    public int InternalGameVersion { get; set; }
    public string? CheckVersionUrl { get; set; }
    public string? WindowsAppUrl { get; set; }
    public string? MacOSAppUrl { get; set; }
    public string? IOSAppUrl { get; set; }
    public string? AndroidAppUrl { get; set; }
}
