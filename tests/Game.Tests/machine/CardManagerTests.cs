/*
 * Checks how the card manager deals numbers, counts open cards, passes on bets, picks title
 * colours and answers near-win questions. Each test builds its own CardsWorld, drives it mostly by
 * raising events on the shared bus, and then reads the manager's fields and the cards. A login has
 * to come before anything that needs numbers, and a played round follows the order login, bet,
 * spin, balls. Two tests near the end measure allocation, so what they run before the measured
 * span matters as much as what runs inside it.
 */
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Machine;
using Trovala.Rules;
using Trovala.Shell.GameEvents;
using static Trovala.Tests.Machine.CardsWorld;

namespace Trovala.Tests.Machine;

/// <summary>
/// The bus, the machine and the card manager are process-wide, and xUnit runs the classes of one
/// collection one after another. Outside it, another class could reset the bus in the middle of a
/// test here.
/// </summary>
[Collection(ProcessSingletons.Name)]
public sealed class CardManagerTests
{
    private static bool[] Open(CardsWorld w) => w.Cards.GetCardStates();

    [Theory]
    [InlineData(100, 25)]
    [InlineData(103, 25)]
    public void Login_numbers_are_dealt_card_by_card_and_the_rest_is_ignored(int count, int perCard)
    {
        // 103 numbers over 4 cards give 103 / 4 = 25 each in whole numbers, so the last three
        // reach no card. Card k takes the slice from k * 25: 1 to 25 for card 0, 76 to 100 for
        // card 3.
        using var w = new CardsWorld();
        var numbers = Enumerable.Range(1, count).ToArray();
        w.Login(numbers);
        Assert.Equal(perCard, w.Cards.m_AmountOfNumbersPerCard);
        for (var k = 0; k < 4; k++)
            Assert.Equal(numbers.Skip(k * perCard).Take(25), w.Card(k).GetNumbers().Select(c => c.getNumber()));
        // GetNumber takes the column, then the row, and cells run row by row: (2, 0) is cell 2,
        // showing 3, and (0, 1) is cell 5, showing 25 + 6 = 31 on card 1.
        Assert.Equal(3, w.Card(0).GetNumber(2, 0));
        Assert.Equal(25 + 6, w.Card(1).GetNumber(0, 1));
        Assert.Equal("01", w.Card(0).GetNumbers()[0].m_LabelNumber!.Text);
    }

    [Theory]
    [InlineData("3", 3)]
    [InlineData(2, 2)]
    public void The_login_opens_the_first_cardQtd_cards_and_the_spin_costs_that_many(object qtd, int open)
    {
        // The count may come as text or as a boxed whole number. Both cases leave card 3 closed,
        // which the last assertion relies on: a closed card's number cells are switched off.
        using var w = new CardsWorld();
        w.Login(DistinctNumbers(), qtd);
        Assert.Equal(Enumerable.Range(0, 4).Select(i => i < open), Open(w));
        Assert.Equal(open, w.Cards.CurrentOpenCardAmount);
        Assert.All(w.Card(3).GetNumbers(), c => Assert.False(c.Owner.ActiveSelf));
    }

    // The bar announces an int; other raisers (a family's re-announce, a server echo) may box a long, a double
    // or a text in another form: none may throw inside the announcement, and every card prices its wins at the
    // bet the machine reads from it.
    [Theory]
    [InlineData(20)]
    [InlineData(20L)]
    [InlineData(20.5)]
    [InlineData("20.0")]
    public void A_bet_change_reaches_every_card_whatever_number_type_carries_it(object bet)
    {
        using var w = new CardsWorld();
        w.Login(DistinctNumbers());
        w.Raise(new GBBetChangeEvent(new Dictionary<string, object> { ["bet"] = bet }));
        Assert.All(w.Cards.CardList, c => Assert.Equal(20, c.lastBet));
    }

