/*
 * Checks the way from the lobby into a machine, between machines and back, with scenes that need
 * no download. InLobby registers fixture machines, signs in as a guest and clears the records, so
 * each test sees its own navigation alone. Tests then select, change or leave a machine, step
 * frames, and compare visited procedures, open forms, scenes and analytics. A load finishes after
 * three tasks: the scene, the machine's connection and its login; fixtures that withhold the last
 * two hold the load open. The nested TournamentConnection replaces the lobby-wide connection where
 * its pumping or events matter.
 */
using Trovala.Live.Tournament;
using Trovala.Engine.Core;
using Trovala.Framework;
using Trovala.Framework.Events;
using Trovala.Framework.Resources;
using Trovala.Live;
using Trovala.Shell;
using Trovala.Shell.Forms;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Shell.Procedures;
using Trovala.Toolkit.Utilities;

namespace Trovala.Tests.Procedures;

/// <summary>
/// Sharing one xUnit collection keeps these classes from running in parallel, which they could not
/// do because GameEntry and the other singletons are static.
/// </summary>
[Collection(ProcessSingletons.Name)]
public sealed class MachineNavigationTests
{
    private const int Dedize = 1;
    private const int Rure = 3;
    private static readonly string DedizeScene = AssetUtility.GetSceneAsset("MachineDedize");
    private static readonly string RureScene = AssetUtility.GetSceneAsset("MachineRure");

    /// <summary>
    /// The connection and login flags decide whether the MachineDedize fixture reports each of
    /// these; without one of them its load stays unfinished. MachineRure uses the defaults.
    /// </summary>
    private static async Task<StartupRig> InLobby(bool connection = true, bool login = true, StartupRigOptions? options = null,
        ITournamentConnection? tournaments = null)
    {
        var rig = await StartupRig.StartAsync(options);
        // The factory is replaced before the rig runs on to the lobby, where the tournament
        // manager is already being ticked.
        if (tournaments is not null) TournamentManager.ConnectionFactory = _ => tournaments;
        RigTemplates.RegisterMachine(rig.World.Assets, "MachineDedize", connection, login);
        RigTemplates.RegisterMachine(rig.World.Assets, "MachineRure");
        rig.ReachLobbyAsGuest();
        rig.Analytics.Names.Clear();
        rig.Analytics.Calls.Clear();
        rig.Visited.Clear();
        return rig;
    }

    /// <summary>
    /// Gives one string per call of the named event, its arguments joined by "=", so a single call
    /// with game_id and 1 yields ["game_id=1"] and a repeated call would add a second element.
    /// </summary>
    private static string[] Args(StartupRig rig, string name) =>
        rig.Analytics.Calls.Where(c => c.Name == name).Select(c => string.Join("=", c.Args)).ToArray();

