/*
 * Runs a lobby hub with a hand-driven connection in the tournament manager, so a test decides when
 * a reply arrives and what it holds. StartAsync boots the hub, then the constructor replaces
 * shared state: clocks, connection factory, configuration texts and the current player. A test
 * then steps time with Run or Frame, pushes replies through Answer and reads Notices and
 * Refreshes. The static builders supply the objects and records to feed in. Disposal matters
 * because several of the replaced members are static and would otherwise carry over into later
 * tests.
 */
using Trovala.GameServer.Tournament;
using Trovala.Live.Tournament;
using Trovala.Platform;
using Trovala.Platform.Records;
using Trovala.Realtime;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;

namespace Trovala.Tests.Live.Tournament;

/// <summary>A tournament connection the test answers by hand.</summary>
public sealed class HandConnection : ITournamentConnection
{
    /// <summary>
    /// Counts the SendMessage calls; the call carries no arguments, so the count is what a test can
    /// check.
    /// </summary>
    public int Requests;
    /// <summary>
    /// Read afresh by IsConnected, so setting it to false makes the connection look dropped from
    /// the next check on.
    /// </summary>
    public bool Up = true;
    public void ProcessEvents() { }
    public void SendMessage() => Requests++;
    public bool IsConnected => Up;
}

/// <summary>
/// The lobby's forms (no platform) with the tournament manager on a hand connection, and the wall clock moving
/// with the engine's frames. The player is id 7 at level 10. Test classes pin the culture in their constructor.
/// </summary>
public sealed class TournamentRig : IAsyncDisposable
{
    /// <summary>
    /// Private because the hub has to be started first: the body dereferences GameEntry's manager,
    /// user and event components, which would fail on null.
    /// </summary>
    private TournamentRig(LiveHub hub)
    {
        Hub = hub;
        TournamentMachineData.Clock = hub.Clock;
        // Each connection the manager asks for overwrites Reply, so after a reconnect Answer
        // speaks through the newest callback while Connections keeps the earlier ones.
        TournamentManager.ConnectionFactory = reply =>
        {
            Reply = reply;
            var made = new HandConnection();
            Connections.Add(made);
            return made;
        };
        Manager.Clock = hub.Clock;
        Manager.Zone = TimeZoneInfo.Utc;
        Qarn.Data.ConfigData = new ConfigData(LiveHub.Wrap(Texts));
        SetPlayer(10);
        GameEntry.Event!.Subscribe(CallTournamentNoticeEventArgs.EventId, (_, e) => Notices.Add(((CallTournamentNoticeEventArgs)e).poolID));
        GameEntry.Event.Subscribe(CallTournamentRefreshEventArgs.EventId, (_, _) => Refreshes++);
    }

    /// <summary>The shipped texts the tournament views use.</summary>
    public const string Texts = "{\"language\": {\"general_pts\": \"pts\", \"general_prize\": \"Prêmio\", \"general_players\": \"Jogadores\", "
        + "\"general_tomorrow\": \"Amanhã \", \"tournament_time_left\": \"Tempo restante\", \"tournament_round_start\": \"A rodada começa em\"}}";

    public LiveHub Hub { get; }
    public TournamentManager Manager => GameEntry.TournamentManager!;
    public List<HandConnection> Connections { get; } = [];
    /// <summary>
    /// The newest connection; indexing throws while the manager has not asked for one yet.
    /// </summary>
    public HandConnection Connection => Connections[^1];
    public Action<object?>? Reply { get; private set; }
    public List<int> Notices { get; } = [];
    public int Refreshes { get; private set; }

    /// <summary>Makes the current player id 7 at that level.</summary>
    public static void SetPlayer(int level)
    {
        Trovala.Platform.Qarn.Data.MySelf = new Trovala.Platform.Records.PlayerData(LiveHub.Wrap(
            $"{{\"player_id\": 7, \"level\": {level}, \"xp\": 0, \"coins\": 0, \"dinero\": 0}}"));
        GameEntry.User!.InitPlayerData();
    }

    public static async Task<TournamentRig> StartAsync() => new(await LiveHub.StartAsync(platform: false));