    /// <summary>
    /// The count runs in a ring from 1 to the total and does not rest on 0: opening at 4 of 4 wraps
    /// to 1, closing at 1 of 4 wraps to 4. With a total of 1 both directions stay at 1.
    /// </summary>
    [Theory]
    [InlineData(4, 1, true, 2)]
    [InlineData(4, 3, true, 4)]
    [InlineData(4, 4, true, 1)]
    [InlineData(4, 4, false, 3)]
    [InlineData(4, 2, false, 1)]
    [InlineData(4, 1, false, 4)]
    [InlineData(1, 1, true, 1)]
    [InlineData(1, 1, false, 1)]
    public void Opening_and_closing_a_card_cycles_the_count(int total, int from, bool open, int to)
    {
        using var w = new CardsWorld();
        w.Login(DistinctNumbers());
        // The login has opened all four cards, and these two writes change only the numbers the
        // manager counts with. The call that follows must leave both the field and OpenCardsAmount
        // at the new count.
        w.Cards.m_TotalCardAmount = total;
        w.Cards.m_CurrentOpenCardAmount = from;
        if (open) w.Cards.OpenACard(); else w.Cards.CloseACard();
        Assert.Equal(to, w.Cards.m_CurrentOpenCardAmount);
        Assert.Equal(to, w.Cards.OpenCardsAmount());
    }

    [Fact]
    public void With_every_card_closed_one_opens_again()
    {
        using var w = new CardsWorld();
        w.Login(DistinctNumbers(), "1");
        // With a cardQtd of 1 only card 0 is open, so this leaves none. The count read next must
        // already be 1 again, without a frame in between.
        w.Card(0).setState(false);
        Assert.Equal(1, w.Cards.OpenCardsAmount());
    }

    // ---- a click on a card goes through the card manager ----

    private static void Click(CardsWorld w, int card)
    {
        // The click goes in through the host at a screen position, not straight to the card, so
        // frames are run before the caller reads any state.
        var at = w.CardCentre(card);
        w.Host.Click(at.X, at.Y);
        w.Frames(2);
    }

    /// <summary>
    /// Clicking a closed card k opens all cards up to it, so the count becomes k + 1: with 1 open,
    /// a click on card 2 gives 3. Clicking an open card k closes it and those after it, so the
    /// count becomes k: with 4 open, a click on card 1 leaves 1. Card 0 is the exception, as k
    /// would be 0; there the count stays as it was.
    /// </summary>
    [Theory]
    [InlineData(1, 2, new[] { true, true, true, false }, 3)]
    [InlineData(4, 1, new[] { true, false, false, false }, 1)]
    [InlineData(4, 2, new[] { true, true, false, false }, 2)]
    [InlineData(2, 0, new[] { true, true, false, false }, 2)]
    [InlineData(1, 0, new[] { true, false, false, false }, 1)]
    [InlineData(1, 3, new[] { true, true, true, true }, 4)]
    public void A_click_keeps_the_open_cards_the_first_ones_and_the_count_follows(int qtd, int clicked, bool[] open, int count)
    {
        using var w = new CardsWorld();
        w.Login(DistinctNumbers(), qtd.ToString());
        Click(w, clicked);
        Assert.Equal(open, Open(w));
        Assert.Equal(count, w.Cards.m_CurrentOpenCardAmount);
    }

    [Fact]
    public void A_click_during_a_round_changes_nothing_and_keeps_the_marks()
    {
        using var w = new CardsWorld();
        w.Login(DistinctNumbers());
        w.Spin([1, 2, 30]);
        // The flag is set by hand before the clicks. Ball 30 is 25 + 4 + 1 and so marks cell 4 of
        // card 1, one of the two cards clicked, and that mark must still be there afterwards.
        w.Machine.isRoundStart = true;
        w.Balls([1, 2, 30]);
        Click(w, 1);
        Click(w, 3);
        Assert.Equal([true, true, true, true], Open(w));
        Assert.Equal(4, w.Cards.m_CurrentOpenCardAmount);
        Assert.Equal(Code(0, 1), w.Card(0).getBinaryTableCode());
        Assert.Equal(Code(4), w.Card(1).getBinaryTableCode());
    }

