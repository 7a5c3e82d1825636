/*
 * Drives the real start-up and machine-load procedures against a loopback CDN to check what
 * happens when the scene group of a machine still has to be downloaded. Each test sets up its CDN
 * faults or delays first, then lets InLobby start the rig and bring it to the lobby with the group
 * not ready. From there it selects the machine, steps frames until a procedure or condition is
 * reached, and reads the outcome from visited procedures, analytics names, request counts and the
 * static GameEntry. Disposal runs in reverse, so the rig stops before the folder and server it
 * uses.
 */
using Trovala.Engine.Core;
using Trovala.Framework.Resources;
using Trovala.Shell;
using Trovala.Shell.Forms;
using Trovala.Shell.Hub;
using Trovala.Shell.Procedures;
using Trovala.Toolkit.Utilities;

namespace Trovala.Tests.Procedures;

/// <summary>Machines whose scene group must be fetched first (updatable mode against the loopback CDN).</summary>
[Collection(ProcessSingletons.Name)]
public sealed class MachineDownloadTests
{
    private const int Dedize = 1;
    private static readonly string DedizeScene = AssetUtility.GetSceneAsset("MachineDedize");
    /// <summary>
    /// The resource of the machine's group whose CDN path the tests fail, delay or count; one
    /// request for it stands for one download of the group.
    /// </summary>
    private static readonly string Descriptor = MachineScenes.DescriptorName("MachineDedize");

    /// <summary>
    /// Brings a rig to the lobby with base resources in place and the machine's group still
    /// missing. Faults must be set on the CDN before this call or before the machine is selected.
    /// </summary>
    private static async Task<StartupRig> InLobby(LoopbackCdn cdn, TempFolder assets)
    {
        // With the data tables already in the assets folder, start-up has no base resource to
        // fetch, which the ProcedureUpdateResources check below confirms.
        var tables = Path.Combine(assets.Path, "GameMain", "DataTables");
        Directory.CreateDirectory(tables);
        foreach (var file in Directory.EnumerateFiles(Path.Combine(cdn.Source, "GameMain", "DataTables")))
            File.Copy(file, Path.Combine(tables, Path.GetFileName(file)));
        var rig = await StartupRig.StartAsync(new StartupRigOptions
        {
            ResourceMode = ResourceMode.Updatable,
            InstalledVersion = "1.0.5",
            EditSeed = s => LoopbackCdn.WriteHotUpdateEntries(s, ("1_0_5_12", cdn.EntryPath)),
            Server = o => o.CdnRoot = cdn.Server.BaseUri,
            Game = g => g.AssetsFolder = assets.Path,
        });
        RigTemplates.RegisterMachine(rig.World.Assets, "MachineDedize");
        rig.ReachLobbyAsGuest();
        Assert.DoesNotContain("ProcedureUpdateResources", rig.Visited);
        // A group that was ready here would make the download tests pass through the plain load
        // path and prove nothing.
        Assert.False(GameEntry.Resource!.GetResourceGroup("MachineDedize")!.Ready);
        // Start-up has filled these lists too; emptying them lets the tests compare exact
        // sequences from the selection onwards.
        rig.Analytics.Calls.Clear();
        rig.Analytics.Names.Clear();
        rig.Visited.Clear();
        return rig;
    }

    [Fact]
    public async Task A_machine_whose_group_is_missing_downloads_it_then_loads_its_scene()
    {
        using var cdn = new LoopbackCdn();
        using var assets = new TempFolder();
        await using var rig = await InLobby(cdn, assets);

        rig.SelectMachine(Dedize);
        rig.RunUntilProcedure<ProcedureMachineEnter>();

        Assert.Equal([AENConst.machine_load_start, AENConst.machine_load_end, AENConst.machine_enter],
            rig.Analytics.Names.Where(n => n.StartsWith("machine_", StringComparison.Ordinal)));
        Assert.Equal(1, cdn.Server.RequestCount(cdn.ResourcePathOf(Descriptor)));
        Assert.True(GameEntry.Resource!.GetResourceGroup("MachineDedize")!.Ready);
        // The download is not a task of its own: the amount is 3, the same as for a machine whose
        // group is ready.
        Assert.Equal(3, rig.Procedure<ProcedureMachineLoad>().TaskAmount);
    }

