using Trovala.Backend.GameServer.Rounds;
using Trovala.Backend.Platform.Storage;
using Trovala.Realtime;
using Trovala.Rules;
using Trovala.Rules.Features;

namespace Trovala.Backend.GameServer.Features;

// VazadIzudi: free spins won by a paid round's corners, played one per "free_spin" at the bet that won them, and
// the magic ball of about one round in three, which the player turns into an open number of a played card.
public sealed partial class FeatureRounds
{
    public const string MagicBallPosKey = "magic_ball_pos";

    public const string NoFreeSpins = "no free spins left";
    public const string FreeSpinBet = "free spins are played at the bet that won them";
    public const string NoMagicBall = "the round has no magic ball";
    public const string MagicTooLate = "extra balls were drawn after the magic ball";
    public const string MagicNumberRefused = "the number is not an open cell of a played card";
    public const string MagicAlreadyChosen = "the magic ball has its number already";

    private V2Rounds.Outcome FreeSpin(int playerId, MachineTable table, GsObject p)
    {
        var bet = p.GetInt("aposta");
        // Only the bet index to play is read here; the claim itself is checked inside the round's transaction.
        var betIndex = _platform.Read(sql => FeatureStore.FreeSpins(sql, playerId, table.GameId)).BetIndex;
        return _rounds.PlayFree(playerId, table, bet, table.Rules.Cards, betIndex, sql =>
        {
            var (left, won, index) = FeatureStore.FreeSpins(sql, playerId, table.GameId);
            if (left <= 0) return NoFreeSpins;
            // A free spin at another bet would pay a bet the player never staked.
            if (bet != won) return FreeSpinBet;
            FeatureStore.SetFreeSpins(sql, playerId, table.GameId, left - 1, won, index);
            return null;
        });
    }

    private void AfterVazadIzudiBalls(Sql sql, MachineTable table, RoundRow row, RoundScore score, GsObject reply, bool spin, bool free)
    {
        var rules = table.Rules;
        var state = spin ? new RoundFeatureState { Free = free } : _states.Of(sql, row.Id);
        if (spin) state.MagicPosition = MagicBallRules.PositionOf(row.Seed, row.Balls.Length);
        var (left, bet, index) = FeatureStore.FreeSpins(sql, row.PlayerId, row.GameId);
        // Only a paid round wins free spins, and only once the last cycle is played out, so a cycle counts down N ... 0.
        if (!state.Free && state.FreeSpinsWon == 0 && left == 0
            && FreeSpinRules.Wins(row.Cards, rules.CellCount, row.CardsPlayed, Drawn(score)) is > 0 and var won)
        {
            state.FreeSpinsWon = won;
            (left, bet, index) = (won, row.Bet, row.BetIndex);
            FeatureStore.SetFreeSpins(sql, row.PlayerId, row.GameId, left, bet, index);
        }
        _states.Save(sql, row.Id, state);
        reply.PutInt(V2Rounds.FreeSpinsLeftKey, left);
        if (spin && state.MagicPosition is { } position) reply.PutInt(MagicBallPosKey, position);
    }

    private V2Rounds.Outcome ChooseMagicBall(int playerId, MachineTable table, GsObject p)
    {
        var number = p.GetInt("select_ball_num");
        return _platform.Write(sql =>
        {
            if (_rounds.Rows.OpenRound(sql, playerId, table.GameId) is not { } row) return Error(V2Rounds.NoRound);
            var state = _states.Of(sql, row.Id);
            if (state.MagicPosition is not { } position) return Error(NoMagicBall);
            // The ball changes once: a second choice in the round is refused and the first one stands.
            if (state.MagicChosen is not null) return Error(MagicAlreadyChosen);
            // The choice comes before the extra balls: once one is bought the draw it followed stands, and a machine
            // that shows no magic ball (one without the picker) can still buy its extra balls.
            if (row.ExtraBalls.Count > 0) return Error(MagicTooLate);
            var rules = table.Rules;
            if (!MagicBallRules.CanChoose(number, row.Balls, position, row.Cards, rules.CellCount, row.CardsPlayed))
                return Error(MagicNumberRefused);

            var draw = MagicBallRules.Replace(row.Balls, position, number);
            row = row with { Balls = draw };
            var (score, all) = V2Rounds.Replay(table, row);
            var offer = V2Rounds.Offer(table, row, score, all);
            _rounds.Rows.SetDraw(sql, row, draw, score.Win);
            var cardWins = rules.CardWins(row.Cards, row.CardsPlayed, draw, row.Bet);
            var answer = new MagicReply(draw, number, score.Win, offer is not null, offer is { Mega: true }, offer?.Price ?? 0,
                [.. cardWins.Select(w => (double)w)]);
            state.MagicChosen = number;
            state.MagicAnswer = answer;
            _states.Save(sql, row.Id, state);
            return MagicOutcome(answer);
        });
    }

    private static V2Rounds.Outcome MagicOutcome(MagicReply a) => new(MagicBallCommand, new GsObject()
        .PutByteArray("bolas", [.. a.Balls.Select(b => (byte)b)])
        .PutInt("select_ball_num", a.Chosen)
        .PutDouble("ganho", a.Win)
        .PutBool("tembolaextra", a.Pending)
        .PutBool("isMegaBall", a.Mega)
        .PutDouble("double_ebPrice", a.Price)
        .PutDoubleArray("bonus", a.CardWins), []);
}
