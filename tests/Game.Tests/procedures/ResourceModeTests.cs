/*
 * Checks which resource steps start-up takes in updatable, package and editor mode, and where it
 * stops when a step fails. Most tests start a StartupRig with seeded hot-update or forced-update
 * entries, run it to a named procedure and compare the visited list. Those that download use a
 * LoopbackCdn and the Updatable helper, which puts two tables in the local assets folder and
 * leaves the rest to be fetched. Tests of a halt run extra frames after the failure to show that
 * start-up does not move on.
 */
using Trovala.Engine.Core;
using Trovala.Framework.Resources;
using Trovala.Lobby.Forms;
using Trovala.Shell;
using Trovala.Shell.GameData;
using Trovala.Shell.Hub;
using Trovala.Shell.Procedures;

namespace Trovala.Tests.Procedures;

[Collection(ProcessSingletons.Name)]
public sealed class ResourceModeTests
{
    /// <summary>
    /// Tables copied to the local assets before start-up; they come from the CDN's own source, so
    /// they count as current and must not be requested. UIForm.bytes is not among them and has to
    /// be downloaded.
    /// </summary>
    private static readonly string[] Shipped = ["GameMain/DataTables/Scene.bytes", "GameMain/DataTables/UIGroup.bytes"];

    /// <summary>Updatable mode against the CDN: installed 1.0.5, the entries of the version-choice fault, a partial local copy.</summary>
    private static async Task<StartupRig> Updatable(LoopbackCdn cdn, TempFolder assets, string installed = "1.0.5",
        Action<string>? seed = null, bool gameAnalytics = false)
    {
        foreach (var name in Shipped)
        {
            var target = Path.Combine(assets.Path, name);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(Path.Combine(cdn.Source, name), target, true);
        }
        return await StartupRig.StartAsync(new StartupRigOptions
        {
            ResourceMode = ResourceMode.Updatable,
            InstalledVersion = installed,
            EditSeed = s =>
            {
                // For 1.0.5 the entries ending in 9 and 12 fit. Compared as numbers 12 wins,
                // though as text "9" sorts after "12"; 1_0_6_15 is higher but belongs to another
                // version. The fitting entry is the one that points to the CDN's path.
                LoopbackCdn.WriteHotUpdateEntries(s, ("1_0_4_10", "v104"), ("1_0_5_9", "v105_9"), ("1_0_5_12", cdn.EntryPath), ("1_0_6_15", "v106"));
                // Runs after the entries are written, so a caller's seed can build on or change
                // them.
                seed?.Invoke(s);
            },
            Server = o => o.CdnRoot = cdn.Server.BaseUri,
            Game = g => g.AssetsFolder = assets.Path,
            GameAnalytics = gameAnalytics,
        });
    }

