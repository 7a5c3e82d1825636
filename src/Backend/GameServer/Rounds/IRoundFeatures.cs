using System.Text.Json.Nodes;
using Trovala.Backend.Platform.Storage;
using Trovala.Realtime;
using Trovala.Rules;

namespace Trovala.Backend.GameServer.Rounds;

/// <summary>
/// What a machine family adds to the default round, called inside the round's own transaction so a feature's
/// state and money move with the round or not at all.
/// </summary>
public interface IRoundFeatures
{
    /// <summary>Keys a card set carries on this machine (the login reply and the new-numbers reply).</summary>
    void AddCards(MachineTable table, int[] numbers, GsObject reply);

    /// <summary>Keys the machine login adds for the player (pending mini-games).</summary>
    void AddLogin(MachineTable table, int playerId, GsObject reply);

    /// <summary>After a draw (<paramref name="spin"/>) or an extra ball: the feature's state and reply keys.</summary>
    void AfterBalls(Sql sql, MachineTable table, RoundRow row, RoundScore score, GsObject reply, bool spin, bool free);

    /// <summary>Before a round is settled: prizes still owed by its feature are paid.</summary>
    void BeforeSettle(Sql sql, MachineTable table, RoundRow row);

    /// <summary>
    /// The round's paytables when the family adds its own to the machine's for this player and bet (ascending by
    /// prize), or null for the machine's. Asked inside the round's transaction, at its opening and at every replay.
    /// </summary>
    IReadOnlyList<Paytable>? PaytablesOf(Sql sql, MachineTable table, int playerId, int bet) => null;

    /// <summary>
    /// After the round's balls are marked (a draw, a ball bought, a replay): cells the family's feature counts as
    /// marked without their numbers (the wheel's bombs). Asked before the win and the ball offer are worked out.
    /// </summary>
    void MarkCells(Sql sql, MachineTable table, RoundRow row, RoundScore score) { }

    /// <summary>
    /// At settlement, a prize the family adds on top of the cards' <paramref name="win"/> (the wheel's double
    /// score); paid in the settlement's transaction under its own ledger reason.
    /// </summary>
    (long Coins, string Reason) WinBonus(Sql sql, MachineTable table, RoundRow row, long win) => (0, "");

    /// <summary>Keys the round-over reply adds (stored with it, so a repeated request gets them again).</summary>
    void AddSettled(Sql sql, MachineTable table, RoundRow row, JsonObject reply);
}
