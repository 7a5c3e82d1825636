/*
 * Checks the Riduzuda3 cards: near-win labels and their sound, stopping a draw, win blinking, the
 * bingo's hold and padded cell numbers. Build makes a whole machine with four cards, logs in and
 * sets a bet; the tests then start a round with Spin and feed numbers to the card manager through
 * applyPatternMarking. With the numbers 1 to 100 dealt in order, the first row of card 0 is 1 to
 * 5, which is why small numbers complete rows in these tests.
 */
using Machine3 = Trovala.Machines.Riduzuda3.Riduzuda3;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.UI;
using Trovala.Machine;
using Trovala.Machine.Blinks;
using Trovala.Machines.Kit;
using Trovala.Machines.Riduzuda3;
using Trovala.Rules;
using Trovala.Rules.Families.Riduzuda3;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;

namespace Trovala.Tests.Machines.Riduzuda3;

[Collection(ProcessSingletons.Name)]
public sealed class Riduzuda3CardTests
{
    private const string Family = "Riduzuda3";

    // Card k holds 25 k + 1 ... 25 k + 25, cell i of card 0 is number i + 1.
    private static int[] Numbers() => [.. Enumerable.Range(1, 100)];

    /// <summary>
    /// Templates and effects are registered first because the configure callbacks hand them to the
    /// manager and its cards during the build. The login supplies the card numbers and the bet
    /// change follows it, so a test starts with filled cards and a bet of 10. The caller owns the
    /// returned world and must dispose of it.
    /// </summary>
    private static (FamilyWorld W, Machine3 Machine, Riduzuda3CardManager Cards) Build()
    {
        var w = new FamilyWorld();
        var rules = MachineCatalogue.LoadDefault().Get(12)!;
        var templates = CardTemplates.Register(w.World, Family);
        Riduzuda3CardEffects.Register(templates, w.World, Color.White);
        var machine = MachineCardsBuilder.Build<Machine3, Riduzuda3CardManager, Riduzuda3Card>(w.Canvas, Family, rules, new System.Numerics.Vector2(640, 330),
            m => m.pachinkoLettersPaytables = Riduzuda3Letters.CreatePaytables(),
            m => Riduzuda3CardEffects.Configure(templates, m), c => Riduzuda3CardEffects.Configure(templates, c));
        w.Frames();
        w.Raise(new ServerLoginEvent(new Dictionary<string, object> { ["cardNumbers"] = Numbers(), ["cardQtd"] = "4" }));
        w.Raise(new GBBetChangeEvent(new Dictionary<string, object> { ["bet"] = 10 }));
        return (w, machine, (Riduzuda3CardManager)machine.CardManagerReference!);
    }

    private static Riduzuda3Card Card(Riduzuda3CardManager cards, int i = 0) => (Riduzuda3Card)cards.CardList[i];

    /// <summary>
    /// Without a magic position the key is left out. A position of 0 is still sent, since the test
    /// is for null and not for zero.
    /// </summary>
    private static void Spin(FamilyWorld w, int[] balls, int? magic = null)
    {
        var p = new Dictionary<string, object> { ["numbers"] = balls };
        if (magic is { } m) p["magic_ball_pos"] = m;
        w.Raise(new ServerSpinEvent(p));
    }

    /// <summary>
    /// The pitch starts at 1 and gains 0.05 for each new near-win cell, up to 1.2: the fourth row
    /// reaches 1.2 and the fifth stays there. The next spin puts it back to 1 and clears the
    /// labels.
    /// </summary>
    [Fact]
    public void Each_new_near_win_cell_steps_the_sound_pitch_up_to_1_2_and_a_spin_starts_it_again()
    {
        var (w, _, cards) = Build();
        using var _w = w;
        Spin(w, []);
        var pitches = new List<float>();
        for (var row = 0; row < 5; row++)
        {
            // Four cells of a row: its fifth is one ball short of the row.
            for (var k = 0; k < 4; k++) cards.applyPatternMarking(row * 5 + k + 1, false, false);
            pitches.Add(cards.missingEffect!.ACPitch);
        }
        // Rounding to two places keeps float error from the repeated steps out of the comparison.
        Assert.Equal([1.05f, 1.1f, 1.15f, 1.2f, 1.2f], pitches.Select(p => MathF.Round(p, 2)));
        Assert.Equal(5, Card(cards).CardEffects.Count);
        Spin(w, []);
        Assert.Equal(1f, cards.missingEffect!.ACPitch);
        Assert.Empty(Card(cards).CardEffects);
    }

    [Fact]
    public void A_near_win_label_shows_the_cell_number_with_two_digits_and_its_win_and_the_title_keeps_the_bet()
    {
        var (w, _, cards) = Build();
        using var _w = w;
        Spin(w, []);
        var card = Card(cards);
        // The fifth cell changes from 5 to 7, so marking 1 to 4 leaves it as the missing one, with
        // a single digit to pad. Marking 7 later completes that same row.
        card.bingoNumbers[4].setNumber(7);
        for (var n = 1; n <= 4; n++) cards.applyPatternMarking(n, false, false);
        var label = Assert.IsAssignableFrom<RariDede3MissOneNumberEffect>(Assert.Single(card.CardEffects));
        Assert.Equal("07", label.NumberShown);
        Assert.Equal("x" + card.bingoNumbers[4].m_PotentialWin, label.WinShown);
        // A won row never writes the win into the title.
        cards.applyPatternMarking(7, false, false);
        Assert.True(card.m_LatestWin > 0);
        Assert.Equal("10", card.m_CardBetLabel!.Text);
    }