    [Fact]
    public async Task Entering_a_ready_machine_waits_for_connection_login_and_scene_then_leaving_reopens_the_lobby()
    {
        await using var rig = await InLobby();
        var progress = new List<(int, int)>();
        // Subscribed before the selection so that the first finished task is not missed.
        GameEntry.Event!.Subscribe(LoadingFinishTasksEventArgs.EventId, (_, e) =>
            progress.Add((((LoadingFinishTasksEventArgs)e).AllFinishTaskAmount, ((LoadingFinishTasksEventArgs)e).AllTaskAmount)));

        rig.SelectMachine(Dedize);
        rig.RunUntilProcedure<ProcedureMachineEnter>();

        Assert.Equal(["ProcedureMachineLoad", "ProcedureMachineEnter"], rig.Visited);
        Assert.Equal([(1, 3), (2, 3), (3, 3)], progress);
        // The start event belongs to a group download, and this machine's scene is ready without
        // one.
        Assert.DoesNotContain(AENConst.machine_load_start, rig.Analytics.Names);
        Assert.Equal(["game_id=1"], Args(rig, AENConst.machine_enter));
        Assert.Equal(1, FixtureMachine.Instances);
        Assert.True(GameEntry.Scene!.SceneIsLoaded(DedizeScene));
        // The user bar opens some time after the procedure is entered, so it is waited for rather
        // than checked at once.
        rig.RunUntil(() => GameEntry.UI!.HasUIForm(EnumUIForm.UserBarMachineForm));
        Assert.False(GameEntry.UI!.HasUIForm(EnumUIForm.LoadingMachineForm));
        Assert.False(GameEntry.UI!.HasUIForm(EnumUIForm.LobbyBackgroundForm));
        Assert.Equal(Dedize, GameEntry.TournamentManager!.MachineId);

        rig.LeaveMachine();
        rig.RunUntilProcedure<ProcedureLobby>();
        // Reaching the lobby does not wait for the old scene: it is still loaded here and goes 0.3
        // to 0.45 seconds of unscaled time later.
        var left = rig.World.Time.UnscaledTime;
        Assert.Equal(ProcedureMachineLeave.EnumLeaveMode.BackToLobby, rig.Procedure<ProcedureMachineLeave>().LeaveMode);
        Assert.True(GameEntry.Scene.SceneIsLoaded(DedizeScene));
        rig.RunUntil(() => !GameEntry.Scene.SceneIsLoaded(DedizeScene), 60);

        Assert.InRange(rig.World.Time.UnscaledTime - left, 0.3, 0.45);
        Assert.Null(rig.World.FindObjectOfType<FixtureMachine>());
        // Skips the ProcedureMachineLoad entry, as the way in was checked above.
        Assert.Equal(["ProcedureMachineEnter", "ProcedureMachineLeave", "ProcedureLobbyBack", "ProcedureLobby"], rig.Visited.Skip(1));
        Assert.Equal(["game_id=1"], Args(rig, AENConst.machine_back_lobby));
        Assert.Single(rig.Analytics.Names, AENConst.back_lobby);
        rig.RunUntil(() => GameEntry.UI!.HasUIForm(EnumUIForm.MachineForm));
        Assert.True(GameEntry.UI!.HasUIForm(EnumUIForm.LobbyBackgroundForm));
        Assert.True(GameEntry.UI!.HasUIForm(EnumUIForm.UserBarLobbyForm));
        Assert.False(GameEntry.UI!.HasUIForm(EnumUIForm.UserBarMachineForm));
    }

    /// <summary>
    /// Selecting does not start a load on the spot; the second choice replaces the first before a
    /// frame runs, so the first scene is not loaded at all.
    /// </summary>
    [Fact]
    public async Task Of_two_selections_in_one_frame_the_last_is_loaded()
    {
        await using var rig = await InLobby();
        rig.SelectMachine(Dedize);
        rig.SelectMachine(Rure);
        rig.RunUntilProcedure<ProcedureMachineEnter>();

        Assert.Equal(Rure, rig.Procedure<ProcedureMachineEnter>().CurrentMachineId);
        Assert.True(GameEntry.Scene!.SceneIsLoaded(RureScene));
        Assert.False(GameEntry.Scene.SceneIsLoaded(DedizeScene));
    }

