using Trovala.Realtime;

namespace Trovala.GameServer.Tournament;

/// <summary>
/// One tournament as a machine sees it, read from one server object. A key the object lacks reads as 0, false or
/// none, and a missing list as an empty one, so a partial push still gives a usable record.
/// </summary>
public sealed partial class TournamentMachineData
{
    /// <summary>The clock the start times are read from; tests pin it.</summary>
    public static TimeProvider Clock { get; set; } = TimeProvider.System;

    public TournamentMachineData(GsObject data)
    {
        ArgumentNullException.ThrowIfNull(data);
        ID = ReplyValues.Int(data, "tourId");
        PrizeZones = PrizeRank.ParseServerObjects(ReplyValues.Objects(data, "prizes"));
        Prize = ReplyValues.Long(data, "normalPrize");
        GoldenPrize = ReplyValues.Long(data, "goldPrize");
        Duration = ReplyValues.Int(data, "duration");
        UserCount = ReplyValues.Int(data, "userCount");
        TopPlayers = Player.ParseServerObjects(ReplyValues.Objects(data, "winners"));
        Players = Player.ParseServerObjects(ReplyValues.Objects(data, "user_list"));
        FromLevel = ReplyValues.Int(data, "fromLevel");
        ToLevel = ReplyValues.Int(data, "toLevel");
        IsGolden = ReplyValues.Bool(data, "isGold");
        IsRunning = ReplyValues.Bool(data, "isRunning");
        IsOpt = ReplyValues.Bool(data, "is_opt_in");
        OptInCoins = ReplyValues.Int(data, "opt_in_price_coins");
        OptInChip = ReplyValues.Int(data, "opt_in_price_dinero");
        IsJoined = ReplyValues.Bool(data, "alreadyJoined");
        StartSeconds = ReplyValues.Long(data, "start_second");
        TotalDuration = ReplyValues.Int(data, "total_duration");
    }

    public int ID { get; set; }
    public PrizeRank[] PrizeZones { get; set; }
    public long Prize { get; set; }
    public long GoldenPrize { get; set; }
    public int Duration { get; set; }
    public int UserCount { get; set; }
    public Player[] TopPlayers { get; set; }
    public Player[] Players { get; set; }
    public bool IsGolden { get; set; }
    public int FromLevel { get; set; }
    public int ToLevel { get; set; }
    public bool IsOpt { get; set; }
    public int OptInCoins { get; set; }
    public int OptInChip { get; set; }
    public bool IsJoined { get; set; }
    public long StartSeconds { get; set; }
    public bool IsRunning { get; set; }

    /// <summary>The round's whole length in seconds, when the object names it ("total_duration"); else 0.</summary>
    public int TotalDuration { get; set; }

    /// <summary>How many ranks win a prize: the last zone's upper rank, or 1 without zones.</summary>
    public int GetPrizeRank() => PrizeZones.Length == 0 ? 1 : PrizeZones[^1].ToRank;

    /// <summary>Takes the other record's lists, but an empty one keeps what is shown now (an update may carry only one).</summary>
    public void UpdateUserList(TournamentMachineData other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (other.Players.Length > 0) Players = other.Players;
        if (other.TopPlayers.Length > 0) TopPlayers = other.TopPlayers;
    }

    internal static T[] ParseAll<T>(GsObject[]? objects, Func<GsObject, T> make) =>
        objects is null ? [] : Array.ConvertAll(objects, o => make(o));
}
