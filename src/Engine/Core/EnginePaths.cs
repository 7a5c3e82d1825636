namespace Trovala.Engine.Core;

public static class EnginePaths
{
    public const string ProductFolderName = "Trovala";

    /// <summary>The user's data folder: $XDG_DATA_HOME/Trovala, else ~/.local/share/Trovala.</summary>
    public static string DefaultUserDataFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, ProductFolderName);
    }

    /// <summary>
    /// The shipped assets folder: "assets" beside the program, else the first "assets" folder found walking up
    /// from it (running from a source checkout).
    /// </summary>
    public static string FindAssetsFolder()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        for (var d = dir; d is not null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "assets");
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("The game's assets folder was not found beside the program.");
    }
}