    [Fact]
    public async Task A_failed_group_download_goes_back_to_the_lobby_with_machine_load_failure()
    {
        using var cdn = new LoopbackCdn();
        using var assets = new TempFolder();
        cdn.Server.FailWithStatus(cdn.ResourcePathOf(Descriptor), 404);
        await using var rig = await InLobby(cdn, assets);
        using var log = EngineLog.Capture();

        rig.SelectMachine(Dedize);
        // Waits for ProcedureLobbyBack first, because the rig is still in the lobby just after the
        // selection and a wait for ProcedureLobby alone could end at once.
        rig.RunUntil(() => rig.Visited.Contains("ProcedureLobbyBack"));
        rig.RunUntilProcedure<ProcedureLobby>();

        Assert.Equal(["ProcedureMachineLoad", "ProcedureLobbyBack", "ProcedureLobby"], rig.Visited);
        Assert.Contains(AENConst.machine_load_failure, rig.Analytics.Names);
        Assert.DoesNotContain(AENConst.machine_load_end, rig.Analytics.Names);
        // The text is matched as it is logged, with its double space and no gap after the machine
        // name.
        Assert.Contains(log.Lines, l => l.Message.Contains("OnUpdateResourcesComplete  Scene---MachineDedizeUpdate resources complete with errors."));
        Assert.Equal(0, FixtureMachine.Instances);
        Assert.False(GameEntry.UI!.HasUIForm(EnumUIForm.LoadingMachineForm));
    }

    [Fact]
    public async Task A_download_that_ends_after_the_player_left_loads_no_machine()
    {
        using var cdn = new LoopbackCdn();
        using var assets = new TempFolder();
        // The delay keeps the download running long enough for the player to leave between its
        // start and its end.
        cdn.Server.DelayResponse(cdn.ResourcePathOf(Descriptor), TimeSpan.FromMilliseconds(600));
        await using var rig = await InLobby(cdn, assets);

        rig.SelectMachine(Dedize);
        rig.RunUntil(() => rig.Analytics.Names.Contains(AENConst.machine_load_start));
        rig.LeaveMachine();
        rig.RunUntilProcedure<ProcedureLobby>();
        rig.RunUntil(() => GameEntry.Resource!.GetResourceGroup("MachineDedize")!.Ready, 3000);
        // The group is ready by now; the extra frames give a late scene load time to show itself
        // before the checks that none began.
        rig.RunFrames(30);

        Assert.Equal(0, FixtureMachine.Instances);
        Assert.False(GameEntry.Scene!.SceneIsLoaded(DedizeScene));
        Assert.False(GameEntry.Scene.SceneIsLoading(DedizeScene));
        Assert.True(rig.Is<ProcedureLobby>());
    }

    /// <summary>
    /// The second selection finds the group already updating, so it has to join the running
    /// download: one request, one start event and one end event for two selections, and a single
    /// machine created.
    /// </summary>
    [Fact]
    public async Task Choosing_the_machine_again_while_its_first_download_runs_waits_for_that_download()
    {
        using var cdn = new LoopbackCdn();
        using var assets = new TempFolder();
        cdn.Server.DelayResponse(cdn.ResourcePathOf(Descriptor), TimeSpan.FromMilliseconds(600));
        await using var rig = await InLobby(cdn, assets);
        using var log = EngineLog.Capture();

        rig.SelectMachine(Dedize);
        rig.RunUntil(() => rig.Analytics.Names.Contains(AENConst.machine_load_start));
        rig.LeaveMachine();
        rig.RunUntilProcedure<ProcedureLobby>();
        rig.SelectMachine(Dedize);
        rig.RunUntilProcedure<ProcedureMachineEnter>(3000);

        Assert.Contains(log.Lines, l => l.Message.Contains("There is already a resource group 'MachineDedize' being updated."));
        Assert.Single(rig.Analytics.Names, AENConst.machine_load_start);
        Assert.Single(rig.Analytics.Names, AENConst.machine_load_end);
        Assert.Equal(1, cdn.Server.RequestCount(cdn.ResourcePathOf(Descriptor)));
        Assert.Equal(1, FixtureMachine.Instances);
    }
}