    /// <summary>
    /// The load has no timeout within 600 frames. With a connection but no login two tasks are
    /// finished, the scene and the connection; with neither, the scene alone.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public async Task A_login_that_never_comes_keeps_the_loading_form_until_the_player_leaves_it(bool connection, bool login)
    {
        await using var rig = await InLobby(connection, login);
        rig.SelectMachine(Dedize);
        rig.RunUntil(() => GameEntry.Scene!.SceneIsLoaded(DedizeScene));
        rig.RunFrames(600);

        var load = rig.Procedure<ProcedureMachineLoad>();
        Assert.True(rig.Is<ProcedureMachineLoad>());
        Assert.True(GameEntry.UI!.HasUIForm(EnumUIForm.LoadingMachineForm));
        Assert.Equal(connection ? 2 : 1, load.FinishTaskAmount);

        rig.LeaveMachine();
        rig.RunUntilProcedure<ProcedureLobby>();
        Assert.Equal(["ProcedureMachineLoad", "ProcedureMachineLeave", "ProcedureLobbyBack", "ProcedureLobby"], rig.Visited);
        // Leaving during the load gives QuickExit, whereas leaving an entered machine gives
        // BackToLobby.
        Assert.Equal(ProcedureMachineLeave.EnumLeaveMode.QuickExit, rig.Procedure<ProcedureMachineLeave>().LeaveMode);
        // The quick-exit datum must be gone from the state machine by the time the lobby is
        // reached.
        Assert.False(GameEntry.Procedure!.ProcedureFsm!.HasData(ProcedureConst.isQuickExit));
        Assert.False(GameEntry.UI!.HasUIForm(EnumUIForm.LoadingMachineForm));
        // The back-to-lobby event is sent even though the machine was never entered.
        Assert.Equal(["game_id=1"], Args(rig, AENConst.machine_back_lobby));
        Assert.Single(rig.Analytics.Names, AENConst.back_lobby);
        rig.RunUntil(() => !GameEntry.Scene!.SceneIsLoaded(DedizeScene), 60);
    }

    /// <summary>
    /// InLobby registers no scene for machine 5, so a placeholder is loaded. It holds no machine to
    /// connect or log in, and the load rests at 1 of 3 tasks.
    /// </summary>
    [Fact]
    public async Task The_placeholder_scene_of_a_machine_without_its_own_shows_the_loading_form_and_its_progress()
    {
        await using var rig = await InLobby();
        rig.SelectMachine(5);
        var vaz = AssetUtility.GetSceneAsset("MachineVazEzev");
        rig.RunUntil(() => GameEntry.Scene!.SceneIsLoaded(vaz));
        rig.RunFrames(60);

        Assert.True(rig.Is<ProcedureMachineLoad>());
        Assert.Equal(1, rig.Procedure<ProcedureMachineLoad>().FinishTaskAmount);
        Assert.Equal(3, rig.Procedure<ProcedureMachineLoad>().TaskAmount);
        // SingleOrDefault throws on a second match, so this demands exactly one placeholder
        // object.
        Assert.NotNull(GameEntry.Scene!.GetScene(vaz)!.RootObjects.SingleOrDefault(o => o.Name == MachineScenes.PlaceholderObjectName));
    }

    [Fact]
    public async Task Changing_machine_closes_the_forms_and_loads_the_new_one_without_passing_the_lobby_and_the_old_scene_goes_later()
    {
        await using var rig = await InLobby();
        rig.SelectMachine(Dedize);
        rig.RunUntilProcedure<ProcedureMachineEnter>();
        // A change to the machine already being played is ignored; ten frames later the procedure
        // is still the same.
        rig.Fire(new OnChangeMachineEventArgs(Dedize));
        rig.RunFrames(10);
        Assert.True(rig.Is<ProcedureMachineEnter>());

        rig.Fire(new OnChangeMachineEventArgs(Rure));
        // Stops at the leave first, since the rig is in ProcedureMachineEnter already and a wait
        // for that procedure would end at once.
        rig.RunUntilProcedure<ProcedureMachineLeave>();
        Assert.Equal(ProcedureMachineLeave.EnumLeaveMode.ChangeMachine, rig.Procedure<ProcedureMachineLeave>().LeaveMode);
        rig.RunUntilProcedure<ProcedureMachineEnter>();

        Assert.Equal(["ProcedureMachineLoad", "ProcedureMachineEnter", "ProcedureMachineLeave", "ProcedureMachineLoad", "ProcedureMachineEnter"], rig.Visited);
        Assert.Equal(Rure, rig.Procedure<ProcedureMachineEnter>().CurrentMachineId);
        Assert.DoesNotContain(AENConst.back_lobby, rig.Analytics.Names);
        Assert.DoesNotContain(AENConst.machine_back_lobby, rig.Analytics.Names);
        // The change datum must not outlive the change it was set for.
        Assert.False(GameEntry.Procedure!.ProcedureFsm!.HasData(ProcedureConst.isChangeMachine));
        // As on the way to the lobby, the old scene is unloaded after the new procedure has taken
        // over.
        rig.RunUntil(() => !GameEntry.Scene!.SceneIsLoaded(DedizeScene), 60);
        Assert.True(GameEntry.Scene!.SceneIsLoaded(RureScene));
    }

