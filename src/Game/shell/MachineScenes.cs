using System.Text;
using Trovala.Engine.Core;
using Trovala.Framework;
using Trovala.Framework.Resources;
using Trovala.Machine;
using Trovala.Toolkit.Utilities;

namespace Trovala.Shell;

/// <summary>
/// The machines' scenes by the names the platform configuration gives ("machine_sence"). Each scene's resource
/// group carries the same name and, in the shipped assets, holds the machine's descriptor file, so in package mode
/// every machine's group is known and ready. The names are the family descriptors' (<see cref="Machines.FamilyDescriptors"/>,
/// where each scene is registered).
/// </summary>
public static class MachineScenes
{
    /// <summary>Folder of the descriptor files below the assets folder.</summary>
    public const string DescriptorFolder = "GameMain/Machines";

    public const string PlaceholderObjectName = "Machine Placeholder";

    public static IReadOnlyList<string> Names => Machines.FamilyDescriptors.SceneNames;

    /// <summary>The resource name of a machine's descriptor ("GameMain/Machines/MachineDedize.json").</summary>
    public static string DescriptorName(string sceneName) => DescriptorFolder + "/" + sceneName + ".json";

    /// <summary>The descriptor's text: one line naming the scene and its group.</summary>
    public static string DescriptorText(string sceneName) =>
        "{\"scene\":\"" + sceneName + "\",\"group\":\"" + sceneName + "\",\"asset\":\"" + AssetUtility.GetSceneAsset(sceneName) + "\"}";

    /// <summary>The resource group a machine's descriptor belongs to (its own scene's), or none for other files.</summary>
    public static IReadOnlyList<string> GroupsOf(string resourceName)
    {
        foreach (var name in Names)
            if (resourceName == DescriptorName(name)) return [name];
        return [];
    }

    /// <summary>Writes every descriptor into an assets folder (tools, and the test CDNs).</summary>
    public static void WriteDescriptors(string assetsFolder)
    {
        foreach (var name in Names)
        {
            var path = ResourcePaths.Combine(assetsFolder, DescriptorName(name))!;
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, Encoding.UTF8.GetBytes(DescriptorText(name)));
        }
    }

    /// <summary>The package list of the shipped assets: the machine descriptors, each in its machine's group.</summary>
    public static VersionListData DescribePackage(string assetsFolder, string applicableGameVersion = "")
    {
        var list = new VersionListData { ApplicableGameVersion = applicableGameVersion };
        foreach (var name in Names)
        {
            var resource = DescriptorName(name);
            var path = ResourcePaths.Combine(assetsFolder, resource);
            if (path is null || !File.Exists(path)) throw new FrameworkException($"Machine descriptor '{resource}' is missing.");
            var bytes = File.ReadAllBytes(path);
            var hash = ResourceHash.Of(bytes);
            list.Resources.Add(new VersionListResource
            {
                Name = resource, Length = bytes.LongLength, HashCode = hash,
                CompressedLength = bytes.LongLength, CompressedHashCode = hash, Groups = [name],
            });
        }
        return list;
    }
}
