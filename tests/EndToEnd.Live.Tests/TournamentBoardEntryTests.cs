using Trovala.Live.Tournament;
using Trovala.Shell.Forms;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Shell.Procedures;
using Trovala.TestSupport;

namespace Trovala.EndToEnd.Tests;

/// <summary>
/// The in-machine board of the stand-ins' demo tournament for a level-10 guest who enters machine 1 before its start
/// or while it runs, over real sockets, the stand-ins' time moved by the test.
/// </summary>
[Collection(LobbyDemoRuns.Name)]
public sealed class TournamentBoardEntryTests
{
    private const int Lead = 40;
    private const int Demo = 901;

    [Fact]
    public void A_player_entering_the_machine_while_the_demo_runs_sees_its_board_after_the_next_tournament_tick()
    {
        Run((game, clock) =>
        {
            // The round starts while the player is in the lobby, so nobody in its machines hears of it.
            clock.Advance(TimeSpan.FromSeconds(Lead + 5));
            game.GameServer.Pushes.Tick();
            EnterMachineOne(game);

            clock.Advance(TimeSpan.FromSeconds(game.GameServer.Pushes.Config.UpdatePeriod.TotalSeconds));
            game.GameServer.Pushes.Tick();
            game.RunUntilLive(() => Board() is { Record: { ID: Demo, IsRunning: true }, CurrentSeconds: <= 45 }, 15_000);
            var board = Board()!;
            Assert.Equal(60, board.TotalDurationSeconds);
            Assert.InRange(board.CurrentSeconds, 1, 45);
            Assert.Equal("Tempo restante", board.m_TimeLeftText!.Text);
            game.RunUntilLive(() => board.TimerDraws > 0 && board.m_TimeLeft!.Text.StartsWith("00:00:", StringComparison.Ordinal));
        });
    }

    [Fact]
    public void The_board_of_a_coming_round_announced_while_the_machine_loads_is_up_in_the_machine_and_stays()
    {
        Run((game, _) =>
        {
            var player = game.Server.Data.LastSignedInPlayerId()!.Value;
            var refreshes = 0;
            GameEntry.Event!.Subscribe(CallTournamentRefreshEventArgs.EventId, (_, _) =>
            {
                if (GameEntry.Procedure?.CurrentProcedure is ProcedureMachineLoad or ProcedureMachineEnter) refreshes++;
            });
            GameEntry.Event.Fire(game, new OnSelectionMachineEventArgs(1));
            game.RunUntilLive(() => GameEntry.Procedure?.CurrentProcedure is ProcedureMachineLoad);
            // The announce the machine login brings, as it comes when the reply and the push share a frame: before
            // the machine is entered, whose entry closes every form the loading left open.
            var (command, announce) = Assert.Single(game.GameServer.Pushes.AnnouncesAtLogin(player, 1));
            Assert.Equal(Trovala.Backend.GameServer.Tournament.TournamentPushes.Upcoming, command);
            Events.instance.Raise(new ServerTournamentPreEvent(new Dictionary<string, object>
            {
                ["tournamentData"] = new Trovala.GameServer.Tournament.TournamentMachineData(announce), ["total_duration"] = 60,
            }));
            game.RunUntilLive(() => GameEntry.Procedure?.CurrentProcedure is ProcedureMachineEnter && GameEntry.CurrentBet > 0, 30_000);
            game.RunUntilLive(() => Board() is { Record.ID: Demo });

            // The arena list asked for on entering lists the round as coming: the board stays for it.
            game.RunUntilLive(() => refreshes > 0, 15_000);
            var until = Environment.TickCount64 + 2_000;
            game.RunUntilLive(() => Environment.TickCount64 > until);
            var board = Board();
            Assert.NotNull(board);
            Assert.Equal((Demo, false, 60), (board!.Record!.ID, board.Record.IsRunning, board.TotalDurationSeconds));
            Assert.Equal("A rodada começa em", board.m_TimeLeftText!.Text);
            Assert.InRange(board.CurrentSeconds, 1, Lead);
        });
    }

    /// <summary>A guest raised to level 10 (tournaments unlock there) in the lobby of a game whose stand-ins go by a hand clock.</summary>
    private static void Run(Action<GameProcess, ManualClock> test)
    {
        var folder = Path.Combine(Path.GetTempPath(), "trovala-e2e", Guid.NewGuid().ToString("N"));
        try
        {
            var clock = new ManualClock(DateTimeOffset.UtcNow);
            using var game = new GameProcess(folder, tournamentDemoLead: Lead, clock: clock);
            game.SignInAsGuest();
            var player = game.Server.Data.LastSignedInPlayerId()!.Value;
            game.Server.Data.AddXp(player, 90000);
            GameEntry.User!.CallGetPlayerData();
            game.RunUntilLive(() => GameEntry.User.MySelf!.Level >= 10);
            // The demo round is inside its announce window from the start: its announce goes out at this tick at the latest.
            game.GameServer.Pushes.Tick();
            test(game, clock);
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    private static void EnterMachineOne(GameProcess game)
    {
        GameEntry.Event!.Fire(game, new OnSelectionMachineEventArgs(1));
        game.RunUntilLive(() => GameEntry.Procedure?.CurrentProcedure is ProcedureMachineEnter && GameEntry.CurrentBet > 0, 30_000);
    }

    private static TournamentForm? Board() => GameEntry.UI!.GetUIForm(EnumUIForm.TournamentForm) as TournamentForm;
}
