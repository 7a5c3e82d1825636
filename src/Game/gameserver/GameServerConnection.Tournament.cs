using Trovala.GameServer.Tournament;
using Trovala.Realtime;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;

namespace Trovala.GameServer;

// Tournament pushes and replies on the machine connection: each becomes one bus event (two for an accepted join)
// carrying a payload table; the tournament features listen. No state is kept here.
public abstract partial class GameServerConnection
{
    public const string JoinTournamentCommand = "join_tournament";
    public const string PreJoinTournamentCommand = "pre_join_tournament";
    public const string TournamentLevelUpCommand = "tournament_user_level_up";
    public const string TournamentArenaReply = "getTournamentArena";
    public const string TourIdKey = "tourId";

    /// <summary>Routes a tournament message to its handler; other commands are not tournament messages.</summary>
    protected virtual void OnTournamentReply(string command, GsObject reply)
    {
        switch (command)
        {
            case "trm.upcoming": OnPreTournament(reply); break;
            case "trm.start": OnTournamentStart(reply); break;
            case "trm.update":
            case "trm.preUpdate": OnTournamentUpdate(reply); break;
            case "trm.tresholdUpdate": OnTournamentCharge(reply); break;
            case "trm.end": OnTournamentEnd(reply); break;
            case "trm.onLogin": break;
            case TournamentArenaReply: OnGetTournamentArena(reply); break;
            case JoinTournamentCommand:
            case PreJoinTournamentCommand: OnJoinTournament(reply); break;
            case TournamentLevelUpCommand: OnTournamentUserLevelUp(reply); break;
        }
    }

    protected virtual void OnPreTournament(GsObject reply) => Events.instance.Raise(new ServerTournamentPreEvent(TournamentPayload(reply)));

    protected virtual void OnTournamentStart(GsObject reply) => Events.instance.Raise(new ServerTournamentStartEvent(TournamentPayload(reply)));

    protected virtual void OnTournamentUserLevelUp(GsObject reply) => Events.instance.Raise(new ServerTournamentUserLevelUp(TournamentPayload(reply)));

    protected virtual void OnTournamentUpdate(GsObject reply) =>
        Events.instance.Raise(new ServerTournamentUpdateEvent(new Dictionary<string, object> { ["tournamentData"] = new TournamentMachineData(reply) }));

    protected virtual void OnTournamentCharge(GsObject reply) =>
        Events.instance.Raise(new ServerTournamentChargeEvent(new Dictionary<string, object>
        {
            ["currentTreshold"] = ReplyValues.Double(reply, "currentTreshold"),
            ["threshold"] = ReplyValues.Double(reply, "threshold"),
        }));

    /// <summary>The end; a mission counts only with both its id and its value, so half a mission is left out.</summary>
    protected virtual void OnTournamentEnd(GsObject reply)
    {
        var payload = new Dictionary<string, object>
        {
            ["tournamentData"] = new TournamentMachineData(reply),
            ["pending_round_id"] = ReplyValues.Text(reply, "pending_round_id") ?? "",
            ["tournamentName"] = ReplyValues.Text(reply, "name") ?? "",
        };
        if (reply.ContainsKey("mission_id") && reply.ContainsKey("mission_value"))
        {
            payload["mission_id"] = ReplyValues.Long(reply, "mission_id");
            payload["mission_value"] = ReplyValues.Long(reply, "mission_value");
        }
        Events.instance.Raise(new ServerTournamentEndEvent(payload));
    }

    protected virtual void OnGetTournamentArena(GsObject reply) =>
        Events.instance.Raise(new ServerResponseTournamentArena(new Dictionary<string, object>
        {
            ["tournaments"] = TournamentMachineData.TournamentInfo.ParseServerObjects(ReplyValues.Objects(reply, "tournament_list")),
        }));

    /// <summary>An accepted join refreshes the balances first (an opt-in may have cost coins), then reports the join.</summary>
    protected virtual void OnJoinTournament(GsObject reply)
    {
        var accepted = ReplyValues.Bool(reply, "result");
        var payload = new Dictionary<string, object> { ["result"] = accepted };
        if (accepted) payload["tournamentData"] = new TournamentMachineData(reply);
        else payload["message"] = ReplyValues.Text(reply, "message") ?? "";
        payload["bet"] = GameEntry.CurrentBet;
        if (accepted) dispatchUserEvent();
        Events.instance.Raise(new ServerJoinTournament(payload));
    }

    /// <summary>Joins a running tournament, or signs up for one that has not started yet.</summary>
    public void CallJoinTournament(TournamentMachineData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        SendExtension(data.IsRunning ? JoinTournamentCommand : PreJoinTournamentCommand, NewRequest().PutInt(TourIdKey, data.ID));
    }

    public void CallTournamentUserLevelUp(TournamentMachineData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        SendExtension(TournamentLevelUpCommand, NewRequest().PutInt(TourIdKey, data.ID));
    }

    /// <summary>The payload the upcoming, start and level-up messages share; "bet" is the client's own bet per card.</summary>
    private static Dictionary<string, object> TournamentPayload(GsObject reply) => new()
    {
        ["tournamentData"] = new TournamentMachineData(reply),
        ["gameIDs"] = ReplyValues.IntArray(reply, "gameIDs") ?? [],
        ["total_duration"] = ReplyValues.Int(reply, "total_duration"),
        ["currentTreshold"] = ReplyValues.Double(reply, "currentTreshold"),
        ["threshold"] = ReplyValues.Double(reply, "threshold"),
        ["eligible"] = ReplyValues.Bool(reply, "eligible"),
        ["fromLevel"] = ReplyValues.Int(reply, "fromLevel"),
        ["toLevel"] = ReplyValues.Int(reply, "toLevel"),
        ["isGold"] = ReplyValues.Bool(reply, "isGold"),
        ["bet"] = GameEntry.CurrentBet,
    };
}
