using System.Globalization;
using Trovala.Backend.GameServer.Rounds;
using Trovala.Backend.Platform.Storage;
using Trovala.Realtime;
using Trovala.Rules;
using Trovala.Rules.Features;

namespace Trovala.Backend.GameServer.Features;

// RovazoZuvuz: a round whose balls complete the diamond wins a bonus game of seeded four-reel spins, played one per
// "bonusGame" while the round is open, each spin's prize paid at once at the round's bet.
public sealed partial class FeatureRounds
{
    public const string NoBonusGame = "no bonus game is open";
    public const string BonusGameUnfinished = "the bonus game is not finished";

    /// <summary>
    /// Why the open round may not be closed by the player yet: its bonus game still has spins to play, and the
    /// player plays them before the round's close. A lost session settles it with the spins played out instead.
    /// </summary>
    public string? CloseRefusal(int playerId, int gameId)
    {
        if (_rounds.Table(gameId) is not { Rules.Key: RovazoZuvuzKey }) return null;
        return _platform.Read(sql => _rounds.Rows.OpenRound(sql, playerId, gameId) is { } row
                                     && FeatureStore.StateOf(sql, row.Id) is { BonusGame: true } state && state.BonusPlayed < state.BonusSpins)
            ? BonusGameUnfinished : null;
    }

    private void AfterSlotBalls(Sql sql, MachineTable table, RoundRow row, RoundScore score, GsObject reply)
    {
        var state = _states.Of(sql, row.Id);
        if (!state.BonusGame && SlotBonusRules.Wins(row.Cards, table.Rules.CellCount, row.CardsPlayed, Drawn(score)))
        {
            state.BonusGame = true;
            state.BonusSpins = SlotBonusRules.SpinsOf(row.Seed);
            _states.Save(sql, row.Id, state);
        }
        reply.PutBool(SlotCommand, state.BonusGame && state.BonusPlayed < state.BonusSpins);
    }

    private V2Rounds.Outcome SlotSpin(int playerId, MachineTable table) => _platform.Write(sql =>
    {
        // The bonus belongs to the open round and pays at its bet, whatever bet the request names.
        if (_rounds.Rows.OpenRound(sql, playerId, table.GameId) is not { } row) return Error(NoBonusGame);
        var state = _states.Of(sql, row.Id);
        if (!state.BonusGame || state.BonusPlayed >= state.BonusSpins) return Error(NoBonusGame);
        var (icons, winning, prize) = PlaySpin(sql, row, state);
        _states.Save(sql, row.Id, state);
        return new V2Rounds.Outcome(SlotCommand, new GsObject()
            .PutBool("over", state.BonusPlayed >= state.BonusSpins)
            .PutDouble("prize", prize)
            .PutTextArray("prizeIconIdx", Texts(winning))
            .PutTextArray("iconIdx", Texts(icons)), []);
    });

    /// <summary>The next spin of the round's bonus game, its prize paid on its own ledger row.</summary>
    private (int[] Icons, int[] Winning, long Prize) PlaySpin(Sql sql, RoundRow row, RoundFeatureState state)
    {
        var icons = SlotBonusRules.IconsOf(row.Seed, state.BonusPlayed);
        var (winning, prize) = SlotBonusRules.Evaluate(icons, row.Bet);
        if (prize > 0) Players.AddBalances(sql, row.PlayerId, prize, 0, SlotPrize, V2Rounds.RoundRef(row.Id), _platform.Now);
        state.BonusPlayed++;
        return (icons, winning, prize);
    }

    /// <summary>A round settled before its bonus game was played out (a lost session) still pays every spin.</summary>
    private void PayUnplayedSpins(Sql sql, RoundRow row)
    {
        var state = _states.Of(sql, row.Id);
        if (!state.BonusGame || state.BonusPlayed >= state.BonusSpins) return;
        while (state.BonusPlayed < state.BonusSpins) PlaySpin(sql, row, state);
        _states.Save(sql, row.Id, state);
    }

    private static string[] Texts(int[] values) => [.. values.Select(v => v.ToString(CultureInfo.InvariantCulture))];
}
