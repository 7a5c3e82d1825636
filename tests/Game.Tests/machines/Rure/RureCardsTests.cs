using Trovala.Machines.Rure;
using Xunit;

namespace Trovala.Tests.Machines.Rure;

[Collection(ProcessSingletons.Name)]
public class RureCardsTests
{
    [Fact]
    public void Bells_are_positions_over_all_cards_together()
    {
        using var w = new RureWorld();
        w.Login();
        // 15-cell cards: a position is card x 15 + cell.
        w.Cards.horzSize = 5;
        w.Cards.vertSize = 3;
        w.Cards.UpdateBellPositions(new Dictionary<string, object> { ["bellIndexes"] = new[] { 3, 20, 44, 59 } });
        Assert.Equal([3, 5, 14, 14], w.Cards.BellCells);
        Assert.Equal([3, 5, 14, 14], w.Cards.CardList.Select(c => ((RureBingoCard)c).BellCell));
    }

    [Fact]
    public void The_numbers_reply_moves_the_bells_and_a_map_without_them_leaves_them()
    {
        using var w = new RureWorld();
        w.Login(new Dictionary<string, object> { ["bellIndexes"] = new[] { 0, 26, 52, 78 } });
        Assert.Equal([0, 1, 2, 3], w.Cards.BellCells);
        w.Raise(new Trovala.Shell.GameEvents.ServerChangeNumberEvent(new Dictionary<string, object>
        {
            ["cardNumbers"] = Trovala.Tests.Machine.CardsWorld.DistinctNumbers(), ["bellIndexes"] = new[] { 24, 49, 74, 99 },
        }));
        w.Frames(2);
        Assert.Equal([24, 24, 24, 24], w.Cards.BellCells);
        w.Cards.UpdateBellPositions(new Dictionary<string, object>());
        Assert.Equal([24, 24, 24, 24], w.Cards.BellCells);
    }

    [Fact]
    public void Bombs_mark_their_cells_two_seconds_later_and_leave_a_drawn_cell_as_it_was()
    {
        using var w = new RureWorld();
        w.Login();
        var first = w.Cards.CardList[0];
        first.markNumber(first.bingoNumbers[1].number, false);
        w.Cards.InvokeTomatoBomb([0, 1, 2, 3, 25, 26, 27, 28]);
        w.RunSeconds(1.9);
        Assert.False(first.bingoNumbers[0].isMarked);
        w.RunSeconds(0.2);
        Assert.True(first.bingoNumbers[0].isMarked);
        Assert.True(w.Cards.CardList[1].bingoNumbers[3].isMarked);
        Assert.Equal(7, w.Cards.BombedCells.Count);
        Assert.DoesNotContain((0, 1), w.Cards.BombedCells);
    }

    [Fact]
    public void No_bombs_fall_from_an_empty_array()
    {
        using var w = new RureWorld();
        w.Login();
        w.Cards.InvokeTomatoBomb([]);
        w.RunSeconds(2.5);
        Assert.Empty(w.Cards.BombedCells);
        Assert.All(w.Cards.CardList, c => Assert.DoesNotContain(c.bingoNumbers, n => n.isMarked));
    }
}
