using Trovala.Engine.Platform;
using Trovala.Framework;
using Trovala.Framework.Resources;
using Trovala.Shell;

// Writes the machine descriptors and the package list "ResourceList.json" of the assets folder, which names
// every machine's resource group. "--check" only reports whether the committed files are current.
// Usage (from the repository root): dotnet run --project tools/ResourceListBuilder [-- --assets DIR] [--check]
var check = args.Contains("--check");
var assetsIndex = Array.IndexOf(args, "--assets");
var assets = Path.GetFullPath(assetsIndex >= 0 && assetsIndex + 1 < args.Length ? args[assetsIndex + 1] : "assets");
if (!Directory.Exists(assets))
{
    Console.Error.WriteLine("usage: ResourceListBuilder [--assets DIR] [--check]  (run from the repository root)");
    return 64;
}
var listPath = Path.Combine(assets, VersionListFiles.PackageListFileName);

if (check)
{
    var stale = !PackageList.IsCurrent(assets);
    Console.WriteLine(stale ? "The package resource list is out of date." : "The package resource list is current.");
    return stale ? 1 : 0;
}

MachineScenes.WriteDescriptors(assets);
AtomicFile.WriteAllBytes(listPath, VersionListFiles.ToJsonBytes(MachineScenes.DescribePackage(assets)));
Console.WriteLine($"Wrote {MachineScenes.Names.Count} machine descriptors and {VersionListFiles.PackageListFileName}.");
return 0;

internal static class PackageList
{
    public static bool IsCurrent(string assets)
    {
        var listPath = Path.Combine(assets, VersionListFiles.PackageListFileName);
        if (!File.Exists(listPath)) return false;
        foreach (var name in MachineScenes.Names)
        {
            var path = ResourcePaths.Combine(assets, MachineScenes.DescriptorName(name));
            if (path is null || !File.Exists(path) || File.ReadAllText(path) != MachineScenes.DescriptorText(name)) return false;
        }
        return File.ReadAllBytes(listPath).AsSpan().SequenceEqual(VersionListFiles.ToJsonBytes(MachineScenes.DescribePackage(assets)));
    }
}