    /// <summary>Runs frames for that long of engine time, the wall clock moving along, the manager ticked each frame.</summary>
    public void Run(double seconds)
    {
        // The end is measured in engine time and checked before each frame, so a run may overshoot
        // by part of a frame, and zero or negative seconds run none.
        var until = Time + seconds;
        while (Time < until) Frame();
    }

    public void Frame()
    {
        var before = Time;
        Hub.RunFrames(1);
        // The wall clock moves by the step the engine really made, not by an assumed frame length,
        // and does so before the manager's tick, so that tick already sees the new time.
        Hub.Clock.Advance(TimeSpan.FromSeconds(Time - before));
        Manager.OnUpdate(0, 0);
    }

    public double Time => Hub.Lobby.World.Time.Time;

    public void Answer(params GsObject[] list)
    {
        // The array goes over as one object. This needs a connection to have been made, otherwise
        // Reply is null. The hub frame afterwards neither advances the wall clock nor ticks the
        // manager from here; a test that needs both calls Frame.
        Reply!(list);
        Hub.RunFrames(1);
    }

    /// <summary>
    /// The default range of levels 1 to 99 includes the rig's level 10 player; narrow it to test
    /// exclusion.
    /// </summary>
    public static GsObject Info(int id, bool running = false, long startSeconds = 0, int duration = 0, int from = 1, int to = 99,
        int users = 0, double prize = 0, int[]? games = null, int total = 600) =>
        new GsObject().PutInt("id", id).PutBool("isRunning", running).PutLong("start_second", startSeconds).PutInt("duration", duration)
            .PutInt("fromLevel", from).PutInt("toLevel", to).PutInt("userCount", users).PutDouble("prize", prize)
            .PutIntArray("gameIDs", games ?? [1, 3]).PutInt("total_duration", total).PutText("name", "T" + id);

    /// <summary>
    /// Player(7, 1, 500) gives uid "7" as text and user name "P7"; without a network the login
    /// array is empty, not absent.
    /// </summary>
    public static GsObject Player(int uid, int rank, long points, long prize = 0, string? network = null) =>
        new GsObject().PutText("uid", uid.ToString(System.Globalization.CultureInfo.InvariantCulture)).PutInt("rank", rank)
            .PutLong("points", points).PutLong("currentWinningPrize", prize).PutText("user_name", "P" + uid)
            .PutObjectArray("networkLogins", network is null ? [] : [new GsObject().PutText("id", "n" + uid).PutText("network", network).PutText("pic", "")]);

    /// <summary>
    /// The winners are just the first of the given players, or empty without players. One prize
    /// tier of 10 covers ranks 1 to lastPrizeRank.
    /// </summary>
    public static TournamentMachineData Record(bool running, long startSeconds = 0, int duration = 0, long prize = 1000, int users = 20,
        GsObject[]? players = null, bool joined = true, int lastPrizeRank = 10) =>
        new(new GsObject().PutInt("tourId", 101).PutBool("isRunning", running).PutLong("start_second", startSeconds).PutInt("duration", duration)
            .PutLong("normalPrize", prize).PutInt("userCount", users).PutBool("alreadyJoined", joined)
            .PutObjectArray("user_list", players ?? []).PutObjectArray("winners", players is { Length: > 0 } p ? [p[0]] : [])
            .PutObjectArray("prizes", [new GsObject().PutInt("fromRank", 1).PutInt("toRank", lastPrizeRank).PutLong("winningPrize", 10)]));

    public static Dictionary<string, object> Payload(TournamentMachineData record, int total = 600, string? pending = null)
    {
        var map = new Dictionary<string, object> { ["tournamentData"] = record, ["total_duration"] = total };
        // The key is left out when there is no pending round, rather than stored with null.
        if (pending is not null) map["pending_round_id"] = pending;
        return map;
    }

    public async ValueTask DisposeAsync()
    {
        TournamentManager.ConnectionFactory = null;
        TournamentMachineData.Clock = TimeProvider.System;
        // The rig does not set this itself; resetting it here spares a test that swapped in its
        // own generator from restoring it.
        TournamentPick.Random = Random.Shared;
        Qarn.Data.ConfigData = null;
        await Hub.DisposeAsync();
    }
}
