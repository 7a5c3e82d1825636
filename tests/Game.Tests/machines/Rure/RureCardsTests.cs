/*
 * Checks how the four Rure cards take positions that count over all cards together, as card x
 * cells per card + cell. Bell positions come with the login or a numbers reply and are split into
 * one cell per card. Bomb positions go to InvokeTomatoBomb, which marks the cells about 2 s later,
 * so those tests step simulated time to just before and just after the landing. The last test
 * follows the bombs along their path and checks the near wins they leave.
 */
using System.Numerics;
using Trovala.Machine.Blinks;
using Trovala.Machine.Balls;
using Trovala.Machines.Kit;
using Trovala.Machines.Rure;
using Trovala.Shell.GameEvents;
using Trovala.Toolkit.Utilities;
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
        // The size has to be set before the update, since the split divides by the cells per card.
        w.Cards.vertSize = 3;
        // With 15 cells, 20 is 1 x 15 + 5, so cell 5 of card 1; 44 and 59 are cell 14 of cards 2
        // and 3.
        w.Cards.UpdateBellPositions(new Dictionary<string, object> { ["bellIndexes"] = new[] { 3, 20, 44, 59 } });
        Assert.Equal([3, 5, 14, 14], w.Cards.BellCells);
        Assert.Equal([3, 5, 14, 14], w.Cards.CardList.Select(c => ((RureBingoCard)c).BellCell));
    }

    [Fact]
    public void The_numbers_reply_moves_the_bells_and_a_map_without_them_leaves_them()
    {
        using var w = new RureWorld();
        // With 25 cells a card, 26 is 1 x 25 + 1, so the bells start on cells 0, 1, 2 and 3.
        w.Login(new Dictionary<string, object> { ["bellIndexes"] = new[] { 0, 26, 52, 78 } });
        Assert.Equal([0, 1, 2, 3], w.Cards.BellCells);
        // 24, 49, 74 and 99 are the last cell of each card, a place none of the bells held before.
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
        // Cell 1 counts as drawn before the bombs fall, and a bomb is aimed at it as well.
        first.markNumber(first.bingoNumbers[1].number, false);
        w.Cards.InvokeTomatoBomb([0, 1, 2, 3, 25, 26, 27, 28]);
        w.RunSeconds(1.9);
        Assert.False(first.bingoNumbers[0].isMarked);
        w.RunSeconds(0.2);
        Assert.True(first.bingoNumbers[0].isMarked);
        Assert.True(w.Cards.CardList[1].bingoNumbers[3].isMarked);
        // Eight positions less the cell already drawn: BombedCells lists what the bombs marked,
        // not what they were aimed at.
        Assert.Equal(7, w.Cards.BombedCells.Count);
        Assert.DoesNotContain((0, 1), w.Cards.BombedCells);
    }

    [Fact]
    public void No_bombs_fall_from_an_empty_array()
    {
        using var w = new RureWorld();
        w.Login();
        w.Cards.InvokeTomatoBomb([]);
        // Longer than the 2 s a bomb takes, so a mark that came late would still be seen.
        w.RunSeconds(2.5);
        Assert.Empty(w.Cards.BombedCells);
        Assert.All(w.Cards.CardList, c => Assert.DoesNotContain(c.bingoNumbers, n => n.isMarked));
    }

    // One bomb per card leaves the ball machine, waits there 1 s and flies 1 s to the middle of its four cells; as it
    // lands its cells count as drawn: the near win they leave is labelled and reaches the pattern panels.
    [Fact]
    public void Each_card_s_bomb_flies_from_the_ball_machine_to_its_cells_and_marks_them_with_their_near_wins_and_panel_markers()
    {
        using var w = new RureWorld();
        w.Login();
        w.Record<GPPaytableMarking>();
        var cards = w.Cards.CardList.Cast<RureBingoCard>().ToArray();
        var machine = TransformUtils.GetWorldPosition(BingoBallsManager.FindDisplay(w.World)!.Owner);
        w.Cards.InvokeTomatoBomb([.. Enumerable.Range(0, 4), .. Enumerable.Range(25, 4), .. Enumerable.Range(50, 4), .. Enumerable.Range(75, 4)]);
        // The bombs are looked up through CurrentBomb, so a frame runs first to let them appear.
        w.Frames(1);
        Assert.All(cards, c => Assert.Equal(machine, TransformUtils.GetWorldPosition(c.CurrentBomb!), new Vector2Comparer()));
        // At about 0.9 s the bombs still wait at the machine. The next step reaches about 1.8 s,
        // in flight with nothing marked, and the last one about 2.1 s, just after the landing.
        w.RunSeconds(RureBingoCard.BombShowSeconds - 0.1);
        Assert.All(cards, c => Assert.Equal(machine, TransformUtils.GetWorldPosition(c.CurrentBomb!), new Vector2Comparer()));
        w.RunSeconds(RureBingoCard.BombFlightSeconds - 0.1);
        Assert.All(cards, c => Assert.DoesNotContain(c.bingoNumbers, n => n.isMarked));
        Assert.Equal(0, w.Count<GPPaytableMarking>());

        w.RunSeconds(0.3);
        // It landed on the middle of its cells, where its splash is.
        foreach (var card in cards)
        {
            // The target is the average of the four cells' world positions, not any one cell.
            var mean = Enumerable.Range(0, 4).Select(i => TransformUtils.GetWorldPosition(card.bingoNumbers[i].Owner)).Aggregate((a, b) => a + b) / 4;
            var splash = card.Owner.GetComponentInChildren<RureTomatoAnimation>()!;
            Assert.Equal(mean, TransformUtils.GetWorldPosition(splash.Owner), new Vector2Comparer());
        }
        Assert.All(cards, c => Assert.Null(c.CurrentBomb));
        // The bomb must leave the scene as well as the CurrentBomb field, or it would stay visible
        // on the card.
        Assert.All(cards, c => Assert.Null(c.Owner.Find(RureScenePieces.BombName)));
        foreach (var card in cards)
        {
            Assert.All(Enumerable.Range(0, 4), i => Assert.True(card.bingoNumbers[i].isMarked));
            // Cell 4 finishes the first row: its label shows the number and the row's prize.
            var label = card.bingoNumbers[4].effect?.GetComponent<RariDede3MissOneNumberEffect>();
            Assert.NotNull(label);
            Assert.Equal(RariDede3MissOneNumberEffect.NumberText(card.bingoNumbers[4].number), label.m_Number!.Text);
            Assert.Contains(label, card.CardEffects);
        }
        // Cell 4 is column 4 of row 0, which the panels receive as (4, 0) with the one-missing
        // flag set.
        Assert.Contains(w.Of<GPPaytableMarking>(), m => m.Event.m_OneMissing && m.Event.m_CoordinateOnCard == new Vector2(4, 0));
    }

    private sealed class Vector2Comparer : IEqualityComparer<Vector2>
    {
        /// <summary>
        /// Positions come from float arithmetic along the flight, so points less than half a unit
        /// apart count as equal.
        /// </summary>
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 0.5f;
        /// <summary>
        /// Equal values must share a hash, and two points within the tolerance could hash
        /// differently by their coordinates; a constant keeps the rule.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