    /// <summary>
    /// A magic of -1 means the key is left out, and stop then marks all five balls. With 3 the
    /// first three are marked, and with 0 none, so the position works as a count of balls to mark.
    /// </summary>
    [Theory]
    [InlineData(-1, 5)]
    [InlineData(3, 3)]
    [InlineData(0, 0)]
    public void Stop_marks_the_draw_at_once_up_to_a_magic_ball(int magic, int marked)
    {
        var (w, _, cards) = Build();
        using var _w = w;
        Spin(w, [1, 2, 3, 4, 5], magic < 0 ? null : magic);
        w.Raise(new UIStopClicked(null));
        Assert.Equal(marked, Card(cards).bingoNumbers.Count(c => c.isMarked));
        // Once stopped, draw balls are not marked one by one; extra balls still are.
        cards.applyPatternMarking(20, false, false);
        cards.applyPatternMarking(21, false, true);
        // Number n sits at index n - 1, so index 19 is the refused draw ball 20 and index 20 is
        // the accepted extra ball 21.
        Assert.False(Card(cards).bingoNumbers[19].isMarked);
        Assert.True(Card(cards).bingoNumbers[20].isMarked);
    }

    [Fact]
    public void Won_cells_blink_for_the_paytable_s_pause_once_per_round_and_the_bingo_holds_the_draw_3_5_s()
    {
        var (w, m, cards) = Build();
        using var _w = w;
        var row = m.m_GamePaytablePatterns.First(p => p.m_PaytableGroupName == "one_row");
        // The pause is set to 2 s, so the check 2.05 s after the win finds the blink just over and
        // the cell resting in the win colour.
        row.interuptDuration = 2f;
        var card = Card(cards);
        // Card and machine must name the same paytable as the bingo; the last of the original
        // paytables is used for both.
        card.m_BingoPaytable = m.m_BingoPaytable = m.originalPaytables[^1];
        Spin(w, []);
        for (var n = 1; n <= 5; n++) cards.applyPatternMarking(n, false, false);
        var blink = card.bingoNumbers[0].effect!.GetComponent<WinEffectReferences>()!;
        Assert.True(blink.Blinking);
        Assert.Equal(row, blink.paytable);
        w.RunSeconds(2.05);
        Assert.False(blink.Blinking);
        Assert.Equal(card.WinEffect_WinColor, blink.Bg!.Color);
        // Another ball keeps the row's cells as they are: no second blink this round.
        cards.applyPatternMarking(30, false, false);
        Assert.False(card.bingoNumbers[0].effect!.GetComponent<WinEffectReferences>()!.Blinking);

        // Recording starts before the remaining cells 6 to 25 are marked, as the last of them
        // completes the card and raises the play event.
        w.Record<PlayBingoAnimationEvent>();
        w.Record<StopBingoAnimationEvent>();
        for (var n = 6; n <= 25; n++) cards.applyPatternMarking(n, false, false);
        Assert.Equal(1, w.Count<PlayBingoAnimationEvent>());
        // The two waits bracket the 3.5 s hold: no stop event at 3.4 s, exactly one by 3.6 s.
        w.RunSeconds(3.4);
        Assert.Equal(0, w.Count<StopBingoAnimationEvent>());
        w.RunSeconds(0.2);
        Assert.Equal(1, w.Count<StopBingoAnimationEvent>());
    }

    /// <summary>
    /// A positive number is padded to the minimum length, so 5 with length 2 reads 05 and 75 with
    /// length 3 reads 075. Zero and negative numbers give an empty text, yet the cell keeps the
    /// number as it was set.
    /// </summary>
    [Theory]
    [InlineData(5, 2, "05")]
    [InlineData(0, 2, "")]
    [InlineData(-3, 2, "")]
    [InlineData(75, 3, "075")]
    public void The_leading_zero_cell_writes_its_number_padded_and_nothing_for_none(int number, int length, string text)
    {
        using var w = new FamilyWorld();
        var o = w.World.CreateObject("cell", w.Canvas);
        // The label gets the name in TextName and exists before the component is added, because
        // the test does not assign m_LabelNumber itself. Its text starts as a question mark, so an
        // empty result proves that setNumber wrote it.
        Ui.CreateLabel(o, BingoCardNumber.TextName, "?");
        var cell = o.AddComponent<Riduzuda3BingoCardNumber>(c => c.m_MinNumberLength = length);
        cell.setNumber(number);
        Assert.Equal(text, cell.m_LabelNumber!.Text);
        Assert.Equal(number, cell.number);
    }
}