    // ---- a card-number array too short for the cards ----

    [Fact]
    public void A_login_with_too_few_numbers_per_card_is_refused_and_logged_and_the_cards_stay()
    {
        using var w = new CardsWorld();
        w.Login(DistinctNumbers(), "3");
        // Capturing starts after the good login, so only the refusal is counted. 96 numbers over 4
        // cards make 24 each, one short of the 25 cells, and the refusal covers the whole message:
        // its cardQtd of 4 is dropped too and the count stays 3.
        using var log = EngineLog.Capture();
        w.Login(Enumerable.Range(200, 96).ToArray(), "4");
        Assert.Single(log.At(LogLevel.Error), m => m.Contains("96 numbers", StringComparison.Ordinal));
        Assert.Equal(DistinctNumbers().Take(25), w.Card(0).GetNumbers().Select(c => c.number));
        Assert.Equal(3, w.Cards.m_CurrentOpenCardAmount);
        Assert.Equal([true, true, true, false], Open(w));

        // A direct call is held to the same limit as a login: 40 / 4 = 10 is too few. The log
        // still holds the first error, hence two.
        w.Cards.ChangesNumbers(Enumerable.Range(200, 40).ToArray());
        Assert.Equal(2, log.At(LogLevel.Error).Count());
        Assert.Equal(DistinctNumbers().Skip(75).Take(25), w.Card(3).GetNumbers().Select(c => c.number));
    }

    [Fact]
    public void A_login_without_numbers_changes_nothing()
    {
        using var w = new CardsWorld();
        w.Login(DistinctNumbers(), "2");
        // cardQtd has no effect without cardNumbers, so the 4 is ignored and the earlier login
        // stands.
        w.Raise(new ServerLoginEvent(new Dictionary<string, object> { ["cardQtd"] = "4" }));
        Assert.Equal(2, w.Cards.m_CurrentOpenCardAmount);
        Assert.Equal(1, w.Card(0).GetNumbers()[0].number);
    }

    [Fact]
    public void New_numbers_clear_the_cards_and_take_the_new_slices()
    {
        using var w = new CardsWorld();
        w.Login(DistinctNumbers());
        w.SetBet();
        w.Spin([1, 2, 3, 4, 5]);
        w.Balls([1, 2, 3, 4, 5]);
        var fresh = Enumerable.Range(101, 100).ToArray();
        w.Cards.ChangesNumbers(fresh);
        Assert.Equal(0, w.Cards.GetCardsTotalPrize());
        Assert.Equal(new string('0', 25), w.Card(0).getBinaryTableCode());
        Assert.Equal(126, w.Card(1).GetNumbers()[0].number);
        // The manager holds the very array it was given, so a caller that writes to it later
        // changes what m_CardNumbers shows.
        Assert.Same(fresh, w.Cards.m_CardNumbers);
    }

    // ---- title colours ----

    private static List<GameEvent> TitleColours(Color[]? colours, int bets)
    {
        // The colours are set before the world's first frame. Each bet differs from the one
        // before, and one event per bet is expected; the list is copied out before the world is
        // disposed.
        using var w = new CardsWorld(configure: m => m.m_CardTitleColors = colours);
        w.Record<UIChangeCardTitleColor>();
        for (var i = 0; i < bets; i++) w.SetBet(i + 1);
        return w.Events.Select(e => e.Event).ToList();
    }

    [Fact]
    public void The_title_colour_is_never_the_previous_colour()
    {
        // All thirty events are red, so the colour ruled out stays white throughout and is not the
        // one raised last; a rule against repeating the last colour would alternate between the
        // two.
        var red = Color.FromHex("#FF0000");
        var raised = TitleColours([Color.White, red], 30);
        Assert.Equal(30, raised.Count);
        Assert.All(raised, e => Assert.Equal(red, (Color)e.param!["color"]));
    }

