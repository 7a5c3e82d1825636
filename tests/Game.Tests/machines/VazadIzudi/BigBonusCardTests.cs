/*
 * Checks how a card adds up its wins and shows them, using draws against card 1, whose numbers run
 * row by row. Drawn spins a sequence, waits for the last ball to land and hands back the card, and
 * Prize looks up a pattern's prize by its group name, so no prize is written into the tests. Wins
 * build up over a round in PreWinPaytable and are cleared by the next spin.
 */
using Trovala.Machine;
using Trovala.Machines.VazadIzudi;
using Trovala.Rules;
using Trovala.Shell.GameEvents;
using Trovala.Toolkit.Utilities;
using Xunit;

namespace Trovala.Tests.Machines.VazadIzudiFamily;

[Collection(ProcessSingletons.Name)]
public class BigBonusCardTests
{
    // Card 1 holds 1 ... 25 row by row: 1-5 is its top row, 1-10 its two top rows.
    private static BigBonusCard Drawn(VazadIzudiWorld w, int[] draw)
    {
        // Recording has to start before the spin, or the wait below would have no landing event to
        // find.
        w.Record<GPLastBallArrivedEvent>();
        w.Spin(draw);
        w.Host.RunUntil(() => w.Recorded<GPLastBallArrivedEvent>().Any(), 1800);
        return (BigBonusCard)w.Cards.CardList[0];
    }

    private static int Prize(VazadIzudiWorld w, string group) => w.Machine.m_GamePaytablePatterns.First(p => p.m_PaytableGroupName == group).prize;

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void A_row_won_early_and_a_double_row_won_later_both_count_and_bonus_mode_doubles_the_win_and_its_events(bool bonus, int factor)
    {
        using var w = new VazadIzudiWorld();
        w.Record<GPCardWinEvent>();
        w.Record<GPPaytableWinMarking>();
        w.Raise(new GameFreeSpinModel(bonus));
        var card = Drawn(w, [1, 2, 3, 4, 5, 6, 7, 8, 9, 10]);
        double bet = card.lastBet;
        Assert.True(bet > 0);
        // Ball 5 completes the top row and ball 10 the two top rows, so both prizes are added
        // before the factor applies. With bonus mode on, the sum is doubled: bet * (one_row +
        // double_row) * 2.
        var expected = bet * (Prize(w, "one_row") + Prize(w, "double_row")) * factor;
        Assert.Equal(expected, card.CurrentWinAmount());
        Assert.Equal(["one_row", "double_row"], card.PreWinPaytable.Select(p => p.m_PaytableGroupName));
        // The credit stays the server's rule: only the double row the marks match now.
        Assert.Equal(bet * Prize(w, "double_row"), card.MarksWin);
        // Other cards and earlier balls raise win events too, so the test takes the last one that
        // names this very card object.
        var last = w.Recorded<GPCardWinEvent>().Last(e => ReferenceEquals(e.param!["card"], card));
        Assert.Equal(expected, (double)last.param!["win"]);
        var marking = w.Recorded<GPPaytableWinMarking>().Last(e => ReferenceEquals(e.param!["card"], card));
        Assert.Equal(expected, (double)marking.param!["win"]);
        Assert.Equal(2, ((Paytable[])marking.param["paytables"]).Length);
        // The title shows the win in its own label, not the bet.
        Assert.False(card.m_CardBetTextLabel!.Owner.ActiveSelf);
        Assert.True(card.m_CardWinTextLabel!.Owner.ActiveSelf);
        Assert.Equal(Utils.FormatNumber(expected), card.m_CardWinText!.Text);
    }

    [Fact]
    public void The_next_spin_forgets_the_kept_patterns_and_the_title_shows_the_bet_again()
    {
        using var w = new VazadIzudiWorld();
        var card = Drawn(w, [1, 2, 3, 4, 5]);
        Assert.Single(card.PreWinPaytable);
        // 70 and 71 are outside card 1's range of 1 to 25, so the new round gives it no marks and
        // whatever is left would come from the round before.
        w.Spin([70, 71]);
        Assert.Empty(card.PreWinPaytable);
        Assert.Equal(0, card.CurrentWinAmount());
        Assert.True(card.m_CardBetTextLabel!.Owner.ActiveSelf);
        Assert.False(card.m_CardWinTextLabel!.Owner.ActiveSelf);
        Assert.Equal(Utils.FormatNumber(card.lastBet), card.m_CardBetLabel!.Text);
    }

    [Fact]
    public void A_cell_one_ball_short_shows_its_number_in_two_digits_and_its_potential_prize_and_round_over_keeps_it()
    {
        using var w = new VazadIzudiWorld();
        // 6, 8, 9 and 10 leave 7 as the single gap in the second row, so one pattern is one ball
        // short and cell 7 carries the hint with the one_row prize.
        var card = Drawn(w, [6, 8, 9, 10]);
        var cell = w.Cell(7);
        var label = cell.effect!.GetComponent<BigBonusMissOneNumberEffect>()!;
        Assert.Equal("07", label.NumberShown);
        Assert.Equal("x" + Prize(w, "one_row"), label.WinShown);
        Assert.Contains(label, card.CardEffects);
        Assert.Equal(1, card.GetMissOneNearPatternsCount());
        // A round over without free spins must not sweep the hint away; the label is looked up
        // again among the card's effects a frame later.
        w.RoundOver(0);
        w.Frames(1);
        Assert.Contains(label, card.CardEffects);
    }
}
