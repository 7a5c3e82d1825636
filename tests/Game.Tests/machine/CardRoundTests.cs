/*
 * Plays whole rounds over the event bus and checks what the cards mark, win, show and announce. A
 * login deals the numbers, a bet sets the price, a spin resets the cards and brings the draw, and
 * each ball event then marks cells and may raise near-win or win events, which the world records
 * in order. Most tests swap the shipped rules for a few small paytables, so that each expected
 * cell and prize can be worked out by hand. The recorders are added just before the steps whose
 * events matter, since earlier raises are not kept.
 */
using System.Numerics;
using Trovala.Machine;
using Trovala.Rules;
using Trovala.Shell.GameEvents;
using static Trovala.Tests.Machine.CardsWorld;

namespace Trovala.Tests.Machine;

[Collection(ProcessSingletons.Name)]
public sealed class CardRoundTests
{
    // Top row 10, both top rows 30 (contains the top row), the corners 5 (shares two cells with each).
    private static MachineRules Lines(ePaytableWinConditions condition) => MakeRules(condition,
        Entry("top_row", 10, Row(0)), Entry("two_rows", 30, [.. Row(0), .. Row(1)]), Entry("corners", 5, 0, 4, 20, 24));

    /// <summary>
    /// Gives one line per event, such as "GPCardWinEvent:corners:0:150:5": type, paytable, card,
    /// win and prize. The win is the card's new total at the bet, while the prize is the paytable's
    /// own figure. An event without parameters gives only its type name.
    /// </summary>
    private static string Describe(GameEvent e) => e.param is { } p
        ? $"{e.GetType().Name}:{p["paytable"]}:{((BasicBingoCard)p["card"]).m_CardID}:{p["win"]}:{p["paytable_prize"]}"
        : e.GetType().Name;

    /// <summary>
    /// Under BiggestPrizeWins the corners (5) add nothing beside the top row (10), and two_rows
    /// replaces the top row it contains, so the total is 30 x 10 = 300. Under
    /// AllThatAreNotOverlapping sharing two cells is no bar: the corners add up to (10 + 5) x 10 =
    /// 150, and two_rows then takes the place of the top row only, giving (30 + 5) x 10 = 350.
    /// </summary>
    [Theory]
    [InlineData(ePaytableWinConditions.BiggestPrizeWins, new[]
    {
        "GPPaytableWinMarking:top_row:0:100:10", "GPCardWinEvent:top_row:0:100:10",
        "GPPaytableWinMarking:two_rows:0:300:30", "GPCardWinEvent:two_rows:0:300:30",
    }, 300)]
    [InlineData(ePaytableWinConditions.AllThatAreNotOverlapping, new[]
    {
        "GPPaytableWinMarking:top_row:0:100:10", "GPCardWinEvent:top_row:0:100:10",
        "GPPaytableWinMarking:corners:0:150:5", "GPCardWinEvent:corners:0:150:5",
        "GPPaytableWinMarking:two_rows:0:350:30", "GPCardWinEvent:two_rows:0:350:30",
    }, 350)]
    public void Balls_raise_each_win_once_per_card_in_order_and_the_titles_show_prize_times_bet(
        ePaytableWinConditions condition, string[] expected, double total)
    {
        using var w = new CardsWorld(Lines(condition));
        w.Login(DistinctNumbers());
        w.SetBet();
        w.Record<GPPaytableWinMarking>();
        w.Record<GPCardWinEvent>();
        w.Spin(Enumerable.Range(1, 30).ToArray());
        // Card 0: its top row, then its bottom corners (with the top corners already marked), then its second row.
        w.Balls([1, 2, 3, 4, 5, 21, 25, 6, 7, 8, 9, 10]);
        // The same balls again mark nothing new and raise nothing more.
        w.Balls([1, 5, 10]);

        Assert.Equal(expected, w.Events.Select(e => Describe(e.Event)));
        Assert.Equal(total, w.Cards.GetCardsTotalPrize());
        // Only card 0 has won, so its amount equals the total over all cards. Its title has
        // changed from the bet to the win, while card 1 still shows the bet.
        Assert.Equal(total, w.Card(0).CurrentWinAmount());
        Assert.Equal(total.ToString("n0"), w.Card(0).m_CardBetLabel!.Text);
        Assert.True(w.Card(0).m_CardWinTextLabel!.Enabled);
        Assert.False(w.Card(0).m_CardBetTextLabel!.Enabled);
        Assert.Equal(Bet.ToString("n0"), w.Card(1).m_CardBetLabel!.Text);
        var marking = w.Recorded<GPPaytableWinMarking>().Last();
        // The marking event carries both the paytable just won and an array of paytables, and the
        // first must be found in the second.
        Assert.Contains(marking.param!["paytable"], (Paytable[])marking.param["paytables"]);
    }

