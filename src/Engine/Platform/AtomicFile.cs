namespace Trovala.Engine.Platform;

/// <summary>
/// Replaces a file in one step, so a crash or a full disk never leaves it half written: the bytes go to a
/// temporary file of its own beside it (".{name}.{unique}.tmp", so two writers never share one), are flushed
/// to disk, and the temporary file is renamed over the old one; readers see the old content or the new, never
/// a mix. Temporary files that a dead write left behind are removed by a later write of the same file.
/// </summary>
public static class AtomicFile
{
    public const string TemporarySuffix = ".tmp";

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    // Older than any write in progress could be.
    private static readonly TimeSpan LeftoverAge = TimeSpan.FromMinutes(1);

    /// <param name="ownerOnly">Create the file readable and writable by its owner only (0600 on Unix), for files holding session data or secrets.</param>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, bool ownerOnly = false)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full)!;
        var name = Path.GetFileName(full);
        Directory.CreateDirectory(folder);
        var temp = Path.Combine(folder, $".{name}.{Guid.NewGuid():N}{TemporarySuffix}");
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (ownerOnly && !OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerOnly;
        try
        {
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            // The create mode is narrowed by the umask only; this also covers a umask-free file system.
            if (ownerOnly && !OperatingSystem.IsWindows()) File.SetUnixFileMode(temp, OwnerOnly);
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        RemoveLeftovers(folder, name);
    }

    public static void WriteAllText(string path, string text, bool ownerOnly = false) =>
        WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text), ownerOnly);

    /// <summary>Deletes a file if it is there; a file that cannot be deleted is left.</summary>
    public static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private static void RemoveLeftovers(string folder, string name)
    {
        try
        {
            // "{name}.tmp" is where earlier versions wrote theirs, one at a time.
            TryDelete(Path.Combine(folder, name + TemporarySuffix));
            var cutoff = DateTime.UtcNow - LeftoverAge;
            foreach (var file in Directory.EnumerateFiles(folder, $".{name}.*{TemporarySuffix}"))
                if (File.GetLastWriteTimeUtc(file) < cutoff) TryDelete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only tidying: the write itself has succeeded.
        }
    }
}
