using Trovala.Engine.UI;
using Trovala.Machine;
using Trovala.Machine.Blinks;
using Trovala.Machines.Kit;
using Trovala.Machines.Riduzuda3;
using Trovala.Rules;
using Trovala.Shell.GameEvents;

namespace Trovala.Tests.Machines.Riduzuda3;

/// <summary>The Riduzuda3 screen's second card, a <see cref="Riduzuda3BingoCard"/>, as the machine plays it.</summary>
[Collection(ProcessSingletons.Name)]
public sealed class Riduzuda3SecondCardTests
{
    private const int Card = Riduzuda3Scene.SecondCardIndex;

    private static IEnumerable<int> Row(int row) => Enumerable.Range(row * 5, 5).Select(i => Riduzuda3SceneWorld.NumberOf(Card, i));

    private static List<Riduzuda3AnticipationLetter> Letters(BasicBingoCard card)
    {
        var letters = new List<Riduzuda3AnticipationLetter>();
        card.Owner.GetComponentsInChildren(letters, false);
        return letters;
    }

    private static IEnumerable<int> Cells(params int[] indexes) => indexes.Select(i => Riduzuda3SceneWorld.NumberOf(Card, i));

    public static TheoryData<int[], string, int, int, bool[]> Matches => new()
    {
        // One row: the row, and the server counts the same.
        { [.. Row(0)], "one_row", 12, 12, [] },
        // Corners and a row both complete: the biggest, as with every card, not the numeric query's smallest.
        { [.. Cells(0, 4, 20, 24), .. Row(0)], "one_row", 12, 12, [] },
        // The first letter wants two lines: on its fixed lines (the last two) the card wins it and shows those lines ...
        { [.. Row(3), .. Row(4)], "letter_0", 300, 300, [false, false, false, true, true] },
        // ... on any other two the card shows the double row, while the machine's own rule pays the letter.
        { [.. Row(0), .. Row(1)], "double_row", 250, 300, [] },
    };

    [Theory]
    [MemberData(nameof(Matches))]
    public void The_second_card_wins_the_biggest_pattern_its_numeric_code_completes_and_shows_a_letter_s_lines(int[] marked, string shown,
        int prize, int credited, bool[] lines)
    {
        using var s = new Riduzuda3SceneWorld();
        s.W.Record<GPCardWinEvent>();
        s.Spin();
        s.Mark(marked);
        var card = s.Second;
        var won = s.W.Of<GPCardWinEvent>().Select(e => e.Event.param!).Where(p => ReferenceEquals(p["card"], card)).Select(p => (Paytable)p["paytable"]).ToList();
        Assert.Equal(shown, won[^1].m_PaytableGroupName);
        Assert.Equal(prize * Riduzuda3SceneWorld.Bet, card.m_LatestWin);
        Assert.Equal(credited * Riduzuda3SceneWorld.Bet, card.CreditedWin);
        var lineEffect = card.lastEffects.Select(r => r.effect?.GetComponent<Riduzuda3LineWinEffect>()).OfType<Riduzuda3LineWinEffect>().SingleOrDefault();
        if (lines.Length == 0)
        {
            Assert.Null(lineEffect);
            return;
        }
        Assert.NotNull(lineEffect);
        Assert.Equal(lines, lineEffect.lines.Select(l => l.ActiveSelf));
        Assert.Equal("F", lineEffect.Owner.Find(Riduzuda3CardEffects.GlyphName)!.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void A_cell_one_ball_short_of_the_letter_shows_the_letter_faint_until_the_cell_is_marked()
    {
        using var s = new Riduzuda3SceneWorld();
        s.Spin();
        var card = s.Second;
        // A full line and four cells of the next: the last cell completes the letter's two lines.
        s.Mark([.. Row(3), .. Cells(20, 21, 22, 23)]);
        s.W.Frames();
        var letter = Assert.Single(Letters(card));
        Assert.Same(card.bingoNumbers[24], letter.m_Cell);
        Assert.Equal(card.anticipationLetterAlpha, letter.GetComponent<CanvasGroup>()!.Alpha);
        Assert.All(letter.GetComponent<Riduzuda3LineWinEffect>()!.lines, l => Assert.False(l.ActiveSelf));

        s.Mark(Cells(24));
        s.W.Frames(2);
        Assert.Empty(Letters(card));
    }

    [Fact]
    public void A_row_one_ball_short_shows_its_label_but_no_letter_and_the_centre_cell_is_hidden()
    {
        using var s = new Riduzuda3SceneWorld();
        s.Spin();
        var card = s.Second;
        s.Mark(Cells(0, 1, 2, 3));
        s.W.Frames();
        // The cell's label shows its number and what it would win, as on the family's other cards.
        var label = card.bingoNumbers[4].effect!.GetComponent<RariDede3MissOneNumberEffect>()!;
        Assert.Equal("30", label.NumberShown);
        Assert.Equal("x" + card.bingoNumbers[4].m_PotentialWin, label.WinShown);
        Assert.Empty(Letters(card));
        Assert.Equal(0, card.bingoNumbers[Riduzuda3BingoCard.CentreIndex].GetComponent<CanvasGroup>()!.Alpha);
        // Its cells write their numbers with two digits, as the card's numbers run from 26.
        Assert.Equal("26", card.bingoNumbers[0].m_LabelNumber!.Text);
    }

    [Fact]
    public void The_second_card_presents_its_bingo_once_holding_the_bar_in_front()
    {
        using var s = new Riduzuda3SceneWorld();
        s.W.Record<PlayBingoAnimationEvent>();
        s.W.Record<SetBarLayerEvent>();
        s.Spin();
        s.Mark(Enumerable.Range(0, 25).Select(i => Riduzuda3SceneWorld.NumberOf(Card, i)));
        // Markings after the bingo (another card's numbers) start no second presentation.
        s.Mark(Enumerable.Range(0, 5).Select(i => Riduzuda3SceneWorld.NumberOf(3, i)));
        Assert.Equal(1, s.W.Count<PlayBingoAnimationEvent>());
        Assert.Equal("Bar", s.W.Of<SetBarLayerEvent>().First().Event.LayerName);
        Assert.True(s.Second.m_CloseBingoBtn!.ActiveSelf);
    }
}
