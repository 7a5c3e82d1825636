using System.Text.Json;
using Trovala.Backend.GameServer.Rounds;
using Trovala.Backend.Platform.Storage;
using Trovala.Realtime;
using Trovala.Rules;
using Trovala.Rules.Families.Rure;
using Trovala.Rules.Features;

namespace Trovala.Backend.GameServer.Features;

// Rure: one bell per card; a round whose played cards' bells are all drawn wins the wheel, and the wheel's
// plate-and-pizza game is kept until its "over" pays it, so one left unplayed is offered again at the next login.
public sealed partial class FeatureRounds
{
    public const string BellsKey = "bell_indexs";
    public const string PendingPlatesKey = "lemon_games_buffs";

    public const string NoPlateAtBet = "no plate game at this bet";
    public const string NoPlateGame = "no plate game is open";
    public const string PlatesAllOpen = "every plate is open";
    public const string PlatesNotOpen = "the plates are not all open";
    public const string NoSuchBox = "no such box";
    public const string NoTool = "no such tool left";
    public const string KnifeUsed = "a knife was used on this row";
    public const string UnknownAction = "unknown action";

    private const int PlateSeedSalt = 0x5047;

    /// <summary>The seed of the plate game a round's wheel gives.</summary>
    public static int PlateSeedOf(int roundSeed) => FeatureSeed.Mix(roundSeed, PlateSeedSalt);

    private static void AddBells(MachineTable table, int[] numbers, GsObject reply) =>
        reply.PutIntArray(BellsKey, RureBellRules.Positions(numbers, table.Rules.CellCount));

    private void AddPendingPlates(MachineTable table, int playerId, GsObject reply)
    {
        var bets = _platform.Read(sql => FeatureStore.PendingPlateGames(sql, playerId, table.GameId)).Select(g => g.Bet).Distinct();
        reply.PutObjectArray(PendingPlatesKey, [.. bets.Select(b => new GsObject().PutInt("buffBet", b).PutInt("buffID", RureBellRules.SnowMan))]);
    }

    public const string BombsKey = "bomb_indexs";

    /// <summary>Ledger reason of the wheel's double score: the round's win once more.</summary>
    public const string WheelDoublePrize = "wheel_double";

    /// <summary>
    /// The wheel is won once, by the ball that rings the last bell, and its bonus is fixed then: the plate game is
    /// stored at the round's bet, the bombs' cells with the round. The bombs count as marked from then on.
    /// </summary>
    private void MarkBells(Sql sql, MachineTable table, RoundRow row, RoundScore score)
    {
        var state = _states.Of(sql, row.Id);
        if (!state.WheelWon && RureBellRules.AllRung(row.Cards, table.Rules.CellCount, row.CardsPlayed, Drawn(score)))
        {
            state.WheelWon = true;
            state.WheelBonus = RureWheelRules.BonusOf(table.GameId, row.Seed);
            if (state.WheelBonus == RureBellRules.SnowMan) FeatureStore.AddPlateGame(sql, row, PlateSeedOf(row.Seed));
            if (state.WheelBonus == RureBellRules.SnowBall) state.Bombs = RureBellRules.BombsOf(row.Seed, table.Rules.Cards, table.Rules.CellCount);
            _states.Save(sql, row.Id, state);
        }
        if (state is { WheelWon: true, WheelBonus: RureBellRules.SnowBall, Bombs: { } bombs })
            foreach (var p in bombs) score.MarkPosition(p);
    }

    private void AfterBells(Sql sql, RoundRow row, RoundScore score, GsObject reply)
    {
        var state = _states.Of(sql, row.Id);
        reply.PutBool("won_all_bells", state.WheelWon);
        if (!state.WheelWon) return;
        reply.PutInt("buffID", state.WheelBonus);
        if (state.Bombs is { } bombs) reply.PutIntArray(BombsKey, bombs);
        // The reply's win counts the bombed cells too.
        reply.PutDouble("ganho", score.Win);
    }

    private long DoubleOf(Sql sql, RoundRow row, long win) =>
        _states.Of(sql, row.Id) is { WheelWon: true, WheelBonus: RureBellRules.DoubleScore } ? win : 0;