    [Fact]
    public void Without_overwriting_every_ball_that_still_matches_lays_the_win_again_but_the_card_wins_once()
    {
        using var w = new CardsWorld(Lines(ePaytableWinConditions.BiggestPrizeWins), configure: m => m.m_EffectsOverwritePreviousEffects = false);
        w.Login(DistinctNumbers());
        w.SetBet();
        w.Record<GPPaytableWinMarking>();
        w.Record<GPCardWinEvent>();
        // An empty draw still starts a round, and balls outside it mark as usual.
        w.Spin([]);
        w.Balls([1, 2, 3, 4, 5, 12, 13]);
        // Ball 5 lays the win for the first time. Balls 12 and 13 mark cells that complete
        // nothing, but the top row still matches, so each lays it again: 1 + 2 = 3.
        Assert.Equal(3, w.Recorded<GPPaytableWinMarking>().Count());
        Assert.Single(w.Recorded<GPCardWinEvent>());
        // One pattern frame on the card however often it was laid again.
        Assert.Single(w.Card(0).m_EffectFrontLayer!.Transform.Children, c => c.Owner.IsAlive && c.Owner.Name == CardTemplates.PatternWinName);
    }

    [Fact]
    public void A_spin_resets_the_cards_and_the_round_pays_again()
    {
        using var w = new CardsWorld(Lines(ePaytableWinConditions.BiggestPrizeWins));
        w.Login(DistinctNumbers());
        w.SetBet();
        w.Record<GPCardWinEvent>();
        w.Spin([1, 2, 3, 4, 5]);
        w.Balls([1, 2, 3, 4, 5]);
        // The spin has to forget the won patterns as well as the marks; otherwise the same five
        // balls would not raise a second win event.
        w.Spin([1, 2, 3, 4, 5]);
        Assert.Equal(0, w.Cards.GetCardsTotalPrize());
        Assert.Equal(new string('0', 25), w.Card(0).getBinaryTableCode());
        Assert.All(w.Card(0).GetNumbers(), c => Assert.False(c.isMark()));
        Assert.Equal(Bet.ToString("n0"), w.Card(0).m_CardBetLabel!.Text);
        w.Balls([1, 2, 3, 4, 5]);
        Assert.Equal(2, w.Recorded<GPCardWinEvent>().Count());
    }

    [Fact]
    public void The_cards_show_the_win_the_rules_score_for_the_same_login_and_draw()
    {
        using var w = new CardsWorld();
        // A fixed seed gives the same deal and draws on every run, so a mismatch can be repeated.
        var rng = new Random(7);
        var numbers = w.Rules.DealCards(rng);
        w.Login(numbers);
        w.SetBet();
        var shown = 0.0;
        var scored = 0L;
        for (var round = 0; round < 40; round++)
        {
            // DrawBalls may return more than one draw's worth. Only the first BallsPerDraw are
            // used, for the cards and for the scoring alike.
            var balls = w.Rules.DrawBalls(rng)[..w.Rules.BallsPerDraw];
            w.Spin(balls);
            w.Balls(balls);
            shown += w.Cards.GetCardsTotalPrize();
            for (var k = 0; k < w.Rules.Cards; k++)
            {
                // The expected result comes from the rules alone: a fresh CardState per card and
                // round takes the same slice of numbers and the same balls. Evaluate must come
                // before Win, as Win prices what Evaluate found.
                var state = new CardState(w.Rules.CardWidth, w.Rules.CardHeight);
                state.SetNumbers(numbers.AsSpan(k * w.Rules.CellCount, w.Rules.CellCount));
                foreach (var b in balls) state.MarkNumber(b);
                state.Evaluate(w.Rules.Paytables, w.Rules.WinCondition);
                scored += state.Win(Bet);
                Assert.Equal(state.Marks.ToString(), w.Card(k).getBinaryTableCode());
            }
        }
        Assert.Equal(scored, shown);
        // Guards against an empty agreement, as two sums of zero would pass the comparison too.
        Assert.True(scored > 0, "forty rounds of the generic set pay something");
    }

