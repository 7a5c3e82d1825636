using System.Text.Json.Nodes;
using Trovala.Backend.GameServer.Rounds;
using Trovala.Backend.Platform.Storage;
using Trovala.Realtime;
using Trovala.Rules;
using Trovala.Rules.Families.Riduzuda3;

namespace Trovala.Backend.GameServer.Families.Riduzuda3;

/// <summary>
/// The Riduzuda3 letter collection on the default round: a count per player, machine and bet; a round plays the
/// machine's paytables plus the letter paytable of the count, and a card winning it outside a jackpot round
/// raises the count by one (never past the word), sent as "letra" with the round over.
/// </summary>
public static class LetterRounds
{
    public const string Key = "riduzuda3";
    public const string LoginKey = "letras";

    public const string Create = """
        CREATE TABLE IF NOT EXISTS letters (
            player_id INTEGER NOT NULL REFERENCES players(id),
            game_id INTEGER NOT NULL,
            bet INTEGER NOT NULL,
            count INTEGER NOT NULL,
            PRIMARY KEY (player_id, game_id, bet)
        );
        """;

    public static int Count(Sql sql, int playerId, int gameId, long bet) =>
        sql.Query("SELECT count FROM letters WHERE player_id = $p AND game_id = $g AND bet = $b;", r => r.GetInt32(0),
            ("$p", playerId), ("$g", gameId), ("$b", bet)).FirstOrDefault();

    public static void SetCount(Sql sql, int playerId, int gameId, long bet, int count) =>
        sql.Execute("""
            INSERT INTO letters (player_id, game_id, bet, count) VALUES ($p, $g, $b, $c)
            ON CONFLICT (player_id, game_id, bet) DO UPDATE SET count = $c;
            """, ("$p", playerId), ("$g", gameId), ("$b", bet), ("$c", count));

    public static List<KeyValuePair<long, int>> Counts(Sql sql, int playerId, int gameId) =>
        sql.Query("SELECT bet, count FROM letters WHERE player_id = $p AND game_id = $g ORDER BY bet;",
            r => new KeyValuePair<long, int>(r.GetInt64(0), r.GetInt32(1)), ("$p", playerId), ("$g", gameId));

    /// <summary>The login's "letras": every bet the player has collected letters at.</summary>
    public static void AddLogin(Sql sql, MachineTable table, int playerId, GsObject reply) =>
        reply.PutText(LoginKey, Riduzuda3Letters.FormatLetras(Counts(sql, playerId, table.GameId)));

    /// <summary>The machine's paytables plus the letter paytable active at the player's count for the bet.</summary>
    public static IReadOnlyList<Paytable> PaytablesOf(Sql sql, MachineTable table, int playerId, int bet)
    {
        var letters = Riduzuda3Letters.CreatePaytables();
        var active = letters[Riduzuda3Letters.ActiveIndex(Count(sql, playerId, table.GameId, bet), letters.Count)];
        var list = new List<Paytable>(table.Rules.Paytables) { active };
        PaytableQueries.SortByPrize(list);
        return list;
    }

    /// <summary>After the round is scored: a letter paytable won outside a jackpot round collects the letter.</summary>
    public static void AddSettled(Sql sql, MachineTable table, RoundRow row, JsonObject reply)
    {
        if (row.JackpotWin > 0) return;
        var count = Count(sql, row.PlayerId, row.GameId, row.Bet);
        if (count >= Riduzuda3Letters.Letters.Length) return;
        var (score, _) = V2Rounds.Replay(table, row, PaytablesOf(sql, table, row.PlayerId, row.Bet));
        if (!score.PatternsWon().Any(p => p.StartsWith(Riduzuda3Letters.GroupPrefix, StringComparison.Ordinal))) return;
        SetCount(sql, row.PlayerId, row.GameId, row.Bet, count + 1);
        reply[V2Rounds.LetterKey] = count + 1;
    }
}