    /// <summary>
    /// Selects the machine again while the unload from the first visit is still pending. The load
    /// must wait for that unload, and the unload must not take the new scene with it.
    /// </summary>
    [Fact]
    public async Task Going_back_into_the_same_machine_before_its_old_scene_has_gone_loads_it_afresh_once_the_old_one_is_unloaded()
    {
        await using var rig = await InLobby();
        rig.SelectMachine(Dedize);
        rig.RunUntilProcedure<ProcedureMachineEnter>();
        rig.LeaveMachine();
        rig.RunUntilProcedure<ProcedureLobby>();
        Assert.True(GameEntry.Scene!.SceneIsLoaded(DedizeScene));

        rig.SelectMachine(Dedize);
        rig.RunUntilProcedure<ProcedureMachineEnter>();

        // Instances counts machines created, so two visits give 2, while the search below finds
        // the one still in the world.
        Assert.Equal(2, FixtureMachine.Instances);
        Assert.True(GameEntry.Scene.SceneIsLoaded(DedizeScene));
        // Gives a leftover unload from the first visit time to strike the new scene.
        rig.RunFrames(60);
        Assert.True(GameEntry.Scene.SceneIsLoaded(DedizeScene));
        var machines = new List<FixtureMachine>();
        rig.World.FindObjectsOfType(machines);
        Assert.Single(machines);
    }

    /// <summary>
    /// The fixture sends neither event itself, so whatever the load counted as connected or logged
    /// in would have come from the lobby-wide connection.
    /// </summary>
    [Fact]
    public async Task Connection_events_of_the_lobby_wide_tournament_connection_do_not_count_as_the_machines_own()
    {
        var connection = new TournamentConnection();
        await using var rig = await InLobby(connection: false, login: false, tournaments: connection);
        rig.SelectMachine(Dedize);
        rig.RunUntil(() => GameEntry.Scene!.SceneIsLoaded(DedizeScene));
        rig.RunFrames(120);

        var load = rig.Procedure<ProcedureMachineLoad>();
        // Guards against an empty pass: the events really were raised throughout the wait.
        Assert.True(connection.Raised > 100);
        Assert.False(load.IsConnected);
        Assert.False(load.IsLoggedIn);
        Assert.Equal(1, load.FinishTaskAmount);
        Assert.True(rig.Is<ProcedureMachineLoad>());
    }

    [Fact]
    public async Task The_tournament_manager_is_ticked_once_per_update_of_the_lobby_the_load_and_the_machine_and_never_else()
    {
        // Raising is switched off so that the connection just counts its ticks and stays out of
        // the load.
        var connection = new TournamentConnection { Raise = false };
        await using var rig = await InLobby(tournaments: connection);
        var frames = new List<(string Updating, int Ticks)>();
        // Runs one frame and books its ticks under the procedure that was current when the frame
        // began. The name is read first because the procedure may change during the frame.
        void Frame()
        {
            var updating = rig.Current!.GetType().Name;
            var before = connection.Ticks.Count;
            rig.RunFrames(1);
            frames.Add((updating, connection.Ticks.Count - before));
        }
        // These first frames in the lobby also make sure the list is not empty when frames[^1] is
        // read below.
        for (var i = 0; i < 3; i++) Frame();
        rig.SelectMachine(Dedize);
        while (!rig.Is<ProcedureMachineEnter>()) Frame();
        for (var i = 0; i < 3; i++) Frame();
        rig.LeaveMachine();
        while (!rig.Is<ProcedureLobby>() || frames[^1].Updating != "ProcedureLobby") Frame();

        // The transitional procedures must appear in the list, or the expected zero ticks below
        // would go unchecked for them.
        Assert.Contains(frames, f => f.Updating == "ProcedureLobbyBack");
        Assert.Contains(frames, f => f.Updating == "ProcedureMachineLeave");
        Assert.Contains(frames, f => f.Updating == "ProcedureMachineLoad");
        Assert.All(frames, f => Assert.Equal(
            f.Updating is "ProcedureLobby" or "ProcedureMachineLoad" or "ProcedureMachineEnter" ? 1 : 0, f.Ticks));
        Assert.True(connection.ArenaRequests >= 1);
    }