    [Fact]
    public void A_stop_marks_the_whole_draw_at_once_then_only_extra_balls_mark()
    {
        using var w = new CardsWorld(Lines(ePaytableWinConditions.BiggestPrizeWins));
        w.Login(DistinctNumbers());
        w.SetBet();
        w.Spin([1, 2, 3, 4, 5, 30, 60]);
        w.Ball(1);
        w.Raise(new UIStopClicked(null));
        // Only ball 1 had moved, so the rest of the draw is marked by the stop itself. Ball 30 is
        // cell 4 of card 1, and ball 60 is 50 + 9 + 1, cell 9 of card 2.
        Assert.Equal(Code(0, 1, 2, 3, 4), w.Card(0).getBinaryTableCode());
        Assert.Equal(Code(4), w.Card(1).getBinaryTableCode());
        Assert.Equal(Code(9), w.Card(2).getBinaryTableCode());
        Assert.Equal(100, w.Card(0).CurrentWinAmount());

        // Ball 30 is marked already, but 12 is new to card 0, so it is the one that shows a plain
        // ball is ignored after a stop. The extra ball 13 marks cell 12.
        w.Ball(30);
        w.Ball(12);
        Assert.Equal(Code(0, 1, 2, 3, 4), w.Card(0).getBinaryTableCode());
        w.Ball(13, isExtra: true);
        Assert.Equal(Code(0, 1, 2, 3, 4, 12), w.Card(0).getBinaryTableCode());
    }

    [Fact]
    public void A_tutorial_ball_marks_when_it_arrives_not_when_it_sets_off()
    {
        using var w = new CardsWorld(Lines(ePaytableWinConditions.BiggestPrizeWins));
        w.Login(DistinctNumbers());
        w.Spin([7]);
        var ball = new Dictionary<string, object> { ["bingoBall"] = new BallInfo(7) };
        w.Raise(new TutorialBallWillMoveEvent(ball));
        Assert.Equal(new string('0', 25), w.Card(0).getBinaryTableCode());
        // The cell for a ball can be looked up while the ball is still on its way and the cell
        // unmarked.
        Assert.Same(w.Card(0).GetNumbers()[6], w.Cards.GetCardNumberByBall(7));
        w.Raise(new TutorialBallArrivedEvent(ball));
        Assert.Equal(Code(6), w.Card(0).getBinaryTableCode());
    }

    [Fact]
    public void A_stop_before_any_spin_logs_and_marks_nothing()
    {
        using var w = new CardsWorld();
        w.Login(DistinctNumbers());
        using var log = Trovala.Engine.Core.EngineLog.Capture();
        // Without a spin there is no draw to mark, so the stop must end in a logged error, not an
        // exception.
        w.Raise(new UIStopClicked(null));
        Assert.Contains("Ball Numbers is null", log.At(Trovala.Engine.Core.LogLevel.Error));
        Assert.All(w.Cards.CardList, c => Assert.Equal(new string('0', 25), c.getBinaryTableCode()));
    }

    [Fact]
    public void A_closed_card_ignores_balls_and_a_number_shown_twice_marks_both_cells()
    {
        using var w = new CardsWorld(Lines(ePaytableWinConditions.BiggestPrizeWins));
        var numbers = DistinctNumbers();
        // Changed before the login, so card 0 shows 1 in cells 0 and 24. Ball 76 is cell 0 of card
        // 3, which a cardQtd of 3 leaves closed.
        numbers[24] = 1;
        w.Login(numbers, "3");
        w.Spin([1, 76]);
        w.Ball(1);
        w.Ball(76);
        Assert.Equal(Code(0, 24), w.Card(0).getBinaryTableCode());
        Assert.False(w.Card(3).getOpen());
        Assert.Equal(new string('0', 25), w.Card(3).getBinaryTableCode());
        Assert.Equal(3, w.Cards.m_CurrentOpenCardAmount);
        Assert.Equal(3, w.Cards.OpenCardsAmount());
    }

