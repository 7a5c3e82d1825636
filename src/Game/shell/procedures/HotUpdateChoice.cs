using Trovala.Framework;
using Trovala.Platform.KeyValue;
using Trovala.Shell.GameData;

namespace Trovala.Shell.Procedures;

/// <summary>One hot-update entry of the platform's list: its name, its folder on the CDN and the two versions its name carries.</summary>
public sealed record HotUpdateEntry(string File, string Path, Version AppVersion, int ResourceVersion);

/// <summary>
/// Picks the hot-update entry for the installed application. An entry's "file" is "major_minor_patch_resource"
/// (1_0_5_12: resources of version 12 for the application 1.0.5). The versions are compared as numbers, so
/// 1_0_5_12 is newer than 1_0_5_9 and an application 1.0.10 is newer than 1.0.9; the entry chosen is the one
/// with the greatest application version not above the installed one and, among those, the greatest resource
/// version. Entries whose name does not read this way are skipped with a warning rather than failing the start-up.
/// </summary>
public static class HotUpdateChoice
{
    public const string MalformedEntryWarning = "Hot-update entry '{0}' is not named major_minor_patch_resource and is skipped.";
    public const string InstalledVersionWarning = "The installed version '{0}' is not a version number; no hot-update entry is chosen.";

    /// <summary>Reads "1_0_5_12" as application 1.0.5 and resource version 12; false for anything else.</summary>
    public static bool TryParseEntryName(string? file, out Version appVersion, out int resourceVersion)
    {
        appVersion = new Version();
        resourceVersion = 0;
        if (string.IsNullOrEmpty(file)) return false;
        var fields = file.Split('_');
        if (fields.Length < 4) return false;
        if (!DottedVersion.TryParse(string.Join('.', fields[0], fields[1], fields[2]), out appVersion)) return false;
        return DottedVersion.TryParsePart(fields[3], out resourceVersion);
    }

    /// <summary>The entry for <paramref name="installedVersion"/> among the platform's entries ("file", "path"), or null.</summary>
    public static HotUpdateEntry? Choose(string? installedVersion, IQarnArray? entries)
    {
        var list = new List<(string? File, string? Path)>();
        if (entries is not null)
            for (var i = 0; i < entries.Size(); i++)
            {
                var entry = entries.GetQarnObject(i);
                list.Add((entry?.GetUtfString(DataConst.file), entry?.GetUtfString(DataConst.path)));
            }
        return Choose(installedVersion, list);
    }

    public static HotUpdateEntry? Choose(string? installedVersion, IEnumerable<(string? File, string? Path)> entries)
    {
        if (!DottedVersion.TryParse(installedVersion, out var installed))
        {
            Log.Warning(InstalledVersionWarning, installedVersion ?? "");
            return null;
        }
        HotUpdateEntry? best = null;
        foreach (var (file, path) in entries)
        {
            if (!TryParseEntryName(file, out var app, out var resource))
            {
                Log.Warning(MalformedEntryWarning, file ?? "");
                continue;
            }
            if (app > installed) continue;
            if (best is not null && (app < best.AppVersion || (app == best.AppVersion && resource <= best.ResourceVersion))) continue;
            best = new HotUpdateEntry(file!, path ?? "", app, resource);
        }
        return best;
    }
}