    [Fact]
    public void Title_colours_of_only_the_previous_colour_log_an_error_and_raise_no_colour()
    {
        using var log = EngineLog.Capture();
        var raised = TitleColours([Color.White, Color.White], 2);
        // With no colour left to pick, the event is still raised but carries no parameters, so a
        // listener must cope with a missing "color". The errors are counted before the null case
        // runs, so that count covers just the two bets.
        Assert.All(raised, e => Assert.Empty(e.param!));
        Assert.Equal(2, log.At(LogLevel.Error).Count());
        Assert.All(TitleColours(null, 1), e => Assert.Empty(e.param!));
    }

    [Fact]
    public void A_title_colour_recolours_every_card_title()
    {
        using var w = new CardsWorld();
        var blue = Color.FromHex("#0000FF");
        w.Raise(new UIChangeCardTitleColor(new Dictionary<string, object> { ["color"] = blue }));
        Assert.All(w.Cards.CardList, c => Assert.Equal(blue, c.m_CardTitleBackground!.Color));
    }

    // ---- the shipped look ----

    [Fact]
    public void Every_shipped_paytable_has_a_win_effect_the_world_can_place()
    {
        using var w = new CardsWorld();
        foreach (var rules in MachineCatalogue.LoadDefault().Machines)
        {
            // The catalogue key and the family name may differ in case. First throws when no
            // family matches, so a machine without one fails the test as well.
            var templates = CardTemplates.Register(w.World, Trovala.Audio.Families.MachineFamilies.All.First(f => f.Equals(rules.Key, StringComparison.OrdinalIgnoreCase)));
            var paytables = rules.CreatePaytables();
            // Dress has to run before the check, which reads the effect of each paytable and looks
            // its template up among the world's prefabs.
            templates.Dress(paytables);
            Assert.All(paytables, p => Assert.True(w.World.Assets.HasPrefab(p.effect!.effectTemplate!), $"{rules} {p}"));
        }
    }

    [Fact]
    public void The_machine_asks_its_questions_over_every_card_in_card_order()
    {
        // Two prize-40 extra-ball rows and a prize-20 one; cards 1 and 2 both miss the top row by one cell.
        using var w = new CardsWorld(MakeRules(ePaytableWinConditions.BiggestPrizeWins,
            Entry("row2", 20, Row(2)), Entry("top", 40, Row(0)), new PaytableEntry("bottom", Code(Row(4)), 40, false)));
        w.Login(DistinctNumbers());
        // Before any ball the answers are null and false, not an exception.
        Assert.Null(w.Machine.GetHighestNearPattern());
        Assert.False(w.Machine.IsThereNearPatternAboveOrEqual(40));
        w.Spin([]);
        // Cards 1 and 2 lack only cell 0 of the top row (26 and 51), and card 3 lacks only cell 24
        // of the bottom row (100). All three near wins have prize 40, and the tie goes to the
        // first card in order, card 1.
        w.Balls([27, 28, 29, 30, 52, 53, 54, 55, 96, 97, 98, 99]);
        var best = w.Machine.GetHighestNearPattern()!;
        Assert.Equal("top", best.paytable.ToString());
        Assert.Contains(best, w.Card(1).NearPatternSet);
        Assert.Equal("top", w.Machine.getHighestEBPaytableWithMissing()!.ToString());
        // The near bottom row on card 3 is left out, because its entry was made with false as the
        // last argument where Entry passes true.
        Assert.Equal(["top", "top"], w.Cards.GetEBPatterns().Select(p => p.ToString()));
        Assert.True(w.Machine.IsThereNearPatternAboveOrEqual(40));
        Assert.False(w.Machine.IsThereNearPatternAboveOrEqual(41));
    }