    [Fact]
    public void A_near_win_cell_is_announced_once_for_its_highest_pattern_on_every_card()
    {
        // Two patterns both one cell short at cell 2 (neither contains the other): prizes 20 and 50.
        using var w = new CardsWorld(MakeRules(ePaytableWinConditions.BiggestPrizeWins,
            Entry("left", 20, 0, 1, 2), Entry("right", 50, 2, 3, 4)));
        w.Login(SameNumbers());
        w.Spin([1, 2, 4, 5]);
        w.Balls([1, 2, 4]);
        // Recording starts only now because "left" was one cell short from ball 2 on and has been
        // announced already. Ball 5 brings "right" to one short at the same cell.
        w.Record<GPRemovePaytableMarking>();
        w.Record<GPPaytableMarking>();
        w.Ball(5);

        // The old markings are removed before the new ones are announced. In the other order the
        // removal would wipe what had just been put up.
        Assert.Equal(typeof(GPRemovePaytableMarking), w.Events[0].Type);
        var marks = w.Recorded<GPPaytableMarking>().ToList();
        Assert.Equal([0, 1, 2, 3], marks.Select(m => m.m_CardID));
        Assert.All(marks, m =>
        {
            Assert.Equal("right", m.m_Paytable!.ToString());
            // The coordinate is column, then row, so cell 2 is (2, 0), and its number is 3 on all
            // four cards.
            Assert.Equal(new Vector2(2, 0), m.m_CoordinateOnCard);
            Assert.Equal(3, m.m_Number);
            Assert.True(m.m_OneMissing);
        });
        // The cell shows the higher near win as its potential win, with the near-win effect on it.
        var cell = w.Card(0).GetNumbers()[2];
        Assert.Equal(50, cell.OptWin);
        Assert.NotNull(cell.effect);
        Assert.True(cell.m_OptionalWinImage!.Enabled);
    }

    [Fact]
    public void Without_paytable_marking_nothing_is_announced()
    {
        using var w = new CardsWorld(Lines(ePaytableWinConditions.BiggestPrizeWins), configure: m => m.m_MarkPaytablePatterns = false);
        w.Login(DistinctNumbers());
        w.Record<GPRemovePaytableMarking>();
        w.Record<GPPaytableMarking>();
        w.Spin([1, 2, 3, 4]);
        // These balls leave the top row one cell short, which is announced when the flag is not
        // switched off.
        w.Balls([1, 2, 3, 4]);
        Assert.Empty(w.Events);
    }

    [Fact]
    public void Two_separate_near_lines_through_one_cell_add_up_to_x15()
    {
        using var w = new CardsWorld(MakeRules(ePaytableWinConditions.AllThatAreNotOverlapping,
            Entry("row", 5, Row(0)), Entry("column", 10, 0, 5, 10, 15, 20)));
        w.Login(SameNumbers());
        var cell = w.Card(0).GetNumbers()[0];
        w.Spin([2, 3, 4, 5, 6, 11, 16, 21]);
        // The labels stay off until a text switches them on; the badge shows either way.
        cell.OptWinText = "-";
        // The balls mark cells 1 to 4 of the row and 5, 10, 15 and 20 of the column, so both lines
        // wait for cell 0 alone. Under this condition their prizes add up, 5 + 10 = 15, where
        // BiggestPrizeWins would show only the higher one.
        w.Balls([2, 3, 4, 5, 6, 11, 16, 21]);
        Assert.Equal(15, cell.OptWin);
        Assert.Equal("x15", cell.m_OptionalWin!.Text);
        Assert.Equal(2, cell.m_PotentialWinPaytables.Count);
    }

