namespace Trovala.Framework.Resources;

/// <summary>
/// Asset names and resource names as relative file paths. Names come from version lists fetched over the
/// network, so every one is checked before it touches the disk: no rooted paths, no "..", no backslashes.
/// </summary>
public static class ResourcePaths
{
    public const string AssetPrefix = "Assets/";

    /// <summary>"Assets/GameMain/DataTables/UIForm.bytes" is the resource "GameMain/DataTables/UIForm.bytes".</summary>
    public static string ResourceNameOf(string assetName) =>
        assetName.StartsWith(AssetPrefix, StringComparison.Ordinal) ? assetName[AssetPrefix.Length..] : assetName;

    public static bool IsSafeRelativePath(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > 1024) return false;
        if (name[0] == '/' || name.Contains('\\') || name.Contains(':')) return false;
        foreach (var c in name)
            if (char.IsControl(c)) return false;
        foreach (var segment in name.Split('/'))
            if (segment.Length == 0 || segment == "." || segment == "..") return false;
        return true;
    }

    /// <summary>The full path of <paramref name="name"/> under <paramref name="root"/>, or null when unsafe.</summary>
    public static string? Combine(string root, string name)
    {
        if (!IsSafeRelativePath(name)) return null;
        var fullRoot = Path.GetFullPath(root);
        var full = Path.GetFullPath(Path.Combine(fullRoot, name));
        var prefix = fullRoot.EndsWith(Path.DirectorySeparatorChar) ? fullRoot : fullRoot + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>The address of a CDN file: the prefix and the name with each segment escaped.</summary>
    public static string RemoteUri(string prefix, string name) =>
        prefix.TrimEnd('/') + "/" + string.Join('/', name.Split('/').Select(Uri.EscapeDataString));

    /// <summary>The CDN file of a resource: "{name}.{hash:x8}.gz" (gzip of the resource's bytes).</summary>
    public static string RemoteResourceName(string name, int hashCode) => $"{name}.{hashCode:x8}.gz";

    /// <summary>The CDN file of a version list: "VersionList.{hash:x8}.dat" (gzip of its JSON).</summary>
    public static string RemoteVersionListName(int hashCode) => $"VersionList.{hashCode:x8}.dat";
}
