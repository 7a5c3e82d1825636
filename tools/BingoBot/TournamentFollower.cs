using System.Globalization;
using Trovala.GameServer.Tournament;
using Trovala.Shell.GameEvents;

namespace Trovala.Tools.BingoBot;

/// <summary>
/// Follows one tournament on the machine connection: prints each tournament event as one line, asks for a join
/// when a round of its machine is announced or starts, and keeps what the end said of this player.
/// </summary>
public sealed class TournamentFollower
{
    private readonly TextWriter _output;
    private readonly int _gameId;
    private readonly HashSet<(int Id, bool Running)> _asked = [];

    public TournamentFollower(object owner, TextWriter output, int gameId)
    {
        _output = output ?? throw new ArgumentNullException(nameof(output));
        _gameId = gameId;
        Events.instance.AddListener<ServerTournamentPreEvent>(owner, e => Announced("upcoming", e, running: false));
        Events.instance.AddListener<ServerTournamentStartEvent>(owner, e =>
        {
            Running = true;
            Announced("start", e, running: true);
        });
        Events.instance.AddListener<ServerTournamentUpdateEvent>(owner, e =>
        {
            var t = Record(e);
            var me = t?.Players.FirstOrDefault(p => p.IsMe);
            Say($"update: tournament {t?.ID} {t?.UserCount} players, {t?.Duration} s left" +
                (me is null ? "" : $"; me rank {me.Rank} points {me.CoinPoints} prize {me.Prize}"));
        });
        Events.instance.AddListener<ServerTournamentChargeEvent>(owner, e =>
            Say($"threshold: points {Number(e.param, "currentTreshold")} of {Number(e.param, "threshold")} needed for a prize"));
        Events.instance.AddListener<ServerJoinTournament>(owner, e =>
        {
            var p = e.param!;
            if (p["result"] is true)
            {
                var t = (TournamentMachineData)p["tournamentData"];
                Joined = true;
                Say($"joined: tournament {t.ID} ({(t.IsRunning ? "running" : "starts in " + t.StartSeconds + " s")}), {t.UserCount} players");
            }
            else Say($"join refused: {p["message"]}");
            JoinAnswered = true;
        });
        Events.instance.AddListener<ServerTournamentEndEvent>(owner, e =>
        {
            var p = e.param!;
            var t = (TournamentMachineData)p["tournamentData"];
            Me = t.Players.FirstOrDefault(x => x.IsMe);
            PendingRoundId = p["pending_round_id"] as string ?? "";
            Running = false;
            Ended = true;
            Say($"end: \"{p["tournamentName"]}\" tournament {t.ID}, {t.UserCount} players" +
                (Me is null ? "; I was not in it" : $"; me rank {Me.Rank} points {Me.CoinPoints} prize {Me.Prize}") +
                (PendingRoundId.Length > 0 ? "; prize pending for claim" : ""));
        });
    }

    /// <summary>A tournament of the machine has started and not ended.</summary>
    public bool Running { get; private set; }

    public bool Ended { get; private set; }

    public bool Joined { get; private set; }

    /// <summary>The last join request has been answered.</summary>
    public bool JoinAnswered { get; set; }

    /// <summary>The tournament to join next, taken by the bot between two rounds.</summary>
    public TournamentMachineData? PendingJoin { get; set; }

    /// <summary>This player's entry in the end's list; none when the player was not ranked.</summary>
    public TournamentMachineData.Player? Me { get; private set; }

    /// <summary>The id under which the end's prize is claimed; empty without a prize.</summary>
    public string PendingRoundId { get; private set; } = "";

    private void Announced(string what, GameEvent e, bool running)
    {
        var p = e.param!;
        var t = (TournamentMachineData)p["tournamentData"];
        var ids = p["gameIDs"] as int[] ?? [];
        Say($"{what}: tournament {t.ID} on machines [{string.Join(",", ids)}] levels {t.FromLevel}-{t.ToLevel} " +
            $"prize {t.Prize} lasting {p["total_duration"]} s, " +
            (running ? $"{t.Duration} s left" : $"starts in {t.StartSeconds} s") + $", eligible {p["eligible"]}, joined {t.IsJoined}");
        // A sign-up for the coming round also holds once it runs, so one accepted join is enough.
        if (!t.IsJoined && !Joined && ids.Contains(_gameId) && _asked.Add((t.ID, running))) PendingJoin = t;
    }

    private static TournamentMachineData? Record(GameEvent e) => e.param?.GetValueOrDefault("tournamentData") as TournamentMachineData;

    private static string Number(Dictionary<string, object>? p, string key) =>
        p?.GetValueOrDefault(key) is IFormattable f ? f.ToString(null, CultureInfo.InvariantCulture) : "0";

    private void Say(string line) => _output.WriteLine("tournament " + line);
}