    [Fact]
    public async Task Updatable_mode_picks_the_numerically_newest_entry_fetches_the_list_and_the_missing_base_resources_then_signs_in()
    {
        using var cdn = new LoopbackCdn();
        using var assets = new TempFolder();
        await using var rig = await Updatable(cdn, assets, gameAnalytics: true);
        var progress = new List<float>();

        // Stopping here gives access to the download form while it exists; its closing is checked
        // further down.
        rig.RunUntilProcedure<ProcedureUpdateResources>();
        var update = rig.Procedure<ProcedureUpdateResources>();
        Assert.NotNull(update.UpdateResourceForm);
        var screen = update.UpdateResourceForm!;
        // The condition is evaluated again and again while frames run, which makes it a place to
        // sample the progress.
        rig.RunUntil(() => { progress.Add(update.LastProgress); return rig.Is<ProcedurePreload>() || rig.Is<ProcedureLogin>(); });
        rig.RunUntilProcedure<ProcedureLogin>();

        Assert.Equal(
            ["ProcedureLaunch", "ProcedureSplash", "ProcedureGetSSettings", "ProcedureCheckForceUpdateVersion", "ProcedureCheckVersion",
             "ProcedureUpdateVersion", "ProcedureVerifyResources", "ProcedureCheckResources", "ProcedureUpdateResources",
             "ProcedurePreload", "ProcedureLogin"],
            rig.Visited);
        Assert.Equal("1_0_5_12", rig.Procedure<ProcedureCheckVersion>().ChosenEntry!.File);
        Assert.Equal(1, cdn.Server.RequestCount(cdn.PathOf("Version.txt")));
        Assert.All(Shipped, name => Assert.Equal(0, cdn.Server.RequestCount(cdn.ResourcePathOf(name))));
        Assert.Equal(1f, update.LastProgress);
        // The samples equal their own sorted copy, so progress never fell during the download.
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.False(screen.IsAlive);
        Assert.Equal(12, GameEntry.Resource!.InternalResourceVersion);
        Assert.True(GameEntry.Resource.GetResourceGroup("Base")!.Ready);
        // Start-up fetches the base group; the machine's group is left until the machine is
        // chosen.
        Assert.False(GameEntry.Resource.GetResourceGroup("MachineDedize")!.Ready);
        Assert.True(GameEntry.Data!.GetData<DataUI>().GetAllUIGroupData().Length > 0);

        rig.SignInAsGuest();
        rig.RunUntilProcedure<ProcedureLobby>();
        // Listed in the order in which they must be sent.
        var wanted = new[] { AENConst.launch, AENConst.hot_assets_start, AENConst.hot_assets_end, AENConst.sign_up, AENConst.enter_lobby };
        rig.RunUntil(() => wanted.All(rig.EventLogNames().Contains));
        var sent = ((Trovala.Lobby.Analytics.EventLogAttributionHelper)GameEntry.Analytics!.Helper!).Sdk!.Records.Select(r => r.Name);
        // Filtering keeps order and repeats, so an event sent twice or out of turn fails the
        // comparison.
        Assert.Equal(wanted, sent.Where(wanted.Contains));
    }

    [Fact]
    public async Task A_second_start_with_a_current_version_list_fetches_nothing_and_goes_from_the_check_to_the_preload()
    {
        using var cdn = new LoopbackCdn();
        using var assets = new TempFolder();
        await using var rig = await Updatable(cdn, assets);
        rig.RunUntilProcedure<ProcedureLogin>();
        // Taken after the first start has fetched its resources; an equal count after the restart
        // means that not even the version list was requested again.
        var requests = cdn.Server.RequestedPaths.Count;

        rig.RestartGame();
        rig.RunUntilProcedure<ProcedureLogin>();

        Assert.Equal(requests, cdn.Server.RequestedPaths.Count);
        // Compared with a first start, ProcedureUpdateVersion and ProcedureUpdateResources are
        // missing: the list is current and nothing is left to fetch.
        Assert.Equal(
            ["ProcedureLaunch", "ProcedureSplash", "ProcedureGetSSettings", "ProcedureCheckForceUpdateVersion", "ProcedureCheckVersion",
             "ProcedureVerifyResources", "ProcedureCheckResources", "ProcedurePreload", "ProcedureLogin"],
            rig.Visited);
    }

    /// <summary>
    /// Bytes that fail the hash check are not kept in the data folder, the end event is not sent,
    /// and the download screen stays open.
    /// </summary>
    [Fact]
    public async Task A_resource_whose_bytes_do_not_match_its_hash_leaves_the_start_up_on_the_download_screen()
    {
        using var cdn = new LoopbackCdn();
        using var assets = new TempFolder();
        cdn.Server.ServeWrongBody(cdn.ResourcePathOf("GameMain/DataTables/UIForm.bytes"));
        using var log = EngineLog.Capture();
        await using var rig = await Updatable(cdn, assets);

        rig.RunUntilProcedure<ProcedureUpdateResources>();
        rig.RunUntil(() => log.At(LogLevel.Error).Any(l => l.Contains("Update resources complete with errors.")));
        // The error has been logged by now; the extra frames show that start-up does not go on
        // afterwards.
        rig.RunFrames(60);

        Assert.True(rig.Is<ProcedureUpdateResources>());
        Assert.True(rig.Procedure<ProcedureUpdateResources>().UpdateResourceForm!.IsAlive);
        Assert.Contains(log.At(LogLevel.Error), l => l.Contains("Update resource 'GameMain/DataTables/UIForm.bytes' failure from"));
        Assert.False(File.Exists(Path.Combine(rig.DataFolder, "Resources", "GameMain", "DataTables", "UIForm.bytes")));
        Assert.DoesNotContain(AENConst.hot_assets_end, rig.Analytics.Names);
    }

