/*
 * Plays seeded rounds of one letter machine over sockets and checks when a won letter raises the
 * stored count and what the login and round-over replies then carry. LetterSeed scores draws
 * locally with the machine's paytables plus one letter's paytable, so a test knows before the spin
 * whether that letter will be won. The seeds must be queued in the order the rounds are played,
 * because the letter in play depends on the count reached so far.
 */
using Trovala.Backend.GameServer.Families.Riduzuda3;
using Trovala.Backend.GameServer.Rounds;
using Trovala.Rules;
using Trovala.Rules.Families.Riduzuda3;
using static Trovala.Backend.Tests.GameServer.Features.FeatureRig;

namespace Trovala.Backend.Tests.GameServer.Families;

/// <summary>The Riduzuda3 letters over real sockets: a count per player, machine and bet, raised by a won letter paytable.</summary>
public sealed class Riduzuda3LetterTests
{
    private const int Game = 12;

    /// <summary>A seed whose draw, played with letter paytable <paramref name="letter"/>, wins it (or not) on some card.</summary>
    private static int LetterSeed(RoundRig rig, int letter, bool wins, int from = 1)
    {
        // The letter index has to equal the count the player holds when the round is played. A
        // seed searched with another index is scored with a different paytable and may win where
        // it should miss.
        for (int seed = from; seed < from + 100_000; seed++)
        {
            var list = new List<Paytable>(rig.Rules.Paytables) { Riduzuda3Letters.CreatePaytables()[letter] };
            // The letter paytable was added at the end, so the list is put back in prize order
            // before it is scored.
            PaytableQueries.SortByPrize(list);
            var score = new RoundScore(rig.Rules, rig.Cards, rig.Rules.Cards, rig.Table.Bets[0], list);
            score.MarkAll(Draw(rig, seed));
            var won = score.PatternsWon().Any(p => p.StartsWith(Riduzuda3Letters.GroupPrefix, StringComparison.Ordinal));
            if (won == wins) return seed;
        }
        throw new InvalidOperationException("no seed found");
    }

    [Fact]
    public async Task A_won_letter_raises_the_count_of_its_bet_once_and_the_next_login_lists_it()
    {
        await using var rig = await RoundRig.StartAsync(gameId: Game);
        var win = LetterSeed(rig, 0, wins: true);
        // The second round is searched with letter 1, because the first win has raised the count
        // from 0 to 1 by then.
        var miss = LetterSeed(rig, 1, wins: false);
        rig.RoundSeeds.Enqueue(win);
        rig.RoundSeeds.Enqueue(miss);
        var bet = rig.Table.Bets[0];
        using (var player = await rig.JoinAsync("device-letters"))
        {
            Assert.Equal("", player.Login.GetText(LetterRounds.LoginKey));
            var spin = player.SpinFirst().Params!;
            var over = player.RoundOver().Params!;
            Assert.Equal(1, over.GetByte(V2Rounds.LetterKey));
            // The win includes the letter paytable, as the client's cards count it.
            var row = rig.Server.Rounds.RoundsOf(player.Id)[0];
            Assert.Equal(row.Win, (long)spin.GetDouble("ganho"));
            Assert.Equal(row.Win, (long)over.GetDouble("ganho"));
            Assert.True(row.Win > 0);
            // A repeated round over gives the same reply and collects nothing more.
            Assert.Equal(1, player.RoundOver().Params!.GetByte(V2Rounds.LetterKey));

            player.SpinFirst();
            Assert.False(player.RoundOver().Params!.ContainsKey(V2Rounds.LetterKey));
            player.Reconciled();
        }
        // The first connection is closed by now, so the count listed here must have outlived it.
        using var again = await rig.JoinAsync("device-letters");
        // The text holds the bet less one, a dash and the count: a bet of 10 with one letter reads
        // 9-1. ParseLetras has to give back the real bet, 10.
        Assert.Equal($"{bet - 1}-1", again.Login.GetText(LetterRounds.LoginKey));
        Assert.Equal(new Dictionary<long, int> { [bet] = 1 }, Riduzuda3Letters.ParseLetras(again.Login.GetText(LetterRounds.LoginKey)));
    }

    [Fact]
    public async Task A_complete_word_keeps_its_last_letter_active_and_the_count_never_passes_the_word()
    {
        await using var rig = await RoundRig.StartAsync(gameId: Game);
        // Two rows win the first letter; the last letter needs three, so at a complete word the rows pay as rows.
        var seed = LetterSeed(rig, 0, wins: true);
        rig.RoundSeeds.Enqueue(seed);
        using var player = await rig.JoinAsync("device-word");
        var bet = player.FirstBet();
        var word = Riduzuda3Letters.Letters.Length;
        // The full count is written straight to the data before the spin, which saves winning a
        // round for each letter of the word.
        rig.Data.Write(sql => { LetterRounds.SetCount(sql, player.Id, Game, bet, word); return 0; });
        var spin = player.SpinFirst().Params!;
        var over = player.RoundOver().Params!;
        Assert.False(over.ContainsKey(V2Rounds.LetterKey));

        // The seed was chosen with letter 0, so the expected win is scored again with the last
        // letter, index word - 1. The count itself is already one past that index.
        var last = new List<Paytable>(rig.Rules.Paytables) { Riduzuda3Letters.CreatePaytables()[word - 1] };
        PaytableQueries.SortByPrize(last);
        var score = new RoundScore(rig.Rules, rig.Cards, rig.Rules.Cards, bet, last);
        score.MarkAll(Draw(rig, seed));
        Assert.Equal(score.Win, (long)spin.GetDouble("ganho"));
        // The local score wins no letter either, so the equal amounts above show that the rows
        // were paid as plain rows.
        Assert.DoesNotContain(score.PatternsWon(), p => p.StartsWith(Riduzuda3Letters.GroupPrefix, StringComparison.Ordinal));
        Assert.Equal(word, rig.Data.Read(sql => LetterRounds.Count(sql, player.Id, Game, bet)));
        player.Reconciled();
    }

    [Fact]
    public async Task Other_machines_send_no_letters()
    {
        await using var rig = await RoundRig.StartAsync();
        using var player = await rig.JoinAsync("device-no-letters");
        Assert.False(player.Login.ContainsKey(LetterRounds.LoginKey));
        player.Spin();
        Assert.False(player.RoundOver().Params!.ContainsKey(V2Rounds.LetterKey));
    }
}
