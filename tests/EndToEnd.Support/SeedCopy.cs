using System.Text.Json.Nodes;
using Trovala.Backend.Platform;

namespace Trovala.EndToEnd.Support;

/// <summary>A copy of the shipped stand-in seed in a test's folder, with some of its JSON files changed by the test.</summary>
internal static class SeedCopy
{
    /// <summary>
    /// Copies the seed into <paramref name="dataFolder"/>'s "seed" folder, lets <paramref name="edits"/> change the
    /// named files (file name, then the edit of its root), and returns the copy's folder.
    /// </summary>
    public static string Make(string dataFolder, params (string File, Action<JsonNode> Edit)[] edits)
    {
        var source = SeedLocator.Find();
        var seed = Path.Combine(dataFolder, "seed");
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(seed, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
        foreach (var (name, edit) in edits)
        {
            var path = Path.Combine(seed, name);
            var root = JsonNode.Parse(File.ReadAllText(path))!;
            edit(root);
            File.WriteAllText(path, root.ToJsonString());
        }
        return seed;
    }
}