    [Fact]
    public async Task A_machine_without_a_configuration_entry_goes_back_to_the_lobby()
    {
        await using var rig = await InLobby();
        using var log = EngineLog.Capture();
        rig.SelectMachine(987654);
        // The lobby is current when the machine is selected, so the way back is proved by
        // ProcedureLobbyBack before the lobby is awaited.
        rig.RunUntil(() => rig.Visited.Contains("ProcedureLobbyBack"));
        rig.RunUntilProcedure<ProcedureLobby>();

        Assert.Contains(log.Lines, l => l.Message.Contains("Machine '987654' has no configuration entry"));
        Assert.False(GameEntry.UI!.HasUIForm(EnumUIForm.LoadingMachineForm));
    }

    /// <summary>
    /// Whether a finished scene is kept depends on the ticket passed with its load. Leaving marks
    /// the ticket abandoned, and a scene that arrives with such a ticket is unloaded again.
    /// </summary>
    [Fact]
    public async Task A_scene_that_arrives_after_the_player_left_is_unloaded_at_once()
    {
        // Without a login the load stays in ProcedureMachineLoad, where its ticket can be taken
        // before the player leaves.
        await using var rig = await InLobby(connection: true, login: false);
        rig.SelectMachine(Dedize);
        rig.RunUntil(() => GameEntry.Scene!.SceneIsLoaded(DedizeScene));
        var ticket = rig.Procedure<ProcedureMachineLoad>().CurrentTicket!;
        rig.LeaveMachine();
        rig.RunUntilProcedure<ProcedureLobby>();
        rig.RunUntil(() => !GameEntry.Scene!.SceneIsLoaded(DedizeScene), 60);
        Assert.True(ticket.Abandoned);

        // A slow loader finishing for the visit the player has left.
        using var log = EngineLog.Capture();
        GameEntry.Scene!.LoadScene(RureScene, 0, ticket);
        rig.RunUntil(() => log.Lines.Any(l => l.Message.Contains("arrived after the player had left")));
        rig.RunFrames(2);

        Assert.False(GameEntry.Scene.SceneIsLoaded(RureScene));
        Assert.Null(rig.World.FindObjectOfType<FixtureMachine>());
        Assert.True(rig.Is<ProcedureLobby>());
    }

    /// <summary>A lobby-wide connection that raises the machine's connection events every time it is pumped.</summary>
    private sealed class TournamentConnection : ITournamentConnection
    {
        public bool Raise = true;
        public int Raised;
        public int ArenaRequests;
        public readonly List<string> Ticks = new();

        /// <summary>
        /// Records the tick before looking at Raise, so a silent connection still counts. Each
        /// entry is the name of the current procedure, or empty when there is none.
        /// </summary>
        public void ProcessEvents()
        {
            Ticks.Add(GameEntry.Procedure?.CurrentProcedure?.GetType().Name ?? "");
            if (!Raise) return;
            Raised++;
            Events.instance.Raise(new ServerConnectionEvent(null));
            Events.instance.Raise(new ServerLoginEvent(null));
        }

        public void SendMessage() => ArenaRequests++;
    }
}
