using Trovala.Engine.Core;
using Trovala.GameServer;

namespace Trovala.Tests.GameServer;

/// <summary>The older protocol's reply texts read into their records, failures kept to the step that failed.</summary>
[Collection(ProcessSingletons.Name)]
public sealed class V1TextTests
{
    private sealed class Lines : ILogSink
    {
        public List<string> All { get; } = [];

        public void Write(LogLevel level, string message) => All.Add(message);
    }

    private static (BingoProtocolV1 Protocol, Lines Log, IDisposable Restore) Make(int gameId, int balls, int cardId = 1)
    {
        var log = new Lines();
        var (sink, level) = (EngineLog.Sink, EngineLog.MinimumLevel);
        EngineLog.Sink = log;
        EngineLog.MinimumLevel = LogLevel.Debug;
        return (new BingoProtocolV1(balls, gameId) { cardID = cardId }, log, new Restore(() => (EngineLog.Sink, EngineLog.MinimumLevel) = (sink, level)));
    }

    private sealed class Restore(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }

    [Fact]
    public void The_worked_round_text_reads_balance_offer_win_distinct_balls_and_savings()
    {
        var (v1, _, restore) = Make(7, 20);
        using var _ = restore;
        var r = v1.extractFromRound("R01021501G25$CA1500E000010P30");
        Assert.Equal((1500d, true, 10d, 25d, 30d), (r.balance, r.isEBRound, r.EBPrice, r.win, r.savings));
        Assert.Equal([4, 14, 87, .. Enumerable.Repeat(0, 17)], r.balls!);
    }

    [Theory]
    [InlineData("R01G5$CA10F000099P0", false, 0d, 10d, 5d)]           // "F" wins over a price
    [InlineData("X07CA200E000003P1P22", true, 3d, 200d, 0d)]          // the last savings group counts
    [InlineData("R01CA10E000001P0", true, 1d, 10d, 0d)]              // no "G": no positions, win 0
    [InlineData("R01G5CA10E000001P0", true, 1d, 10d, 0d)]            // "G" without "$": the win alone fails
    [InlineData("R01G5$CA10P0", true, 0d, 0d, 5d)]                   // no end marker: the balance fails; no "E": the price fails
    public void Round_texts_keep_every_step_that_reads(string text, bool offer, double price, double balance, double win)
    {
        var (v1, _, restore) = Make(7, 20);
        using var _ = restore;
        var r = v1.extractFromRound(text);
        Assert.Equal((offer, price, balance, win), (r.isEBRound, r.EBPrice, r.balance, r.win));
    }

    [Fact]
    public void Single_balls_failing_positions_and_a_full_list_are_logged_with_their_labels()
    {
        var (v1, log, restore) = Make(7, 2);
        using var _ = restore;
        Assert.Equal([21], v1.extractFromRound("X07CA1F").balls!);
        Assert.Equal(0d, v1.extractFromRound("X07CA1FP").savings);   // "P" without digits: logged, not a crash
        var r = v1.extractFromRound("R0100020203G1$CA5F");   // 00 is outside a 3x5 group; the third ball does not fit
        Assert.Equal([4, 14], r.balls!);
        Assert.Equal(2, log.All.Count(l => l.Contains("  R response = R0100020203G1$CA5F", StringComparison.Ordinal)));
        Assert.Contains(log.All, l => l.Contains("  P response = X07CA1FP", StringComparison.Ordinal));
        Assert.Empty(v1.extractFromRound(null).balls ?? []);
        Assert.Contains(log.All, l => l.EndsWith("  response = ", StringComparison.Ordinal));
    }

    [Fact]
    public void On_the_5x5_layout_position_00_is_the_last_number_of_the_fourth_card()
    {
        var (v1, _, restore) = Make(19, 30);
        using var _ = restore;
        Assert.Equal(76, v1.extractFromRound("R00G0$CA1F").balls![0]);
    }

    [Theory]
    [InlineData("CT0005000000" + "4CA1500AC00000012345G0$P7", 5, 4, 12345d, 1500d, 7d)]
    [InlineData("CT0005000000" + "4AC00000012345CA1500G0$P7", 5, 4, 12345d, 0d, 0d)]   // "AC" before "CA": stops at the balance
    [InlineData("CT0009000", 9, 0, 0d, 0d, 0d)]                                        // short after "CT": stops at the count
    [InlineData("CT00", 0, 0, 0d, 0d, 0d)]
    [InlineData("CA987", 0, 0, 0d, 987d, 0d)]                                          // no end marker: to the end
    [InlineData(null, 0, 0, 0d, 0d, 0d)]
    public void Response_texts_stop_at_the_first_failure(string? text, int card, int qtd, double jackpot, double balance, double savings)
    {
        var (v1, _, restore) = Make(19, 30);
        using var _ = restore;
        var r = v1.extractFromResponse(text);
        Assert.Equal((card, qtd, jackpot, balance, savings), (r.cardID, r.cardQtd, r.jackpot, r.balance, r.savings));
    }
}
