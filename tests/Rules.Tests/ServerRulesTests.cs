namespace Trovala.Rules.Tests;

/// <summary>What only the server asks of the rules: the jackpot, the extra-ball price and a round's score.</summary>
public class ServerRulesTests
{
    private static readonly MachineCatalogue Shipped = MachineCatalogue.LoadDefault();

    [Theory]
    [InlineData(200, 0.0, 200)]     // nothing expected: the bet per card
    [InlineData(200, 159.9, 200)]   // 199.9 x 1.25 rounds up to 200: still the bet
    [InlineData(200, 160.1, 201)]   // the expected win x margin, rounded up
    [InlineData(100, 1000, 1250)]
    [InlineData(2000, 1_000_000, 999_999, 999_999)]   // never above the machine's most
    [InlineData(2000, 799_999.2, 999_999, 999_999)]
    [InlineData(2000, 799_998.4, 999_998, 999_999)]
    public void An_extra_ball_costs_the_bet_or_the_expected_win_times_the_margin(long bet, double expected, long price, long max = long.MaxValue / 2)
    {
        var rules = new ExtraBallRules(1.25, 1000, max);
        Assert.Equal(price, rules.CoinPrice(bet, expected));
    }

    [Theory]
    [InlineData(200, 1)]
    [InlineData(999, 1)]
    [InlineData(2500, 2)]
    public void The_mega_ball_costs_the_coin_price_in_dinero_and_at_least_one(long coins, long dinero) =>
        Assert.Equal(dinero, new ExtraBallRules(1.25, 1000).DineroPrice(coins));

    [Fact]
    public void The_shipped_jackpot_pays_its_step_s_rate_and_a_step_past_the_list_takes_the_last()
    {
        var jackpot = Shipped.Get(7)!.Jackpot!;
        Assert.Equal(("full_card", 30), (jackpot.Pattern, jackpot.BallLimit));
        Assert.Equal(100_000 * 5L, jackpot.PrizeAt(100_000, 2));
        Assert.Equal(jackpot.Rates[^1], jackpot.RateAt(99));
        Assert.Equal(jackpot.Rates[0], jackpot.RateAt(-1));
        Assert.Equal(8, jackpot.ShareOf(800));
        Assert.Equal("V2", Shipped.Get(7)!.Protocol);
        Assert.Equal("Dedize", Shipped.Get(1)!.Protocol);
        // The older protocol's machine plays the shared card table's 1-80 and prices within its texts' six digits.
        var older = Shipped.Get(19)!;
        Assert.Equal(("V1", 80, 16, 9, 999_999L), (older.Protocol, older.NumberMax, older.ColumnSpan, older.MaxExtraBalls, older.ExtraBalls.MaxPrice));
    }

    [Theory]
    [InlineData("\"pattern\": \"full_card\"", "\"pattern\": \"nothing\"", "no paytable \"nothing\"")]
    [InlineData("\"ball_limit\": 30", "\"ball_limit\": 31", "ball limit 31")]
    [InlineData("\"share\": 0.01", "\"share\": 1.5", "out of range")]
    [InlineData("\"margin\": 1.25", "\"margin\": 0", "out of range")]
    [InlineData("\"protocol\": \"V2\"", "\"protocol\": 2", "\"protocol\" is not a text")]
    [InlineData("\"max_price\": 999999", "\"max_price\": 0", "\"max_price\" is not a whole number")]
    public void A_malformed_jackpot_price_or_protocol_is_refused(string from, string to, string message)
    {
        var good = File.ReadAllText(MachineCatalogue.FindFile(AppContext.BaseDirectory)!);
        var json = good.Replace(from, to);
        Assert.NotEqual(good, json);
        Assert.Contains(message, Assert.Throws<FormatException>(() => MachineCatalogue.Parse(json)).Message);
    }

    [Fact]
    public void A_round_score_knows_the_win_the_chance_and_what_the_next_ball_is_worth()
    {
        var rules = Shipped.Get(7)!;
        var numbers = Enumerable.Range(1, 100).ToArray(); // card k holds k x 25 + 1 to k x 25 + 25 in cell order
        var score = new RoundScore(rules, numbers, 1, betPerCard: 10);
        score.MarkAll([1, 2, 3, 4]);                       // card 0's top row misses cell 4 (number 5)
        Assert.Equal(0, score.Win);
        Assert.True(score.ExtraBallChance);
        // Only 5 completes a row (12 x 10); 71 numbers are undrawn.
        Assert.Equal(120.0 / 71, score.ExpectedNextBallWin(), 9);
        score.Mark(5);
        Assert.Equal(120, score.Win);
        Assert.Equal(["one_row"], score.PatternsWon());
        Assert.True(score.CompletesWithin("one_row", [1, 2, 3, 4, 5], 5));
        Assert.False(score.CompletesWithin("one_row", [1, 2, 3, 4, 5], 4));
        // Cards past the playing count never score.
        var two = new RoundScore(rules, numbers, 1, 10);
        two.MarkAll([26, 27, 28, 29, 30]);
        Assert.Equal(0, two.Win);
    }
}
