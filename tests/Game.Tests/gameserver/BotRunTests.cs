/*
 * Plays whole bot sessions through BotRunner.RunAsync and checks the balances, the features met on
 * the way and the effect of the round seed; other tests cover how BotOptions.Parse reads its
 * arguments. A run takes its options and a writer, and returns a BotResult with balances, round
 * count and feature counts. The written text is used twice: searched for the events that must have
 * occurred, and shown as the message when a run does not reconcile.
 */
using Trovala.Tools.BingoBot;

namespace Trovala.Tests.GameServer;

/// <summary>The bot against the in-process stand-ins: the client's balances, the platform's and the ledger's agree.</summary>
[Collection(ProcessSingletons.Name)]
public sealed class BotRunTests
{
    [Theory]
    [InlineData(0, 7)]
    [InlineData(int.MaxValue, 7)]
    [InlineData(int.MaxValue, 19)]   // the older protocol: its texts, positions on the card table
    [InlineData(int.MaxValue, 1)]    // Dedize: extra balls in batches, awards paid on their own rows
    public async Task After_a_bot_run_the_client_the_platform_and_the_ledger_hold_the_same_balances(int extraBalls, int game)
    {
        var output = new StringWriter();
        var result = await BotRunner.RunAsync(new BotOptions
        {
            Game = game, Rounds = 6, RoundSeed = 5, ExtraBalls = extraBalls, Step = TimeSpan.Zero,
        }, output);

        Assert.True(result.Reconciled, output.ToString());
        Assert.Equal(6, result.Rounds);
        Assert.Equal(result.Platform, result.Ledger);
        Assert.Equal(result.Client, result.Platform);
        // Three equal balances could also come from a run that moved no coins, so agreement alone
        // is not enough.
        Assert.NotEqual(250_000, result.Platform.Coins);
        Assert.Contains("ServerRoundOverResponseEvent", output.ToString());
        // With 0 extra balls the test makes no claim about this event, neither that it appears nor
        // that it is absent.
        if (extraBalls > 0) Assert.Contains("ServerEBEvent", output.ToString());
    }

    /// <summary>
    /// The round seed is fixed at 1 and the rounds are chosen per machine so that its feature comes
    /// up. Changing either can make the counts below fail although the balances still agree.
    /// </summary>
    [Theory]
    [InlineData(41, 12, 2)]               // a magic-ball pick and a free-spin cycle
    [InlineData(9, 15, 0)]                // slot-bonus spins
    [InlineData(3, 9, int.MaxValue)]      // a plate game, its wheel won by an extra ball
    public async Task A_bot_run_plays_the_machine_s_features_and_still_reconciles(int game, int rounds, int extraBalls)
    {
        var output = new StringWriter();
        var result = await BotRunner.RunAsync(new BotOptions
        {
            Game = game, Rounds = rounds, RoundSeed = 1, ExtraBalls = extraBalls, Step = TimeSpan.Zero,
        }, output);

        Assert.True(result.Reconciled, output.ToString());
        Assert.Equal(result.Client, result.Platform);
        Assert.Equal(result.Platform, result.Ledger);
        // The counts are taken apart by position, so their order here must match the order in
        // Features.
        var (magic, free, slot, plates) = result.Features;
        switch (game)
        {
            case 41:
                Assert.True(magic > 0);
                // An exact count is possible because the seed is fixed; the text checked next
                // shows that the cycle was played down to its last spin.
                Assert.Equal(3, free);
                Assert.Contains("left_free_spin_amount: 0}", output.ToString());
                break;
            case 9: Assert.True(slot >= 3); break;
            // The default branch stands for game 3. A row added for another game would land here
            // and be expected to have exactly one plate game, so give it a case of its own.
            default: Assert.Equal(1, plates); break;
        }
    }

    [Fact]
    public async Task The_same_round_seed_replays_the_same_run()
    {
        // Each call builds new options with the same values, so the two runs share the seed but no
        // options object.
        async Task<BotResult> Run() => await BotRunner.RunAsync(new BotOptions
        {
            Game = 7, Rounds = 4, RoundSeed = 77, ExtraBalls = 3, Step = TimeSpan.Zero, Quiet = true,
        }, TextWriter.Null);

        var first = await Run();
        var second = await Run();
        Assert.True(first.Reconciled && second.Reconciled);
        // Compares the final client balances, not the course of the two runs step by step.
        Assert.Equal(first.Client, second.Client);
    }

    [Fact]
    public async Task With_arena_the_bot_prints_the_arena_list_and_plays_no_round_unless_asked()
    {
        var options = BotOptions.Parse(["--game", "1", "--arena"]);
        // With --arena and no --rounds the round count becomes 0, while an explicit --rounds, as
        // in the next line, still wins.
        Assert.Equal((true, 0), (options.Arena, options.Rounds));
        Assert.Equal(3, BotOptions.Parse(["--arena", "--rounds", "3"]).Rounds);
        options.Step = TimeSpan.Zero;
        var output = new StringWriter();

        var result = await BotRunner.RunAsync(options, output);

        Assert.True(result.Reconciled, output.ToString());
        var lines = output.ToString().Split('\n');
        var header = Assert.Single(lines, l => l.StartsWith("arena: ", StringComparison.Ordinal));
        // The seed's daily pool always has a round within the next day.
        Assert.Contains(lines, l => l.Contains("id 101 \"Dedize\" machines [1,3,5] levels 10-60", StringComparison.Ordinal));
        // The header line is printed with its count, so finding one is not enough: a count of 0
        // would mean an empty list.
        Assert.DoesNotContain("arena: 0 ", header, StringComparison.Ordinal);
    }

    /// <summary>
    /// Without a number after it, --tournament-demo takes a lead of 10, and a given 0 is kept as 0.
    /// Without --rounds the limit is int.MaxValue, so the first row is in effect uncapped.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--game", "1", "--tournament-demo" }, 10, null, int.MaxValue)]
    [InlineData(new[] { "--tournament-demo", "0", "--level", "4", "--rounds", "3" }, 0, 4, 3)]
    public void A_tournament_demo_plays_until_its_end_unless_the_rounds_are_capped(string[] args, int lead, int? level, int rounds)
    {
        var options = BotOptions.Parse(args);
        Assert.Equal((lead, level, rounds), (options.TournamentDemoLead, options.Level, options.Rounds));
    }

    /// <summary>
    /// The first row gives a level without a demo; the second gives a demo and outside servers but
    /// nothing about their data. Parse itself throws, so such options are refused before a run
    /// begins.
    /// </summary>
    [Theory]
    [InlineData("--level", "4")]
    [InlineData("--tournament-demo", "--game-server", "127.0.0.1:9933", "--platform-url", "http://127.0.0.1:5080")]
    public void The_level_needs_a_demo_and_a_demo_on_outside_servers_needs_their_data(params string[] args) =>
        Assert.Throws<ArgumentException>(() => BotOptions.Parse(args));
}