    /// <summary>
    /// The bytes of the broken attempt have to leave the count before the retry, or the sum would
    /// pass the total. Progress may therefore fall back, so the samples are held to the range 0 to
    /// 1 and not to a rising order.
    /// </summary>
    [Fact]
    public async Task A_resource_cut_off_once_is_fetched_again_and_counted_from_nothing_so_progress_still_ends_at_one()
    {
        using var cdn = new LoopbackCdn();
        using var assets = new TempFolder();
        var path = cdn.ResourcePathOf("GameMain/DataTables/UIForm.bytes");
        cdn.Server.DropConnectionMidBody(path, times: 1);
        await using var rig = await Updatable(cdn, assets);
        rig.RunUntilProcedure<ProcedureUpdateResources>();
        var update = rig.Procedure<ProcedureUpdateResources>();
        var seen = new List<float>();

        rig.RunUntil(() => { seen.Add(update.LastProgress); return rig.Is<ProcedureLogin>(); });

        Assert.Equal(2, cdn.Server.RequestCount(path));
        Assert.Equal(1f, update.LastProgress);
        Assert.All(seen, p => Assert.InRange(p, 0f, 1f));
    }

    /// <summary>
    /// The first case offers an entry for 1.0.6 alone. The second is split at the spaces into three
    /// unusable names: one without a fourth number, one without numbers, and one with a letter
    /// among them.
    /// </summary>
    [Theory]
    [InlineData("1_0_6_15")]
    [InlineData("1_0_5 bad_name 1_0_x_2")]
    public async Task Without_a_fitting_or_readable_hot_update_entry_the_start_up_goes_on_with_the_local_resources(string files)
    {
        using var log = EngineLog.Capture();
        await using var rig = await StartupRig.StartAsync(new StartupRigOptions
        {
            ResourceMode = ResourceMode.Updatable,
            InstalledVersion = "1.0.5",
            EditSeed = s => LoopbackCdn.WriteHotUpdateEntries(s, files.Split(' ').Select(f => (f, f)).ToArray()),
        });

        rig.ReachLobbyAsGuest();

        Assert.Contains("ProcedureCheckVersion", rig.Visited);
        // Without a chosen entry there is no list to fetch or compare, so both steps are passed
        // over and the lobby is reached on local resources.
        Assert.DoesNotContain("ProcedureUpdateVersion", rig.Visited);
        Assert.DoesNotContain("ProcedureCheckResources", rig.Visited);
        Assert.Contains(log.At(LogLevel.Warning), l => l.Contains("No hot-update entry fits the installed version '1.0.5'"));
    }

    /// <summary>
    /// The request itself succeeds but its body cannot be parsed, so the failure comes from reading
    /// the description and not from the network.
    /// </summary>
    [Fact]
    public async Task A_version_description_that_is_not_one_is_logged_and_holds_the_start_up_on_the_check()
    {
        using var cdn = new LoopbackCdn();
        using var assets = new TempFolder();
        cdn.Server.ServeWrongBody(cdn.PathOf("Version.txt"), "not a version description"u8.ToArray());
        using var log = EngineLog.Capture();
        await using var rig = await Updatable(cdn, assets);

        rig.RunUntil(() => log.At(LogLevel.Error).Any(l => l.Contains("Parse VersionInfo failure.")));
        rig.RunFrames(30);

        Assert.True(rig.Is<ProcedureCheckVersion>());
        Assert.True(rig.Current!.UseNativeDialog);
    }