    [Theory]
    // Near wins only (arrows, near-win effects and potential-win labels), then with a win whose effects come back.
    [InlineData(new[] { 1, 2, 3, 4, 6, 7, 8, 9 }, false)]
    [InlineData(new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 }, true)]
    public void A_draw_marked_again_takes_the_cells_effects_and_arrows_back_and_allocates_nothing_but_the_win_events(int[] draw, bool wins)
    {
        using var w = new CardsWorld(MakeRules(ePaytableWinConditions.BiggestPrizeWins, Entry("top_row", 10, 0, 1, 2, 3, 4), Entry("second_row", 20, 5, 6, 7, 8, 9)),
            configure: m => m.m_MarkPaytablePatterns = true);
        w.Login(DistinctNumbers());
        w.SetBet();
        // The events are built up front, so that their dictionaries and balls do not count as
        // bytes of the measured draw.
        var spin = new ServerSpinEvent(new Dictionary<string, object> { ["numbers"] = draw });
        var moves = draw.Select(n => new GPBallMoveEvent(new Dictionary<string, object> { ["bingoBall"] = new BallInfo(n) })).ToArray();
        var card = w.Card(0);
        void Round()
        {
            w.Raise(spin);
            foreach (var m in moves) w.Raise(m);
        }
        // The first round creates the arrows and effects and gives the state to compare with; the
        // second goes through taking them back, so the measured draw meets nothing for the first
        // time.
        Round();
        var arrows = card.m_Arrows.ToArray();
        var layerChildren = card.m_EffectFrontLayer!.Transform.Children.Count + card.m_EffectBackLayer!.Transform.Children.Count;
        w.Frames(2);
        Round();
        w.Frames(2);
        var won = 0;
        // The listener joins after the warm-up rounds, so won counts only wins of the measured
        // draw.
        Trovala.Shell.GameEvents.Events.instance.AddListener<GPCardWinEvent>(this, _ => won++);
        // The spin resets the cards (their titles show the bet again); the draw is measured.
        w.Raise(spin);
        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var m in moves) w.Raise(m);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(wins, won > 0);
        if (!wins) Assert.Equal(0, bytes);
        // A won round makes only its events (a listener may keep them), never scene objects again.
        else Assert.InRange(bytes, 1, 2_000);
        Assert.Equal(arrows, card.m_Arrows);
        w.Frames(2);
        Assert.Equal(layerChildren, card.m_EffectFrontLayer.Transform.Children.Count + card.m_EffectBackLayer.Transform.Children.Count);
        // Cell 9 is the one missing from the second row in both cases, so it shows that row's
        // prize of 20 whether or not the top row was won.
        Assert.Equal(20, card.GetNumbers()[9].OptWin);
    }

    [Fact]
    public void The_queries_a_ball_causes_allocate_nothing_once_warm()
    {
        using var w = new CardsWorld();
        var rng = new Random(3);
        w.Login(w.Rules.DealCards(rng));
        // The queries fill lists handed in by the caller. Creating them inside PerBall would
        // itself allocate on every ball.
        var won = new List<Paytable>();
        var eb = new List<Paytable>();
        var balls = w.Rules.DrawBalls(rng);

        void PerBall(int ball)
        {
            foreach (var card in w.Cards.CardList)
            {
                // The loop runs on after a match, so a number shown twice on a card marks both
                // cells.
                for (var i = 0; i < card.bingoNumbers.Length; i++)
                    if (card.bingoNumbers[i].number == ball) card.Marks.Mark(i);
                card.NearPatternSet.Update(w.Machine.m_GamePaytablePatterns, card.Marks);
                w.Cards.GetPattern(card.Marks, won);
                card.NearPatternSet.UpdateNotOverlapping();
            }
            w.Cards.GetEBPatterns(eb);
            w.Machine.getHighestEBPaytableWithMissing();
            w.Machine.IsThereNearPatternAboveOrEqual(40);
            w.Machine.GetHighestNearPattern();
        }

        // The first pass grows the lists and sets to the size these balls need. Clearing the marks
        // then lets the second pass repeat the same work, which must fit into what is already
        // there.
        foreach (var b in balls) PerBall(b);
        foreach (var card in w.Cards.CardList) card.Marks.Clear();
        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var b in balls) PerBall(b);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
