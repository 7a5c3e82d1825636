namespace Trovala.Backend.Platform;

/// <summary>Finds the seed folder "assets/backend" beside the program, or in the nearest folder above it that has one.</summary>
public static class SeedLocator
{
    public const string RelativePath = "assets/backend";

    public static string Find(string? start = null)
    {
        foreach (var origin in new[] { start ?? AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(origin); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, RelativePath);
                if (File.Exists(Path.Combine(candidate, Seed.ServerSettings.FileName)))
                    return candidate;
            }
        }
        throw new Seed.PlatformSeedException($"No \"{RelativePath}\" folder was found beside the program or above it.");
    }

    /// <summary>The user's data folder for the platform's database when none is given.</summary>
    public static string DefaultDataFolder() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create),
            "Trovala", "platform");
}
