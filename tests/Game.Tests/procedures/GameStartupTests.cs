/*
 * Checks the assembled game: what start-up registers, what a restart rebuilds, and whether the
 * machines' groups, scenes and shipped files agree. Most tests drive a StartupRig by frames and
 * then read the static hubs GameEntry and Qarn, so they must not run beside other users of those.
 * The last test needs no running game and compares files in the assets folder with freshly
 * generated content.
 */
using Trovala.Audio;
using Trovala.Engine.Core;
using Trovala.Framework.Resources;
using Trovala.Platform;
using Trovala.Shell;
using Trovala.Shell.GameData;
using Trovala.Shell.Hub;
using Trovala.Shell.Procedures;
using Trovala.Toolkit.LocalTexts;
using Trovala.Toolkit.Popups;
using Trovala.Toolkit.Utilities;
using Trovala.Audio.Library;

namespace Trovala.Tests.Procedures;

[Collection(ProcessSingletons.Name)]
public sealed class GameStartupTests
{
    [Fact]
    public async Task The_game_registers_every_procedure_with_launch_first_and_the_start_scene_fills_the_hub()
    {
        await using var rig = await StartupRig.StartAsync();
        rig.RunFrames(2);

        var procedures = GameEntry.Procedure!;
        Assert.Equal(21, procedures.ProcedureTypes.Count);
        Assert.Equal(typeof(ProcedureLaunch), procedures.EntranceProcedureType);
        Assert.Equal(8, GameEntry.WebRequest!.AgentCount);
        Assert.Equal(ResourceMode.Package, GameEntry.Resource!.ResourceMode);
        Assert.All(GameSoundGroups.All, g => Assert.True(GameEntry.Sound!.HasSoundGroup(g.Name)));
        Assert.NotNull(Qarn.Instance);
        Assert.NotNull(SoundManager.Instance);
        Assert.True(Localization.isActive);
        Assert.NotNull(PopupManager.GetInstance());
        Assert.NotNull(GameEntry.User);
        Assert.Equal(GameStartup.StartSceneAssetName, rig.World.FindObjectOfType<GameEntry>()!.Owner.Scene!.AssetName);
        // Creates each procedure through its parameterless constructor just to read the flag. The
        // expected names follow the order of ProcedureTypes, so reordering that list can break
        // this check.
        var native = GameStartup.ProcedureTypes.Where(t => ((ProcedureBase)Activator.CreateInstance(t)!).UseNativeDialog).Select(t => t.Name);
        Assert.Equal(["ProcedureCheckForceUpdateVersion", "ProcedureCheckVersion", "ProcedureUpdateVersion"], native);
    }

    [Fact]
    public async Task A_framework_restart_builds_the_start_scene_again_and_runs_from_launch()
    {
        await using var rig = await StartupRig.StartAsync();
        rig.ReachLobbyAsGuest();
        var firstUser = GameEntry.User;
        // Without clearing, the wait below would end at once, since ProcedureLogin was already
        // visited on the way to the lobby, and index 0 would be the first launch.
        rig.Visited.Clear();

        GameEntry.Base!.Restart();
        rig.RunUntil(() => rig.Visited.Contains("ProcedureLogin"));

        Assert.Equal("ProcedureLaunch", rig.Visited[0]);
        Assert.NotSame(firstUser, GameEntry.User);
        // Exactly one of each shows that the old scene's objects are gone and do not live on
        // beside the new ones.
        Assert.Single(FindAll<GameEntry>(rig.World));
        Assert.Single(FindAll<Qarn>(rig.World));
    }

    [Fact]
    public async Task In_package_mode_every_configured_machine_has_a_ready_group_and_a_registered_scene()
    {
        await using var rig = await StartupRig.StartAsync();
        rig.ReachLobbyAsGuest();

        var machines = Qarn.Data.ConfigData!.GetMachinesData()!;
        // Keeps the loop from passing on an empty or shortened table.
        Assert.True(machines.Size() >= 11);
        for (var i = 0; i < machines.Size(); i++)
        {
            var scene = machines.GetQarnObject(i)!.GetUtfString(DataConst.machine_sence)!;
            // An unknown group gives null here, which fails the assertion just as a group that is
            // not ready does.
            Assert.True(GameEntry.Resource!.GetResourceGroup(scene)?.Ready, scene);
            Assert.True(rig.World.Assets.HasScene(AssetUtility.GetSceneAsset(scene)), scene);
            Assert.Contains(scene, MachineScenes.Names);
        }
    }

    [Fact]
    public void The_shipped_package_list_and_machine_descriptors_are_current()
    {
        var assets = EnginePaths.FindAssetsFolder();
        // Descriptors must match as text and the package list byte for byte, so even a change of
        // line endings or formatting counts as out of date.
        foreach (var name in MachineScenes.Names)
            Assert.Equal(MachineScenes.DescriptorText(name), File.ReadAllText(Path.Combine(assets, MachineScenes.DescriptorName(name))));
        var committed = File.ReadAllBytes(Path.Combine(assets, VersionListFiles.PackageListFileName));
        Assert.True(committed.AsSpan().SequenceEqual(VersionListFiles.ToJsonBytes(MachineScenes.DescribePackage(assets))),
            "assets/ResourceList.json is out of date: run `dotnet run --project tools/ResourceListBuilder` from the repository root.");
    }

    private static List<T> FindAll<T>(World world) where T : class
    {
        var list = new List<T>();
        world.FindObjectsOfType(list);
        return list;
    }
}
