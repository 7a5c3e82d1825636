using Trovala.Shell.GameData;

namespace Trovala.Tools;

/// <summary>
/// Writes the binary data tables the game loads from the text tables people edit.
/// Usage (from the repository root): dotnet run --project tools/DataTableBuilder [-- --assets DIR] [--check]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var assets = "assets";
        var check = false;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--assets" when i + 1 < args.Length: assets = args[++i]; break;
                case "--check": check = true; break;
                default:
                    Console.Error.WriteLine("usage: DataTableBuilder [--assets DIR] [--check]");
                    return 2;
            }
        }
        try
        {
            var changed = DataTableBuilder.BuildFolder(Path.GetFullPath(assets), check);
            foreach (var name in changed)
                Console.WriteLine(check ? $"out of date: {name}" : $"written: {name}.bytes");
            if (changed.Count == 0) Console.WriteLine("binary tables are up to date");
            return check && changed.Count > 0 ? 1 : 0;
        }
        catch (Exception e) when (e is IOException or FormatException or InvalidOperationException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
    }
}