    [Fact]
    public async Task A_failed_hot_update_list_holds_the_start_up_on_the_check()
    {
        await using var rig = await StartupRig.StartAsync(new StartupRigOptions
        {
            ResourceMode = ResourceMode.Updatable, InstalledVersion = "1.0.5",
        });
        // Set after the rig has started but before frames are run to the check, so the list
        // request meets the refusal.
        rig.Faults.Refuse("/ext/hot-update/assets/get", 503);

        rig.RunUntilProcedure<ProcedureCheckVersion>();
        rig.RunFrames(120);

        Assert.True(rig.Is<ProcedureCheckVersion>());
        // The start event goes out before the list is known, so a failed list still leaves it
        // recorded.
        Assert.Contains(AENConst.hot_assets_start, rig.Analytics.Names);
    }

    /// <summary>
    /// Here hot_assets_end is sent without a hot_assets_start before it, so the two events do not
    /// come in pairs in this mode.
    /// </summary>
    [Fact]
    public async Task Editor_mode_skips_every_resource_step_and_still_sends_the_end_of_the_assets()
    {
        await using var rig = await StartupRig.StartAsync(new StartupRigOptions { EditorResourceMode = true });
        rig.RunUntilProcedure<ProcedureLogin>();

        Assert.Equal(["ProcedureLaunch", "ProcedureSplash", "ProcedureGetSSettings", "ProcedurePreload", "ProcedureLogin"], rig.Visited);
        Assert.Contains(AENConst.hot_assets_end, rig.Analytics.Names);
        Assert.DoesNotContain(AENConst.hot_assets_start, rig.Analytics.Names);
    }

    /// <summary>
    /// An equal version passes. 1.10.0 passes too, because 10 is greater than 2 as a number
    /// although "1.10.0" sorts before "1.2.0" as text.
    /// </summary>
    [Theory]
    [InlineData("1.1.9", true)]
    [InlineData("1.2.0", false)]
    [InlineData("1.10.0", false)]
    public async Task A_forced_update_to_1_2_0_stops_an_older_installation_behind_the_dialog(string installed, bool stops)
    {
        await using var rig = await StartupRig.StartAsync(new StartupRigOptions
        {
            ResourceMode = ResourceMode.Updatable,
            InstalledVersion = installed,
            EditSeed = s => LoopbackCdn.WriteForceUpdate(s, true, "1.2.0"),
        });

        rig.RunUntilProcedure<ProcedureCheckForceUpdateVersion>();
        // Time enough for an allowed version to move on to ProcedureCheckVersion, and for a
        // stopped one to show that it stays.
        rig.RunFrames(60);

        Assert.Equal(stops, rig.Is<ProcedureCheckForceUpdateVersion>());
        Assert.Equal(stops, rig.World.FindObjectOfType<DialogForceUpdateForm>() is not null);
        if (!stops) Assert.Contains("ProcedureCheckVersion", rig.Visited);
    }

    /// <summary>
    /// The cases take away one condition each: a readable version ("abc" is none), the switch being
    /// on, and updatable mode. The version 9.0.0 is above the installed 1.0.5, so it would
    /// otherwise force an update.
    /// </summary>
    [Theory]
    [InlineData(true, "abc", ResourceMode.Updatable, "ProcedureCheckVersion")]
    [InlineData(false, "9.0.0", ResourceMode.Updatable, "ProcedureCheckVersion")]
    [InlineData(true, "9.0.0", ResourceMode.Package, "ProcedureInitResources")]
    public async Task No_update_is_forced_when_it_is_off_unreadable_or_in_package_mode(bool on, string forced, ResourceMode mode, string next)
    {
        await using var rig = await StartupRig.StartAsync(new StartupRigOptions
        {
            ResourceMode = mode,
            InstalledVersion = "1.0.5",
            EditSeed = s => LoopbackCdn.WriteForceUpdate(s, on, forced),
        });

        rig.RunUntil(() => rig.Visited.Contains(next));

        Assert.Null(rig.World.FindObjectOfType<DialogForceUpdateForm>());
        // Package mode never visits the forced-update check, while the two updatable cases visit
        // it and pass through.
        Assert.Equal(mode == ResourceMode.Package, !rig.Visited.Contains("ProcedureCheckForceUpdateVersion"));
    }
}
