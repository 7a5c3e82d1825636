/*
 * Checks the single cells of a bingo card: how they print their number, show and add up potential
 * wins, sit in the grid, and carry the effect of a drawn ball. The tests take a cell from a
 * CardsWorld and either set its properties directly or play a round by login, spin and ball, in
 * that order. Effects live in the card's front layer, not under the cell, so position and back
 * reference are checked separately.
 */
using System.Numerics;
using Trovala.Engine.UI;
using Trovala.Machine;
using Trovala.Rules;
using static Trovala.Tests.Machine.CardsWorld;

namespace Trovala.Tests.Machine;

[Collection(ProcessSingletons.Name)]
public sealed class CardCellTests : IDisposable
{
    private readonly CardsWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Index 12 is the middle of the 25 cells; after a login with DistinctNumbers it is the one
    /// that ball 13 marks.
    /// </summary>
    private BingoCardNumber Cell() => _w.Card(0).GetNumbers()[12];

    /// <summary>
    /// The cell indices become the pattern code by which paytables are compared; the prize also
    /// names the group.
    /// </summary>
    private static Paytable P(int prize, params int[] cells)
    {
        var p = new Paytable { m_PaytableGroupName = "p" + prize, prize = prize, code = Code(cells) };
        p.OnActivated();
        return p;
    }

    [Theory]
    [InlineData(0, 5, "5")]
    [InlineData(2, 5, "05")]
    [InlineData(2, 75, "75")]
    [InlineData(1, 0, "0")]
    public void Numbers_show_with_at_least_the_minimum_digits(int minLength, int number, string shown)
    {
        var cell = Cell();
        // Set before setNumber, which writes the label. The length is a minimum: 5 is padded to
        // "05", while 75 already has two digits.
        cell.m_MinNumberLength = minLength;
        cell.setNumber(number);
        Assert.Equal(shown, cell.m_LabelNumber!.Text);
    }

    [Fact]
    public void After_set_up_a_potential_win_shows_only_the_badge_until_a_text_enables_the_label()
    {
        var cell = Cell();
        Assert.False(cell.m_OptionalWin!.Enabled);
        cell.OptWin = 20;
        Assert.True(cell.m_OptionalWinImage!.Enabled);
        Assert.Equal("", cell.m_OptionalWin.Text);
        cell.OptWinText = "?";
        // The win is set again after the text has enabled the label, and only now does "x20"
        // appear.
        cell.OptWin = 20;
        Assert.Equal("x20", cell.m_OptionalWin.Text);

        cell.AddPotentialWinPaytable(P(5, 0));
        // A win of zero clears the display and also empties the list of paytables, not just the
        // label.
        cell.OptWin = 0;
        Assert.Equal("", cell.m_OptionalWin.Text);
        Assert.False(cell.m_OptionalWinImage.Enabled);
        Assert.Empty(cell.m_PotentialWinPaytables);
    }

    /// <summary>
    /// In the fourth row the added 10 covers cells 0 to 3. It contains the 5 on cells 0 and 1 and
    /// removes it; it also contains the 20 on cells 2 and 3, but that prize is higher and stays, so
    /// 20 + 10 = 30.
    /// </summary>
    public static TheoryData<int[][], int[], int[], int> PotentialWins => new()
    {
        // Listed patterns (prize, cells...), the added one, the prizes left listed, the sum shown.
        { [[5, 0, 1]], [9, 0, 1], [5], 5 },                    // same code: ignored, whatever its prize
        { [[10, 0, 1, 2]], [5, 0, 1], [10], 10 },              // contained in a higher one: no room
        { [[5, 0, 1]], [10, 0, 1, 2], [10], 10 },              // contains a lower one: replaces it
        { [[5, 0, 1], [20, 2, 3]], [10, 0, 1, 2, 3], [20, 10], 30 }, // pushes out the lower, sits beside the higher
        { [[5, 0, 1]], [10, 5, 6], [5, 10], 15 },              // separate lines add up
    };

