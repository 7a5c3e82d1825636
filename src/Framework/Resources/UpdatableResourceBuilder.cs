/*
 * Turns a folder of files into the version list and, for a CDN, the compressed files it refers to.
 * Both public methods go through Describe, which walks the folder, hashes each file and, for Build
 * only, also writes the gzip copies. Build then hashes and compresses the list itself and records
 * the results in the version info, so each step needs the one before it.
 */
using Trovala.Engine.Platform;

namespace Trovala.Framework.Resources;

/// <summary>
/// Writes the files an updatable CDN folder serves (see VersionLists.md): every resource gzip-compressed as
/// "{name}.{hash:x8}.gz", the version list "VersionList.{hash:x8}.dat" and its description "Version.txt".
/// Also writes the package list "ResourceList.json" that package mode reads from the assets folder.
/// </summary>
public static class UpdatableResourceBuilder
{
    public sealed record BuildResult(VersionInfoData VersionInfo, VersionListData VersionList, string VersionListFileName);

    /// <param name="groupsOf">The resource groups of a file, by its relative name ('/'-separated).</param>
    public static BuildResult Build(string sourceFolder, string outputFolder, int internalResourceVersion,
        string applicableGameVersion, Func<string, IReadOnlyList<string>> groupsOf)
    {
        // Does more than describe: with compress true, the resource files are already in the
        // output folder when this returns.
        var list = Describe(sourceFolder, internalResourceVersion, applicableGameVersion, groupsOf, compress: true, outputFolder);
        var json = VersionListFiles.ToJsonBytes(list);
        var compressed = VersionListFiles.Compress(json);
        // The plain and the compressed form each get a length and a hash, so a reader can check
        // the download before unpacking it and the JSON after.
        var info = new VersionInfoData
        {
            InternalResourceVersion = internalResourceVersion,
            VersionListLength = json.Length,
            VersionListHashCode = ResourceHash.Of(json),
            VersionListCompressedLength = compressed.Length,
            VersionListCompressedHashCode = ResourceHash.Of(compressed),
        };
        // The name uses the hash of the plain JSON, not of the compressed bytes.
        var listName = ResourcePaths.RemoteVersionListName(info.VersionListHashCode);
        // Describe creates folders only for resources it writes, so an empty source would leave
        // none.
        Directory.CreateDirectory(outputFolder);
        File.WriteAllBytes(Path.Combine(outputFolder, listName), compressed);
        // Written last, so that the list and resources it leads to are already in place.
        File.WriteAllBytes(Path.Combine(outputFolder, VersionListFiles.VersionInfoFileName), VersionListFiles.ToJsonBytes(info));
        return new BuildResult(info, list, listName);
    }

    /// <summary>Writes "ResourceList.json" into <paramref name="assetsFolder"/> describing its files.</summary>
    public static VersionListData WritePackageList(string assetsFolder, int internalResourceVersion, string applicableGameVersion,
        Func<string, IReadOnlyList<string>> groupsOf)
    {
        var list = Describe(assetsFolder, internalResourceVersion, applicableGameVersion, groupsOf, compress: false, null);
        // The list lies in the folder it describes, but its name is reserved, so a later run does
        // not list it as a resource.
        AtomicFile.WriteAllBytes(Path.Combine(assetsFolder, VersionListFiles.PackageListFileName), VersionListFiles.ToJsonBytes(list));
        return list;
    }

    private static VersionListData Describe(string sourceFolder, int version, string gameVersion,
        Func<string, IReadOnlyList<string>> groupsOf, bool compress, string? outputFolder)
    {
        var root = Path.GetFullPath(sourceFolder);
        var list = new VersionListData { ApplicableGameVersion = gameVersion, InternalResourceVersion = version };
        // The sort keeps the list independent of the order the file system returns, so unchanged
        // input gives the same JSON and the same hash. It also reads all paths before the loop
        // starts, so files written by the loop are not picked up.
        foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
        {
            var name = Path.GetRelativePath(root, file).Replace(Path.DirectorySeparatorChar, '/');
            // ParseVersionList refuses a whole list over one unsafe or reserved name, so such
            // files are left out here without an error.
            if (!ResourcePaths.IsSafeRelativePath(name) || VersionListFiles.IsReservedName(name)) continue;
            var bytes = File.ReadAllBytes(file);
            var entry = new VersionListResource
            {
                Name = name,
                Length = bytes.LongLength,
                HashCode = ResourceHash.Of(bytes),
                Groups = groupsOf(name).ToArray(),
            };
            if (compress)
            {
                var packed = VersionListFiles.Compress(bytes);
                entry.CompressedLength = packed.LongLength;
                entry.CompressedHashCode = ResourceHash.Of(packed);
                // The name carries the hash of the uncompressed bytes: "a/b.bytes" with hash -1
                // becomes "a/b.bytes.ffffffff.gz". Changed content thus gets a new file beside the
                // old one, which is not deleted.
                var target = ResourcePaths.Combine(outputFolder!, ResourcePaths.RemoteResourceName(name, entry.HashCode))!;
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.WriteAllBytes(target, packed);
            }
            else
            {
                // Nothing is compressed for a package, so the plain values are repeated; sums over
                // compressed lengths still work.
                entry.CompressedLength = entry.Length;
                entry.CompressedHashCode = entry.HashCode;
            }
            list.Resources.Add(entry);
        }
        return list;
    }
}
