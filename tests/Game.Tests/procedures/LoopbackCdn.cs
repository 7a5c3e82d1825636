using System.Text.Json.Nodes;
using Trovala.Engine.Core;
using Trovala.Framework.Resources;
using Trovala.Platform;
using Trovala.Shell;
using Trovala.Shell.Procedures;
using Trovala.TestSupport;

namespace Trovala.Tests.Procedures;

/// <summary>
/// A CDN on loopback for updatable mode: the game's data tables (group "Base") and the machine descriptors (each
/// in its machine's group), built as a hot-update folder with its version list and "Version.txt", served by the
/// test-support HTTP server. The hot-update entries of the stand-in's seed point at it.
/// </summary>
public sealed class LoopbackCdn : IDisposable
{
    private readonly TempFolder _folder = new();

    public LoopbackCdn(string entryPath = "v105_12", int resourceVersion = 12, string gameVersion = "1.0.5")
    {
        EntryPath = entryPath;
        Source = Path.Combine(_folder.Path, "source");
        Root = Path.Combine(_folder.Path, "cdn");
        var tables = Path.Combine(EnginePaths.FindAssetsFolder(), "GameMain", "DataTables");
        var target = Path.Combine(Source, "GameMain", "DataTables");
        Directory.CreateDirectory(target);
        foreach (var file in Directory.EnumerateFiles(tables, "*.bytes")) File.Copy(file, Path.Combine(target, Path.GetFileName(file)));
        MachineScenes.WriteDescriptors(Source);
        PlatformFolder = Path.Combine(Root, entryPath, DeviceExtension.GetPlatform());
        Build = UpdatableResourceBuilder.Build(Source, PlatformFolder, resourceVersion, gameVersion, GroupsOf);
        Server = new LoopbackHttpServer(Root);
    }

    public string EntryPath { get; }
    public string Source { get; }
    public string Root { get; }
    public string PlatformFolder { get; }
    public UpdatableResourceBuilder.BuildResult Build { get; }
    public LoopbackHttpServer Server { get; }

    /// <summary>The server path of a file below the entry's platform folder.</summary>
    public string PathOf(string name) => EntryPath + "/" + DeviceExtension.GetPlatform() + "/" + name;

    /// <summary>The server path of a resource as the version list names it.</summary>
    public string ResourcePathOf(string resourceName)
    {
        var entry = Build.VersionList.Resources.Single(r => r.Name == resourceName);
        return PathOf(ResourcePaths.RemoteResourceName(entry.Name, entry.HashCode));
    }

    public static IReadOnlyList<string> GroupsOf(string name) =>
        name.StartsWith("GameMain/DataTables/", StringComparison.Ordinal) ? [ProcedureCheckResources.BaseGroupName] : MachineScenes.GroupsOf(name);


    /// <summary>Writes the hot-update entries ("file", "path") into a seed folder.</summary>
    public static void WriteHotUpdateEntries(string seedFolder, params (string File, string Path)[] entries)
    {
        var list = new JsonArray();
        foreach (var (file, path) in entries)
            list.Add(new JsonObject { ["file"] = file, ["path"] = path, ["is_append_cdn"] = true, ["unzip"] = false });
        File.WriteAllText(Path.Combine(seedFolder, "hot_update.json"), new JsonObject { ["hot_update_assets"] = list }.ToJsonString());
    }

    /// <summary>Switches forced updates on or off in a seed folder's settings.</summary>
    public static void WriteForceUpdate(string seedFolder, bool on, string version)
    {
        var path = Path.Combine(seedFolder, "settings.json");
        var settings = JsonNode.Parse(File.ReadAllText(path))!;
        var android = settings["gameBasicDetails"]!["version"]!["android_version"]!;
        android["force_update_game"] = on;
        android["force_update_game_version"] = version;
        File.WriteAllText(path, settings.ToJsonString());
    }

    public void Dispose()
    {
        Server.Dispose();
        _folder.Dispose();
    }
}