    [Theory]
    [MemberData(nameof(PotentialWins))]
    public void Potential_win_paytables_give_way_to_higher_nested_ones_and_add_up_otherwise(int[][] listed, int[] added, int[] left, int sum)
    {
        var cell = Cell();
        // Enables the label; without a text only the badge would show and the last assertion would
        // find an empty string.
        cell.OptWinText = "?";
        foreach (var l in listed) cell.AddPotentialWinPaytable(P(l[0], l[1..]));
        cell.AddPotentialWinPaytable(P(added[0], added[1..]));
        Assert.Equal(left, cell.m_PotentialWinPaytables.Select(p => p.prize));
        Assert.Equal(sum, cell.OptWin);
        Assert.Equal("x" + sum, cell.m_OptionalWin!.Text);
    }

    [Fact]
    public void Cells_are_laid_out_row_by_row_with_the_line_gaps()
    {
        var cells = _w.Card(0).GetNumbers();
        var first = cells[0].GetComponent<RectTransform>()!.AnchoredPosition;
        var pitch = CardTemplates.CellSize + new Vector2(CardTemplates.LineThickness);
        // With five cells to a row, index 13 is row 2, column 3 counted from zero, hence three
        // pitches across and two down.
        Assert.Equal(first + new Vector2(pitch.X * 3, pitch.Y * 2), cells[13].GetComponent<RectTransform>()!.AnchoredPosition);
        Assert.All(cells, c => Assert.Equal(BasicBingoCard.k_NumberLayerName, c.Owner.Parent!.Name));
        Assert.Equal(Enumerable.Range(0, 25), cells.Select(c => c.m_IndexInCard));
    }

    [Fact]
    public void An_effect_on_a_cell_sits_at_the_cell_and_knows_it()
    {
        _w.Login(DistinctNumbers());
        _w.Spin([13]);
        _w.Ball(13);
        var cell = Cell();
        var effect = cell.effect!;
        Assert.Same(_w.Card(0).m_EffectFrontLayer, effect.Parent);
        Assert.Same(cell, effect.GetComponent<EffectReferences>()!.m_NumberRef);
        // The positions can be compared directly although cell and effect have different parents.
        Assert.Equal(cell.GetComponent<RectTransform>()!.AnchoredPosition, effect.GetComponent<RectTransform>()!.AnchoredPosition);
    }

    [Fact]
    public void A_new_round_lays_the_last_rounds_cell_effects_again_instead_of_making_new_ones()
    {
        _w.Login(DistinctNumbers());
        _w.Spin([13]);
        _w.Ball(13);
        _w.Frames();
        var layer = _w.Card(0).m_EffectFrontLayer!;
        var first = Cell().effect!;

        _w.Spin([13]);
        _w.Frames();
        // The new spin detaches the effect from the cell but only deactivates the object, keeping
        // it for reuse.
        Assert.Null(Cell().effect);
        Assert.True(first.IsAlive);
        Assert.False(first.ActiveSelf);

        _w.Ball(13);
        _w.Frames();
        Assert.Same(first, Cell().effect);
        Assert.True(first.ActiveInHierarchy);
        Assert.Same(layer, first.Parent);
        // Reuse also moves the effect to the end of the layer's children, where a newly added one
        // would be.
        Assert.Same(first.Transform, layer.Transform.Children[^1]);
        Assert.Same(Cell(), first.GetComponent<EffectReferences>()!.m_NumberRef);
        // Laying the effect again must update its existing reference component, not add a second
        // one each round.
        Assert.Single(first.Components.OfType<EffectReferences>());
        Assert.Equal(Cell().GetComponent<RectTransform>()!.AnchoredPosition, first.GetComponent<RectTransform>()!.AnchoredPosition);
        Assert.Single(layer.Transform.Children, c => c.Owner.ActiveSelf);
    }
}
