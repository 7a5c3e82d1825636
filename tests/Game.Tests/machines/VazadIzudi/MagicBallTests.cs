/*
 * Follows the magic ball from its halt to its landing. When it reaches its place the round stops
 * and the pickers on the cells open; a pick sends the number and closes them, and
 * OnMagicBallNumberUpdate then gives the ball its new number, marks the cell and lets the round
 * end. If no usable number arrives, the ball lands with its own after BigBonusBall.ReplyTimeout.
 * The classes cover a magic ball at the end of the draw, one in the middle, and the glow of the
 * cells open for a pick.
 */
using Trovala.Machine.Balls;
using Trovala.Machines.VazadIzudi;
using Trovala.Shell.GameEvents;
using Xunit;

namespace Trovala.Tests.Machines.VazadIzudiFamily;

[Collection(ProcessSingletons.Name)]
public class MagicBallTests
{
    // Card 1 holds 1 ... 25; the draw marks 1, 2 and 3 and its last ball (99, on no card) is the magic one.
    private static readonly int[] Draw = [1, 2, 3, 99];

    /// <summary>
    /// Brings a world to the point where the magic ball has halted. The same world is returned and
    /// set through the out parameter, so a caller can dispose it through the discard-like variable
    /// and still work with w.
    /// </summary>
    private static VazadIzudiWorld Landed(out VazadIzudiWorld w)
    {
        w = new VazadIzudiWorld();
        w.Record<OnMagicBallMoved>();
        w.Record<GPLastBallArrivedEvent>();
        w.Record<GPBallMoveEvent>();
        w.Spin(Draw, magicAt: Draw.Length - 1);
        // A lambda cannot capture an out parameter, so the wait uses a local copy of the
        // reference.
        var world = w;
        w.Host.RunUntil(() => world.Recorded<OnMagicBallMoved>().Any(), 1200);
        w.Frames(2);
        return w;
    }

    [Fact]
    public void A_last_magic_ball_halts_the_round_until_the_new_number_then_marks_it_and_lands()
    {
        using var _ = Landed(out var w);
        Assert.Empty(w.Recorded<GPLastBallArrivedEvent>());
        // The three ordinary balls have raised their move events. The magic ball's own is held
        // back until it has a number, and so is the last-ball event.
        Assert.Equal(3, w.Recorded<GPBallMoveEvent>().Count());
        Assert.All(w.Pickers, p => Assert.True(p.IsOpen));
        var magic = w.Balls.m_BallsCurrentlyOnScene[^1].GetComponent<BigBonusBall>()!;
        var labels = magic.m_TextNumberReference.Concat(magic.m_RichTextNumberReference).ToList();
        Assert.NotEmpty(labels);
        Assert.All(labels, l => Assert.Equal(BigBonusBall.MagicText, l.Text));

        w.Cell(7).GetComponent<BigBonusSelectMagicBallNumber>()!.SelectBall();
        Assert.Equal(["magic_ball(7)"], w.Protocol.Calls);
        Assert.All(w.Pickers, p => Assert.False(p.IsOpen));
        // The pick by itself marks nothing; the cell waits for the server's number.
        Assert.False(w.Cell(7).isMarked);

        // Clears the recorded order so that it holds just what the update causes: the ball's move
        // first, then the end of the round.
        w.Story.Clear();
        w.Raise(new OnMagicBallNumberUpdate(new Dictionary<string, object> { ["NewBallNumber"] = "7", ["numbers"] = new[] { 1, 2, 3, 7 } }));
        w.Frames(1);
        Assert.True(w.Cell(7).isMarked);
        Assert.Equal(["GPBallMoveEvent", "GPLastBallArrivedEvent"], w.Story);
    }

    [Fact]
    public void A_tap_on_a_marked_cell_sends_nothing_and_the_pickers_stay_open()
    {
        using var _ = Landed(out var w);
        Assert.True(w.Cell(2).isMarked);
        // Cell 2 was marked by the draw, so it is no valid choice, and the pickers stay open for
        // another tap.
        w.Cell(2).GetComponent<BigBonusSelectMagicBallNumber>()!.SelectBall();
        Assert.Empty(w.Protocol.Calls);
        Assert.All(w.Pickers, p => Assert.True(p.IsOpen));
    }

