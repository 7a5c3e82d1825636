using System.IO.Compression;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Trovala.Framework.Resources;

/// <summary>
/// "Version.txt" on the CDN: where the current version list is and how to check it. The four VersionList
/// members describe the gzip-compressed list file "VersionList.{VersionListHashCode:x8}.dat".
/// </summary>
public sealed class VersionInfoData
{
    public int InternalResourceVersion { get; set; }
    public int VersionListLength { get; set; }
    public int VersionListHashCode { get; set; }
    public int VersionListCompressedLength { get; set; }
    public int VersionListCompressedHashCode { get; set; }
}

/// <summary>One resource of a version list: a file by its relative name, with the groups it belongs to.</summary>
public sealed class VersionListResource
{
    public string Name { get; set; } = "";
    public long Length { get; set; }
    public int HashCode { get; set; }
    public long CompressedLength { get; set; }
    public int CompressedHashCode { get; set; }
    public string[] Groups { get; set; } = [];
}

/// <summary>
/// The updatable version list (also the shape of the package list "ResourceList.json" in the assets folder).
/// Hash codes are CRC-32 as signed 32-bit integers; lengths are bytes.
/// </summary>
public sealed class VersionListData
{
    public const int CurrentFormat = 1;

    public int Format { get; set; } = CurrentFormat;
    public string ApplicableGameVersion { get; set; } = "";
    public int InternalResourceVersion { get; set; }
    public List<VersionListResource> Resources { get; set; } = new();
}

/// <summary>What is in the read-write folder and verified: "LocalVersionList.json".</summary>
public sealed class LocalVersionListData
{
    public int Format { get; set; } = VersionListData.CurrentFormat;
    public List<LocalVersionListResource> Resources { get; set; } = new();
}

public sealed class LocalVersionListResource
{
    public string Name { get; set; } = "";
    public long Length { get; set; }
    public int HashCode { get; set; }
}

/// <summary>Reading and writing of the version files, with the checks a list from the network needs.</summary>
public static class VersionListFiles
{
    public const string VersionInfoFileName = "Version.txt";
    public const string PackageListFileName = "ResourceList.json";
    public const string UpdatableListFileName = "UpdatableVersionList.json";
    public const string LocalListFileName = "LocalVersionList.json";

    private static readonly JsonSerializerOptions Options = new()
    {
        WriteIndented = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
    };

    public static byte[] ToJsonBytes<T>(T value) => JsonSerializer.SerializeToUtf8Bytes(value, Options);

    public static VersionInfoData ParseVersionInfo(string json) =>
        JsonSerializer.Deserialize<VersionInfoData>(json, Options) ?? throw new FrameworkException("Version info is invalid.");

    /// <summary>Parses and checks a version list; a list naming an unsafe path is refused whole.</summary>
    public static VersionListData ParseVersionList(ReadOnlySpan<byte> json)
    {
        VersionListData? list;
        try { list = JsonSerializer.Deserialize<VersionListData>(json, Options); }
        catch (JsonException e) { throw new FrameworkException("Version list is invalid: " + e.Message, e); }
        if (list is null || list.Resources is null) throw new FrameworkException("Version list is invalid.");
        if (list.Format != VersionListData.CurrentFormat) throw new FrameworkException($"Version list format '{list.Format}' is not supported.");
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var r in list.Resources)
        {
            if (r is null || !ResourcePaths.IsSafeRelativePath(r.Name))
                throw new FrameworkException($"Version list names a resource outside the resource folder: '{r?.Name}'.");
            if (IsReservedName(r.Name)) throw new FrameworkException($"Version list names a reserved file: '{r.Name}'.");
            if (!names.Add(r.Name)) throw new FrameworkException($"Version list names resource '{r.Name}' twice.");
            if (r.Length < 0 || r.CompressedLength < 0) throw new FrameworkException($"Version list gives resource '{r.Name}' a negative length.");
            r.Groups ??= [];
        }
        return list;
    }

    public static LocalVersionListData ParseLocalList(ReadOnlySpan<byte> json)
    {
        var list = JsonSerializer.Deserialize<LocalVersionListData>(json, Options) ?? throw new FrameworkException("Local version list is invalid.");
        list.Resources ??= new();
        list.Resources.RemoveAll(r => r is null || !ResourcePaths.IsSafeRelativePath(r.Name) || IsReservedName(r.Name));
        return list;
    }

    /// <summary>The bookkeeping files and the temporary files of updates cannot be resources.</summary>
    public static bool IsReservedName(string name) =>
        name is UpdatableListFileName or LocalListFileName or PackageListFileName or VersionInfoFileName
        || name.EndsWith(".update", StringComparison.Ordinal) || name.EndsWith(".verify", StringComparison.Ordinal)
        || name.EndsWith(".download", StringComparison.Ordinal);

    public static byte[] Compress(ReadOnlySpan<byte> data)
    {
        using var output = new MemoryStream();
        using (var gzip = new GZipStream(output, CompressionLevel.Optimal, leaveOpen: true)) gzip.Write(data);
        return output.ToArray();
    }

    public static byte[] Decompress(ReadOnlySpan<byte> data, long expectedLength)
    {
        using var input = new MemoryStream(data.ToArray());
        using var gzip = new GZipStream(input, CompressionMode.Decompress);
        using var output = new MemoryStream(expectedLength is > 0 and < int.MaxValue ? (int)expectedLength : 0);
        var buffer = new byte[81920];
        int read;
        while ((read = gzip.Read(buffer, 0, buffer.Length)) > 0)
        {
            output.Write(buffer, 0, read);
            // A bomb or a wrong file: stop as soon as it outgrows what the list promised.
            if (output.Length > expectedLength) throw new FrameworkException("Decompressed data is longer than expected.");
        }
        return output.ToArray();
    }
}
