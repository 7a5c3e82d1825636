using Trovala.Engine.Platform;
using Trovala.Framework.Events;
using Trovala.GameServer.Tournament;
using Trovala.Shell.GameEvents;
using Trovala.Shell;

namespace Trovala.Tests.GameServer;

/// <summary>
/// The demo tournament of the stand-in, through the client's machine connection over real sockets and the
/// stand-in's clock moved by hand: announce, a late login's announce, a sign-up, a login's start while it runs,
/// points from real rounds, updates and the end with its prize.
/// </summary>
[Collection(ProcessSingletons.Name)]
public sealed class TournamentDemoSocketTests
{
    private const int Demo = 901;

    private static bool OfDemo(GameEvent e) =>
        e.param?.GetValueOrDefault("tournamentData") is TournamentMachineData { ID: Demo } || e is ServerTournamentChargeEvent;

    [Fact]
    public async Task The_demo_runs_from_its_announce_to_a_paid_end_and_points_come_from_real_rounds()
    {
        await using var rig = await GameServerRig.StartAsync(o => o.TournamentDemoLead = TimeSpan.FromSeconds(30));
        // A spin reads the stored bet index from the preferences.
        using var prefsFolder = new TempFolder();
        using var host = new Trovala.Engine.Hosts.HeadlessHost(new Trovala.Engine.Hosts.HostOptions { DataFolder = prefsFolder.Path });
        Storage.ResetInstance();
        Storage.Bind(host.World.Prefs);
        try
        {
            await Play(rig);
        }
        finally
        {
            Storage.ResetInstance();
        }
    }

    private async Task Play(GameServerRig rig)
    {
        var seen = new List<GameEvent>();
        void Record(GameEvent e)
        {
            if (OfDemo(e)) seen.Add(e);
        }
        Events.instance.AddListener<ServerTournamentPreEvent>(this, Record);
        Events.instance.AddListener<ServerTournamentStartEvent>(this, Record);
        Events.instance.AddListener<ServerTournamentUpdateEvent>(this, Record);
        Events.instance.AddListener<ServerTournamentChargeEvent>(this, Record);
        Events.instance.AddListener<ServerTournamentEndEvent>(this, Record);
        Events.instance.AddListener<ServerJoinTournament>(this, Record);
        T Next<T>(Trovala.GameServer.GameServerConnection connection) where T : GameEvent
        {
            var from = seen.Count;
            GameServerRig.Pump(connection, () => seen.Skip(from).OfType<T>().Any(), typeof(T).Name);
            return seen.Skip(from).OfType<T>().First();
        }

        var (player, id, token) = await rig.LoggedInAsync(gameId: 3);
        rig.Server.Pushes.Tick();   // thirty seconds ahead is inside the announce window
        var pre = Next<ServerTournamentPreEvent>(player).param!;
        var announced = (TournamentMachineData)pre["tournamentData"];
        // The start is cut to whole seconds, so from a clock between two seconds it is 29 and a fraction away.
        Assert.InRange(announced.StartSeconds, 29, 30);
        Assert.Equal((false, 60), (announced.IsRunning, (int)pre["total_duration"]));
        Assert.Equal([1, 3, 5], (int[])pre["gameIDs"]);
        Assert.False((bool)pre["eligible"]);   // a new guest is below the demo's lowest level
        Assert.Empty(rig.Server.Pushes.Tick());   // each push goes out once per round, whoever ticks

        // Logging in later in the window is enough to hear of it; no tick is needed.
        var (late, _, _) = await rig.LoggedInAsync(gameId: 5);
        Assert.Equal(announced.StartSeconds, ((TournamentMachineData)Next<ServerTournamentPreEvent>(late).param!["tournamentData"]).StartSeconds);
        // A login to a machine outside the demo hears nothing of it.
        var announces = seen.Count;
        var logins = rig.Bus.Count<ServerLoginEvent>();
        var (outside, _, _) = await rig.LoggedInAsync(gameId: 7);
        GameServerRig.Pump(outside, () => rig.Bus.Count<ServerLoginEvent>() > logins, "the outside machine's login");
        GameServerRig.PumpFor(outside, 300);
        Assert.Equal(announces, seen.Count);

        while (rig.Platform.Data.GetPlayer(id)!.Level < announced.FromLevel) rig.Platform.Data.AddXp(id, 10_000);
        player.CallJoinTournament(announced);
        Assert.True((bool)Next<ServerJoinTournament>(player).param!["result"]);

        rig.Clock.Advance(TimeSpan.FromSeconds(30));
        rig.Server.Pushes.Tick();
        Assert.True(((TournamentMachineData)Next<ServerTournamentStartEvent>(player).param!["tournamentData"]).IsJoined);
        Assert.Empty(rig.Server.Pushes.Tick());

        // Logging in while it runs is enough to hear of it too: its start, with the seconds it has left.
        var (during, _, _) = await rig.LoggedInAsync(gameId: 1);
        var running = (TournamentMachineData)Next<ServerTournamentStartEvent>(during).param!["tournamentData"];
        Assert.Equal((true, 60), (running.IsRunning, running.TotalDuration));
        Assert.InRange(running.Duration, 59, 60);

        // Two real rounds at the first step: bet x 1 point each, told to the player after each round's end.
        Trovala.Platform.Qarn.Data.LoginData = new Trovala.Platform.Records.LoginData(token);   // the late guest's sign-in replaced it
        var bet = player.BetVOs![0].Value;
        for (var round = 1; round <= 2; round++)
        {
            Storage.GetInstance().CurrentBetIndex = 0;
            player.CallChangeBet(bet);
            player.CallSpin(bet, 4);
            GameServerRig.Pump(player, () => rig.Bus.Count<ServerSpinEvent>() == round, "the spin");
            player.CallRoundOver(0);
            var charge = Next<ServerTournamentChargeEvent>(player).param!;
            Assert.Equal(((double)bet * round, 100d), ((double)charge["currentTreshold"], (double)charge["threshold"]));
        }

        rig.Clock.Advance(TimeSpan.FromSeconds(10));
        rig.Server.Pushes.Tick();
        var update = (TournamentMachineData)Next<ServerTournamentUpdateEvent>(player).param!["tournamentData"];
        Assert.Empty(rig.Server.Pushes.Tick());   // the next update waits a whole period
        var standing = Assert.Single(update.Players);
        Assert.Equal((id.ToString(System.Globalization.CultureInfo.InvariantCulture), 1, 2L * bet, 50_000L),
            (standing.UID, standing.Rank, standing.CoinPoints, standing.Prize));
        Assert.Equal([1, 1, 50_000L], update.PrizeZones.Take(1).SelectMany(z => new long[] { z.FromRank, z.ToRank, z.Prize }));
        Assert.Equal(3, update.GetPrizeRank());

        rig.Clock.Advance(TimeSpan.FromSeconds(50));
        rig.Server.Pushes.Tick();
        var end = Next<ServerTournamentEndEvent>(player).param!;
        Assert.Empty(rig.Server.Pushes.Tick());
        Assert.Equal("Demo", end["tournamentName"]);
        Assert.NotEqual("", end["pending_round_id"]);
        Assert.Equal(50_000L, ((TournamentMachineData)end["tournamentData"]).Players.Single().Prize);
        Assert.Equal("", Next<ServerTournamentEndEvent>(late).param!["pending_round_id"]);   // told, but not a winner
    }
}
