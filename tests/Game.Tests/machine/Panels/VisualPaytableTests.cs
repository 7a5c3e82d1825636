/*
 * Tests the small pattern panels that show, per pattern group, where a card misses one cell and
 * whether a card has won. The constructor makes rules with known patterns, builds a four-card
 * world from them, registers the templates and builds the panels. Near-wins, wins, removals and
 * spins are then raised as events, and the tests read each panel's per-card marker lists and its
 * win light. Markers belong to one card, whereas the light is shared by all cards that have won
 * the group.
 */
using System.Numerics;
using Trovala.Lobby.Forms;
using Trovala.Machine;
using Trovala.Machine.Paytables;
using Trovala.Machine.Panels;
using Trovala.Rules;
using Trovala.Shell.GameEvents;

namespace Trovala.Tests.Machine.Panels;

/// <summary>The mini pattern panels over four cards: a "row" group of two patterns and a "corners" group.</summary>
[Collection(ProcessSingletons.Name)]
public sealed class VisualPaytableTests : IDisposable
{
    private readonly CardsWorld _w;
    private readonly VisualPaytableMarker _display;

    public VisualPaytableTests()
    {
        // Cells are counted row by row over a 5 by 5 card, so 0, 4, 20 and 24 are the corners.
        // Both row patterns carry the same group name and must end up on one panel.
        var rules = CardsWorld.MakeRules(ePaytableWinConditions.AllThatAreNotOverlapping,
            CardsWorld.Entry("row", 5, CardsWorld.Row(0)), CardsWorld.Entry("row", 5, CardsWorld.Row(1)),
            CardsWorld.Entry("corners", 10, 0, 4, 20, 24));
        _w = new CardsWorld(rules);
        var atlas = PanelSprites.For(MachineFamilyStyle.Of(Trovala.Audio.Families.MachineFamilies.Dedize));
        MachinePanelsBuilder.RegisterTemplates(_w.World, atlas);
        _display = MachinePanelsBuilder.BuildPaytables(_w.Machine.Owner.Parent!, atlas, _w.Machine);
        _w.Frames(2);
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Single also fails when two panels claim the same group, so each lookup checks that a group
    /// has exactly one panel.
    /// </summary>
    private VisualPaytableSingle Panel(string group) => _display.m_VisualPaytableSingleList.Single(p => p.HasPaytableWithName(group));
    /// <summary>
    /// A group can hold several patterns; the first one is enough, since the panel is found by
    /// group name.
    /// </summary>
    private Paytable Pattern(string group) => _w.Machine.m_GamePaytablePatterns.First(p => p.m_PaytableGroupName == group);

    /// <summary>
    /// The missing cell is given as column, then row, while the panel's position table is indexed
    /// by row, then column. Column 3 of row 0 is therefore looked up as [0, 3].
    /// </summary>
    private void Near(string group, int card, int column, int row) =>
        _w.Raise(new GPPaytableMarking(null, Pattern(group), card, true, new Vector2(column, row), 0));

    /// <summary>
    /// Lists everything the card has won at this moment. A group missing from a later list no
    /// longer counts as won by that card.
    /// </summary>
    private void Won(int card, params string[] groups) => _w.Raise(new GPPaytableWinMarking(new Dictionary<string, object>
    {
        ["card"] = _w.Card(card), ["paytable"] = Pattern(groups[0]), ["paytables"] = groups.Select(Pattern).ToArray(),
    }));

    private static bool Lit(VisualPaytableSingle p) => p.m_WinText!.Owner.ActiveSelf && p.m_WinMark!.ActiveSelf;

    [Fact]
    public void A_near_win_puts_a_pooled_marker_on_its_groups_panel_at_the_missing_cell_and_prizes_read_x_and_the_prize()
    {
        Near("row", card: 1, column: 3, row: 0);
        var row = Panel("row");
        var marker = Assert.Single(row.m_PerCardMarkers[1]);
        Assert.Same(row.Owner, marker.Parent);
        Assert.Equal(row.m_MarkerPositions[0, 3], marker.GetComponent<Trovala.Engine.UI.RectTransform>()!.AnchoredPosition);
        Assert.Empty(Panel("corners").m_PerCardMarkers.SelectMany(l => l));
        Assert.Equal("x5", row.m_PrizeText!.Text);
        Assert.Equal("x10", Panel("corners").m_PrizeText!.Text);
        // The card's top row is the panel's top row.
        Assert.True(row.m_MarkerPositions[0, 0].Y < row.m_MarkerPositions[4, 0].Y);

        _w.Raise(new GPRemovePaytableMarking(null));
        Assert.Empty(row.m_PerCardMarkers[1]);
        // The marker is only deactivated when it is removed, since it goes back to a pool; the
        // reference held here stays usable for the check.
        Assert.False(marker.ActiveSelf);
    }

    [Fact]
    public void A_won_panel_takes_no_near_markers_for_that_card_and_goes_out_only_when_no_card_has_won_it()
    {
        var row = Panel("row");
        Won(0, "row");
        Won(2, "row");
        Assert.True(Lit(row));
        // Card 0 has won the row, so its marker is refused, while card 1 has not and gets one on
        // the same panel.
        Near("row", card: 0, column: 1, row: 1);
        Near("row", card: 1, column: 1, row: 1);
        Assert.Empty(row.m_PerCardMarkers[0]);
        Assert.Single(row.m_PerCardMarkers[1]);

        // Card 0's new list has no row, but card 2 still holds it, so the panel stays lit until
        // card 2's list changes as well.
        Won(0, "corners");
        Assert.True(Lit(row));
        Assert.True(Lit(Panel("corners")));
        Won(2, "corners");
        Assert.False(Lit(row));
        // Card 0 no longer has the row among its wins, so the panel accepts a near marker for it
        // again.
        Near("row", card: 0, column: 2, row: 1);
        Assert.Single(row.m_PerCardMarkers[0]);

        _w.Raise(new ServerSpinEvent(new Dictionary<string, object>()));
        Assert.False(Lit(Panel("corners")));
        Assert.All(row.m_PerCardMarkers, l => Assert.Empty(l));
    }

    // The tables are sized to every card of the card manager: the removal walks every card, closed ones too.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void With_fewer_cards_open_a_closed_card_with_a_higher_id_is_marked_and_cleared_like_the_others(int open)
    {
        _w.Cards.setOpenCard(open);
        _w.Raise(new ServerSpinEvent(new Dictionary<string, object>()));
        var row = Panel("row");
        Assert.Equal(_w.Cards.m_CardList.Length, row.m_PerCardMarkers.Length);
        Near("row", card: 0, column: 0, row: 0);
        // With one or two cards open, id 3 belongs to a closed card and lies beyond the open
        // count. A table sized by open cards would have no slot for it; the case with four open is
        // the ordinary one.
        Near("row", card: 3, column: 4, row: 0);
        Assert.Single(row.m_PerCardMarkers[3]);
        _w.Raise(new GPRemovePaytableMarking(null));
        Assert.All(row.m_PerCardMarkers, l => Assert.Empty(l));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    [InlineData(99)]
    public void A_card_id_outside_the_tables_leaves_the_panel_and_the_other_cards_markers_unchanged(int id)
    {
        // Card 0's marker and card 1's win are set up first, so there is something that a stray id
        // could disturb. The ids cover below the range, the first one past four cards, and far
        // outside.
        var row = Panel("row");
        Near("row", card: 0, column: 0, row: 0);
        Won(1, "row");
        Near("row", card: id, column: 1, row: 0);
        // The clearing methods are called directly with the same id and must return without
        // throwing or touching other cards.
        row.ClearForCardNumber(id);
        row.ClearWin(id);
        Assert.Single(row.m_PerCardMarkers[0]);
        Assert.True(Lit(row));
    }
}