    private V2Rounds.Outcome Plate(int playerId, MachineTable table, GsObject p) => _platform.Write(sql =>
    {
        var action = p.GetText("action");
        if (action == "join") return JoinPlate(sql, playerId, table, p.GetInt("currentBet"));
        if (action is not ("select_cards" or "open_box" or "over")) return Error(UnknownAction);
        var game = FeatureStore.LastJoined(sql, playerId, table.GameId);
        if (game is { Over: true } done && action == "over") return PlateOutcome(JsonSerializer.Deserialize<long>(done.Reply));
        if (game is null || game.Over) return Error(NoPlateGame);
        var s = game.State;
        switch (action)
        {
            case "select_cards":
                if (s.PlatesOpened >= PlateGameRules.MaxPlates) return Error(PlatesAllOpen);
                var (type, value) = PlateGameRules.PlateOf(game.Seed, s.PlatesOpened++);
                switch (type)
                {
                    case PlateGameRules.ToolRound: s.Rounds += value; break;
                    case PlateGameRules.ToolScissor: s.Scissors += value; break;
                    default: s.Knives += value; break;
                }
                FeatureStore.Update(sql, game);
                return new V2Rounds.Outcome(PlateCommand, new GsObject()
                    .PutObject("lemon_games_card", new GsObject().PutInt("type", type).PutInt("value", value)), []);
            case "open_box":
                return OpenBox(sql, game, p.GetInt("clubs_type"), p.GetInt("box_index"));
            default:
                // "over" pays what the targets reached give, once; picks still unused are given up.
                var prize = PlateGameRules.PrizeOf(s.Collected, PlateGameRules.TargetsOf(game.Seed), PlateGameRules.Rewards, game.Bet);
                if (prize > 0) Players.AddBalances(sql, playerId, prize, 0, PlatePrize, V2Rounds.RoundRef(game.RoundId), _platform.Now);
                s.Prize = prize;
                FeatureStore.Update(sql, game with { Over = true, Reply = JsonSerializer.Serialize(prize) });
                return PlateOutcome(prize);
        }
    });

    private static V2Rounds.Outcome JoinPlate(Sql sql, int playerId, MachineTable table, int bet)
    {
        var game = FeatureStore.PendingPlateGames(sql, playerId, table.GameId).FirstOrDefault(g => g.Bet == bet);
        if (game is null) return Error(NoPlateAtBet);
        FeatureStore.Join(sql, game.Id);
        return new V2Rounds.Outcome(PlateCommand, new GsObject()
            .PutInt("lemon_games_max_cards", PlateGameRules.MaxPlates)
            .PutIntArray("lemon_games_pizza_materials", PlateGameRules.TargetsOf(game.Seed))
            .PutIntArray("lemon_games_reward", [.. PlateGameRules.Rewards]), []);
    }

    /// <summary>
    /// A pick on the row. The client sends tool 1 both for a scissor peek and for the pick that follows a peek, so
    /// a tool-1 pick while a peek shows is a normal pick.
    /// </summary>
    private static V2Rounds.Outcome OpenBox(Sql sql, PlateGameRow game, int tool, int box)
    {
        var s = game.State;
        if (s.PlatesOpened < PlateGameRules.MaxPlates) return Error(PlatesNotOpen);
        if (box < 0 || box >= PlateGameRules.BoxesPerRow) return Error(NoSuchBox);
        var row = s.Row;
        var (type, values) = PlateGameRules.RowOf(game.Seed, row);
        if (tool == PlateGameRules.ToolScissor && !s.InPeek)
        {
            if (s.Scissors <= 0 || s.Rounds <= 0 || s.KnifeLock) return Error(NoTool);
            s.Scissors--;
            s.InPeek = true;
        }
        else if (tool == PlateGameRules.ToolKnife)
        {
            if (s.Knives <= 0) return Error(NoTool);
            if (s.KnifeLock && s.Rounds > 0) return Error(KnifeUsed);
            s.Knives--;
            s.InPeek = false;
            s.KnifeLock = true;
            s.Collected[type] += values[box];
            // With no round left to pick from it, the row is cleared after a knife.
            if (s.Rounds == 0) s.Row++;
        }
        else if (tool is PlateGameRules.ToolRound or PlateGameRules.ToolScissor)
        {
            if (s.Rounds <= 0) return Error(NoTool);
            s.Rounds--;
            s.InPeek = false;
            s.KnifeLock = false;
            s.Collected[type] += values[box];
            s.Row++;
        }
        else return Error(NoTool);
        FeatureStore.Update(sql, game);
        return new V2Rounds.Outcome(PlateCommand, new GsObject().PutObjectArray("lemon_games_boxes", Opened(type, values, box, s.Row != row)), []);
    }

    /// <summary>
    /// The boxes a pick opens, one entry per box in box order with the row's type. A peek, or a knife that leaves
    /// the row for a normal pick, opens only its own box: the others read 0, so the row's other amounts stay unknown
    /// until the pick that ends the row, which opens them all.
    /// </summary>
    private static GsObject[] Opened(int type, int[] values, int box, bool rowEnds) =>
        [.. values.Select((v, i) => new GsObject().PutInt("type", type).PutInt("value", rowEnds || i == box ? v : 0))];

    private static V2Rounds.Outcome PlateOutcome(long prize) =>
        new(PlateCommand, new GsObject().PutLong("lemon_games_buffs_reward", prize), []);
}
