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

    /// <summary>The folder's key, made now when it has none (or an unusable one).</summary>
    public static byte[] LoadOrCreate(string dataFolder)
    {
        Directory.CreateDirectory(dataFolder);
        var path = Path.Combine(dataFolder, FileName);
        for (var attempt = 0; attempt < 3; attempt++)
        {
            if (TryRead(path) is { } existing)
                return existing;
            var key = RandomNumberGenerator.GetBytes(KeyBytes);
            var text = Convert.ToBase64String(key);
            // Written beside the final name and moved in, so a second process never reads half a key; the file
            // is made owner-only before the key is in it.
            var temporary = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
            try
            {
                var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
                if (!OperatingSystem.IsWindows())
                    options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
                using (var stream = new FileStream(temporary, options))
                using (var writer = new StreamWriter(stream))
                    writer.Write(text);
                if (TryRead(path) is not null)
                    continue;
                File.Move(temporary, path, overwrite: true);
                return key;
            }
            finally
            {
                File.Delete(temporary);
            }
        }
        return TryRead(path) ?? throw new IOException("The sign-in key file can not be written.");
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
