using Microsoft.AspNetCore.Http;

namespace Trovala.Backend.Platform.Http;

/// <summary>
/// "/cdn/{path}": the files of the seed's "cdn" folder (the image-ad pictures), as a CDN serves them: public,
/// no project headers, regular files under that folder only, the content type by extension, else 404. The path
/// is the caller's text, so it passes the same rule as the client's cache paths before it touches the disk.
/// </summary>
internal sealed class CdnRoutes(PlatformState platform)
{
    public const string Prefix = "/cdn/";
    public const string Pattern = "/cdn/{**path}";
    public const string FolderName = "cdn";

    private static readonly Dictionary<string, string> ContentTypes = new(StringComparer.OrdinalIgnoreCase)
    {
        [".png"] = "image/png",
        [".jpg"] = "image/jpeg",
        [".jpeg"] = "image/jpeg",
        [".json"] = "application/json",
        [".txt"] = "text/plain; charset=utf-8",
    };

    public string Folder { get; } = Path.GetFullPath(Path.Combine(platform.Seed.Folder, FolderName));

    public async Task Serve(HttpContext context)
    {
        var path = context.Request.RouteValues["path"] as string;
        if (FileOf(Folder, path) is not { } file) throw NotFound();
        byte[] bytes;
        try
        {
            bytes = await File.ReadAllBytesAsync(file, context.RequestAborted);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw NotFound();
        }
        context.Response.StatusCode = 200;
        context.Response.ContentType = ContentTypes.GetValueOrDefault(Path.GetExtension(file), "application/octet-stream");
        context.Response.ContentLength = bytes.Length;
        await context.Response.Body.WriteAsync(bytes, context.RequestAborted);
    }

    /// <summary>
    /// The regular file a CDN path names, or none: empty, rooted, with a drive, a backslash, a control character,
    /// an empty, "." or ".." segment, outside the folder once resolved, missing, a folder or a link.
    /// </summary>
    public static string? FileOf(string folder, string? path)
    {
        if (!IsSafeRelativePath(path)) return null;
        var root = Path.GetFullPath(folder);
        var prefix = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        var full = Path.GetFullPath(Path.Combine(root, path!));
        if (!full.StartsWith(prefix, StringComparison.Ordinal)) return null;
        var info = new FileInfo(full);
        if (!info.Exists || info.LinkTarget is not null || (info.Attributes & (FileAttributes.Directory | FileAttributes.Device)) != 0) return null;
        return full;
    }

    private static bool IsSafeRelativePath(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > 1024) return false;
        if (name[0] == '/' || name.Contains('\\') || name.Contains(':')) return false;
        foreach (var c in name)
            if (char.IsControl(c)) return false;
        foreach (var segment in name.Split('/'))
            if (segment.Length == 0 || segment == "." || segment == "..") return false;
        return true;
    }

    private static PlatformRequestException NotFound() => new(404, PlatformRequestException.CodeNotFound, "No such file.");
}