    [Fact]
    public void A_reply_without_the_new_number_releases_the_ball_with_its_own_after_the_wait()
    {
        using var _ = Landed(out var w);
        w.Cell(9).GetComponent<BigBonusSelectMagicBallNumber>()!.SelectBall();
        // One second short of the timeout the ball still waits. The next 1.5 seconds carry the
        // clock half a second past it, and the ball lands as 99.
        w.RunSeconds(BigBonusBall.ReplyTimeout - 1);
        Assert.Empty(w.Recorded<GPLastBallArrivedEvent>());
        w.RunSeconds(1.5);
        var last = Assert.Single(w.Recorded<GPLastBallArrivedEvent>());
        Assert.Equal(99, ((BingoBall)last.param!["bingoBall"]).getNumber());
    }

    [Fact]
    public void The_ball_at_the_magic_index_is_flagged_and_a_reused_ball_is_ordinary_after_its_next_number()
    {
        using var _ = Landed(out var w);
        var magic = w.Balls.m_BallsCurrentlyOnScene[^1].GetComponent<BigBonusBall>()!;
        Assert.True(magic.IsMagicBall);
        Assert.False(w.Balls.m_BallsCurrentlyOnScene[0].GetComponent<BigBonusBall>()!.IsMagicBall);
        // Balls are reused between rounds, so a new number without the magic flag must clear what
        // the last round left on the ball.
        magic.setNumber(40, false, false);
        Assert.False(magic.IsMagicBall);
        Assert.False(magic.IsEffectBall);
    }

    [Fact]
    public void A_round_without_a_magic_ball_lands_as_the_core_round()
    {
        using var w = new VazadIzudiWorld();
        w.Record<OnMagicBallMoved>();
        w.Record<GPLastBallArrivedEvent>();
        // The same draw without a magic index: 99 lands like any other ball, no halt occurs and no
        // picker opens.
        w.Spin(Draw);
        w.Host.RunUntil(() => w.Recorded<GPLastBallArrivedEvent>().Any(), 1200);
        Assert.Empty(w.Recorded<OnMagicBallMoved>());
        Assert.All(w.Pickers, p => Assert.False(p.IsOpen));
    }
}

[Collection(ProcessSingletons.Name)]
public class MidDrawMagicBallTests
{
    [Fact]
    public void The_last_ball_waits_for_a_magic_ball_earlier_in_the_draw()
    {
        using var w = new VazadIzudiWorld();
        w.Record<OnMagicBallMoved>();
        w.Record<GPLastBallArrivedEvent>();
        w.Spin([1, 99, 2, 3], magicAt: 1);
        w.Host.RunUntil(() => w.Recorded<OnMagicBallMoved>().Any(), 1200);
        // Five seconds give balls 2 and 3, drawn after the magic one, time to arrive. The round
        // must still be open, because the magic ball has no number yet.
        w.RunSeconds(5);
        Assert.Empty(w.Recorded<GPLastBallArrivedEvent>());

        w.Cell(8).GetComponent<BigBonusSelectMagicBallNumber>()!.SelectBall();
        w.Raise(new OnMagicBallNumberUpdate(new Dictionary<string, object> { ["NewBallNumber"] = 8, ["numbers"] = new[] { 1, 8, 2, 3 } }));
        w.Frames(1);
        Assert.True(w.Cell(8).isMarked);
        var last = Assert.Single(w.Recorded<GPLastBallArrivedEvent>());
        // The closing event names ball 3, the last of the draw, even though the magic ball was the
        // last to be settled.
        Assert.Equal(3, ((BingoBall)last.param!["bingoBall"]).getNumber());
    }
}

[Collection(ProcessSingletons.Name)]
public class MagicPickGlowTests
{
    [Fact]
    public void The_open_cells_glow_and_every_glow_goes_at_the_pick_even_on_cells_marked_meanwhile()
    {
        using var w = new VazadIzudiWorld();
        w.Record<OnMagicBallMoved>();
        w.Spin([1, 99, 2, 3], magicAt: 1);
        w.Host.RunUntil(() => w.Recorded<OnMagicBallMoved>().Any(), 1200);
        // Cell 3 is open at the halt but its ball comes later in the draw, so it is marked while
        // the pick is still pending.
        var cell = w.Cell(3);
        var before = w.Cell(20).m_Background!.Color;
        Assert.Equal(BigBonusSelectMagicBallNumber.OpenColor, before);
        w.RunSeconds(5);
        Assert.True(cell.isMarked);
        // Picking cell 20 must remove the glow from cell 3 too; clearing unmarked cells alone
        // would leave it lit.
        w.Cell(20).GetComponent<BigBonusSelectMagicBallNumber>()!.SelectBall();
        Assert.NotEqual(BigBonusSelectMagicBallNumber.OpenColor, cell.m_Background!.Color);
        Assert.NotEqual(BigBonusSelectMagicBallNumber.OpenColor, w.Cell(20).m_Background!.Color);
    }
}
