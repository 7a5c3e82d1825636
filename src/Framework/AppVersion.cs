using System.Reflection;

namespace Trovala.Framework;

/// <summary>Answers the application's version text and its internal (build) version number.</summary>
public interface IVersionHelper
{
    string GameVersion { get; }
    int InternalGameVersion { get; }
}

/// <summary>The framework's version facility (process-wide; set at start-up through the base component).</summary>
public static class AppVersion
{
    private static IVersionHelper s_Helper = new DefaultVersionHelper();

    public static IVersionHelper Helper => s_Helper;

    public static void SetVersionHelper(IVersionHelper? helper) => s_Helper = helper ?? new DefaultVersionHelper();

    public static string GameVersion => s_Helper.GameVersion;
    public static int InternalGameVersion => s_Helper.InternalGameVersion;
}

/// <summary>The entry assembly's version: "major.minor.build" and the revision as the internal number.</summary>
public sealed class DefaultVersionHelper : IVersionHelper
{
    private readonly Version _version = (Assembly.GetEntryAssembly() ?? typeof(DefaultVersionHelper).Assembly).GetName().Version
        ?? new Version(1, 0, 0, 0);

    public string GameVersion => $"{_version.Major}.{_version.Minor}.{Math.Max(0, _version.Build)}";
    public int InternalGameVersion => Math.Max(0, _version.Revision);
}
