using System.Security.Cryptography;

namespace Trovala.Backend.Platform.Signing;

/// <summary>
/// The key the sign-in provider stand-ins sign with and the platform checks: made at random on the first start
/// and kept in the data folder, owner-only, so that no copy of it ships with the client (a key the client holds
/// lets anyone holding the client sign in as any linked player).
/// </summary>
public static class SignInKeyFile
{
    public const string FileName = "sign_in_stand_in.key";
    public const int KeyBytes = 32;

    /// <summary>The lock file beside the key that starts making the key take turns on.</summary>
    public const string LockFileName = "sign_in_stand_in.lock";

    /// <summary>The folder's key, made now when it has none (or an unusable one).</summary>
    public static byte[] LoadOrCreate(string dataFolder) => LoadOrCreate(dataFolder, FileName, LockFileName);

    /// <summary>A key of the data folder under its own file name, made the same way.</summary>
    internal static byte[] LoadOrCreate(string dataFolder, string fileName, string lockFileName)
    {
        Directory.CreateDirectory(dataFolder);
        var path = Path.Combine(dataFolder, fileName);
        if (TryRead(path) is { } existing)
            return existing;
        // Starts over one folder can race to make the key: they take turns under a lock file, so the first key in
        // stays and a later start reads it instead of replacing it under a process that already signs with it.
        using var turn = TakeTurn(Path.Combine(dataFolder, lockFileName));
        if (TryRead(path) is { } made)
            return made;
        var key = RandomNumberGenerator.GetBytes(KeyBytes);
        var text = Convert.ToBase64String(key);
        // Written beside the final name and moved in, so a reader never sees half a key; the file is made
        // owner-only before the key is in it.
        var temporary = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows())
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var stream = new FileStream(temporary, options))
            using (var writer = new StreamWriter(stream))
                writer.Write(text);
            File.Move(temporary, path, overwrite: true);
            return key;
        }
        finally
        {
            File.Delete(temporary);
        }
    }

    private static FileStream TakeTurn(string lockPath)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (true)
        {
            try
            {
                var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.None };
                if (!OperatingSystem.IsWindows())
                    options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
                return new FileStream(lockPath, options);
            }
            catch (IOException) when (DateTime.UtcNow < deadline)
            {
                Thread.Sleep(10);
            }
        }
    }

    private static byte[]? TryRead(string path)
    {
        try
        {
            var key = Convert.FromBase64String(File.ReadAllText(path).Trim());
            return key.Length >= 16 ? key : null;
        }
        catch (Exception e) when (e is FileNotFoundException or FormatException)
        {
            return null;
        }
    }
}
