using System.Text.Json.Nodes;
using Trovala.Backend.GameServer.Rounds;
using Trovala.Backend.Platform;
using Trovala.Backend.Platform.Storage;
using Trovala.Realtime;
using Trovala.Rules;
using Trovala.Rules.Families.Rure;

namespace Trovala.Backend.GameServer.Features;

/// <summary>
/// The machine families' features on the default round: the VazadIzudi free spins and magic ball, the
/// RovazoZuvuz slot bonus and the Rure bells with their plate-and-pizza game. Outcomes and prizes come from the
/// pure rules of <c>Trovala.Rules.Features</c>; every request is one transaction, every prize its own ledger row,
/// and a repeated or late request never pays twice.
/// </summary>
public sealed partial class FeatureRounds : IRoundFeatures
{
    public const string VazadIzudiKey = "vazadizudi";
    public const string RovazoZuvuzKey = "rovazozuvuz";
    public const string RureKey = "rure";

    /// <summary>The spin reply's free extra ball, counted from 1; absent when the round has none.</summary>
    public const string FreeBallKey = "gratis";

    public const string FreeSpinCommand = "free_spin";
    public const string MagicBallCommand = "magic_ball";
    public const string SlotCommand = "bonusGame";
    public const string PlateCommand = "lemon_game_handler";

    /// <summary>Ledger reasons of the features' prizes.</summary>
    public const string SlotPrize = "bonus_game";
    public const string PlatePrize = "plate_game";

    /// <summary>A feature command on a machine without the feature is one the machine does not play.</summary>
    public const string NotHere = GameServer.UnknownCommand;

    private readonly PlatformData _platform;
    private readonly V2Rounds _rounds;
    private readonly FeatureStates _states;

    public FeatureRounds(PlatformData platform, V2Rounds rounds)
    {
        _platform = platform;
        _rounds = rounds;
        _states = new FeatureStates(platform);
        _platform.Write(sql => sql.Execute(FeatureStore.Create + Families.Riduzuda3.LetterRounds.Create));
    }

    /// <summary>True for the commands this class answers.</summary>
    public static bool Handles(string command) =>
        command is FreeSpinCommand or MagicBallCommand or SlotCommand or PlateCommand;

    public V2Rounds.Outcome Answer(int playerId, int gameId, string command, GsObject p)
    {
        if (_rounds.Table(gameId) is not { } table) return V2Rounds.Outcome.Error(V2Rounds.UnknownMachine);
        var key = table.Rules.Key;
        return command switch
        {
            FreeSpinCommand when key == VazadIzudiKey => FreeSpin(playerId, table, p),
            MagicBallCommand when key == VazadIzudiKey => ChooseMagicBall(playerId, table, p),
            SlotCommand when key == RovazoZuvuzKey => SlotSpin(playerId, table),
            PlateCommand when RureWheelRules.RingsBells(key) => Plate(playerId, table, p),
            _ => V2Rounds.Outcome.Error(NotHere),
        };
    }

    // ---- the round's hooks ----------------------------------------------------------------------------------------

    public void AddCards(MachineTable table, int[] numbers, GsObject reply)
    {
        if (RureWheelRules.RingsBells(table.Rules.Key)) AddBells(table, numbers, reply);
    }

    public void AddLogin(MachineTable table, int playerId, GsObject reply)
    {
        if (RureWheelRules.RingsBells(table.Rules.Key)) AddPendingPlates(table, playerId, reply);
        if (table.Rules.Key == Families.Riduzuda3.LetterRounds.Key) _platform.Read(sql => { Families.Riduzuda3.LetterRounds.AddLogin(sql, table, playerId, reply); return 0; });
    }

    public IReadOnlyList<Paytable>? PaytablesOf(Sql sql, MachineTable table, int playerId, int bet) =>
        table.Rules.Key == Families.Riduzuda3.LetterRounds.Key ? Families.Riduzuda3.LetterRounds.PaytablesOf(sql, table, playerId, bet) : null;

    public void AfterBalls(Sql sql, MachineTable table, RoundRow row, RoundScore score, GsObject reply, bool spin, bool free)
    {
        switch (table.Rules.Key)
        {
            case VazadIzudiKey: AfterVazadIzudiBalls(sql, table, row, score, reply, spin, free); break;
            case RovazoZuvuzKey: AfterSlotBalls(sql, table, row, score, reply); break;
            case RureKey or RureWheelRules.VazEzevKey: AfterBells(sql, row, score, reply); break;
        }
        if (spin && Trovala.Rules.Families.Riduzuda3.FreeExtraBallRules.Plays(table.Rules.Key)
            && Trovala.Rules.Families.Riduzuda3.FreeExtraBallRules.FreeIndex(row.Seed) is var freeBall and > 0)
            reply.PutInt(FreeBallKey, freeBall);
    }

    public void MarkCells(Sql sql, MachineTable table, RoundRow row, RoundScore score)
    {
        if (RureWheelRules.RingsBells(table.Rules.Key)) MarkBells(sql, table, row, score);
    }

    public (long Coins, string Reason) WinBonus(Sql sql, MachineTable table, RoundRow row, long win) =>
        RureWheelRules.RingsBells(table.Rules.Key) ? (DoubleOf(sql, row, win), WheelDoublePrize) : (0, "");

    public void BeforeSettle(Sql sql, MachineTable table, RoundRow row)
    {
        if (table.Rules.Key == RovazoZuvuzKey) PayUnplayedSpins(sql, row);
    }

    public void AddSettled(Sql sql, MachineTable table, RoundRow row, JsonObject reply)
    {
        if (table.Rules.Key == VazadIzudiKey) reply[V2Rounds.FreeSpinsLeftKey] = FeatureStore.FreeSpins(sql, row.PlayerId, row.GameId).Left;
        if (table.Rules.Key == Families.Riduzuda3.LetterRounds.Key) Families.Riduzuda3.LetterRounds.AddSettled(sql, table, row, reply);
    }

    // ---- reading (tests, the bot) ---------------------------------------------------------------------------------

    public RoundFeatureState StateOf(long roundId) => _platform.Read(sql => FeatureStore.StateOf(sql, roundId));

    /// <summary>The player's letter counts on a machine by bet, ascending.</summary>
    public IReadOnlyList<KeyValuePair<long, int>> LettersOf(int playerId, int gameId) =>
        _platform.Read(sql => Families.Riduzuda3.LetterRounds.Counts(sql, playerId, gameId));

    public int FreeSpinsLeft(int playerId, int gameId) => _platform.Read(sql => FeatureStore.FreeSpins(sql, playerId, gameId).Left);

    public IReadOnlyList<PlateGameRow> PlateGamesOf(int playerId) => _platform.Read(sql => FeatureStore.PlateGames(sql, playerId));

    private static HashSet<int> Drawn(RoundScore score) => [.. score.Balls];

    private static V2Rounds.Outcome Error(string message) => V2Rounds.Outcome.Error(message);
}