    [Fact]
    public void The_near_win_pitch_climbs_from_one_by_steps_to_at_most_one_point_two_and_a_spin_sets_it_back()
    {
        using var w = new CardsWorld(MakeRules(ePaytableWinConditions.BiggestPrizeWins,
            [.. Enumerable.Range(0, 5).Select(r => Entry("row" + r, 10, Row(r)))]));
        w.Login(DistinctNumbers());
        var effect = w.Cards.missingEffect!;
        // The pitch is moved off 1 by hand, so that the 1 read after the spin can only come from
        // the spin.
        effect.ACPitch = 0.9f;
        w.Spin([]);
        Assert.Equal(1f, effect.ACPitch);
        // Moved off again to show that the first near win sets the pitch to 1; adding a step would
        // give 0.95.
        effect.ACPitch = 0.9f;
        var pitches = new List<float>();
        // Each row of card 0 one ball short, one after the other: each puts one near-win effect up.
        for (var r = 0; r < 5; r++)
        {
            w.Balls(Row(r).Skip(1).Select(i => i + 1));
            // Rounded because the steps of 0.05 are summed as floats. The fifth near win reaches 1
            // + 4 x 0.05 = 1.2, the upper limit.
            pitches.Add(MathF.Round(effect.ACPitch, 2));
        }
        Assert.Equal([1.0f, 1.05f, 1.1f, 1.15f, 1.2f], pitches);
        // Ball 1 completes the first row and ball 2 is marked already. Neither makes a new near
        // win, so the pitch must stay.
        w.Balls(Row(0).Take(1).Select(i => i + 1));
        w.Balls([2]);
        Assert.Equal(1.2f, effect.ACPitch, 3);
        w.Spin([]);
        Assert.Equal(1f, effect.ACPitch);
    }

    /// <summary>
    /// A band is a third of the cells in whole numbers, and the last band takes the remainder: 25 /
    /// 3 = 8 gives 0 to 7, 8 to 15 and 16 to 24. The bands do not follow rows, as cell 7 lies in
    /// the second row but still counts as TOP.
    /// </summary>
    [Theory]
    [InlineData(0, 25, BasicBingoCard.TOP)]
    [InlineData(7, 25, BasicBingoCard.TOP)]
    [InlineData(8, 25, BasicBingoCard.MIDDLE)]
    [InlineData(15, 25, BasicBingoCard.MIDDLE)]
    [InlineData(16, 25, BasicBingoCard.BOTTOM)]
    [InlineData(24, 25, BasicBingoCard.BOTTOM)]
    [InlineData(4, 15, BasicBingoCard.TOP)]
    [InlineData(5, 15, BasicBingoCard.MIDDLE)]
    [InlineData(9, 15, BasicBingoCard.MIDDLE)]
    [InlineData(10, 15, BasicBingoCard.BOTTOM)]
    public void Cells_fall_into_three_bands(int index, int cells, int band) => Assert.Equal(band, BasicBingoCard.BandOf(index, cells));

    [Fact]
    public void A_near_win_shows_one_arrow_in_its_band_and_a_won_pattern_takes_it_away()
    {
        // Cells 8 to 12 all lie in the middle band, so no other band has a reason to show an
        // arrow.
        using var w = new CardsWorld(MakeRules(ePaytableWinConditions.BiggestPrizeWins, Entry("middle", 10, 8, 9, 10, 11, 12)));
        w.Login(DistinctNumbers());
        w.Spin([9, 10, 11, 12, 13]);
        w.Balls([9, 10, 11, 12]);
        var card = w.Card(0);
        Assert.Null(card.m_Arrows[BasicBingoCard.TOP]);
        var arrow = card.m_Arrows[BasicBingoCard.MIDDLE];
        Assert.NotNull(arrow);
        Assert.Same(card.m_EffectArrowLayer, arrow!.Parent);
        w.Ball(13);
        // Winning empties the slot but keeps the arrow object, switched off, for later use. A null
        // slot therefore means that no arrow shows, not that none exists.
        Assert.Null(card.m_Arrows[BasicBingoCard.MIDDLE]);
        Assert.False(arrow.ActiveInHierarchy, "the arrow still shows");

        // The next round's near win shows the arrow again: the same object, switched on, not a new one.
        w.Spin([9, 10, 11, 12]);
        w.Balls([9, 10, 11, 12]);
        Assert.Same(arrow, card.m_Arrows[BasicBingoCard.MIDDLE]);
        Assert.True(arrow.IsAlive && arrow.ActiveInHierarchy);
        Assert.Single(card.m_EffectArrowLayer!.Transform.Children, c => c.Owner.ActiveInHierarchy);
    }
}
