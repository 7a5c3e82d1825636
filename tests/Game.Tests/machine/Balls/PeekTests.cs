/*
 * Exercises the reveal of a bought extra ball: the peek logic puts the number on the display under
 * a cover, taps shrink the cover step by step, and the last step or a long press hands the ball to
 * the manager. The cover tests prepare a ball with Peeking, then alternate taps with simulated
 * seconds and read the cover's height and the manager's extra-ball count. The others check the
 * factories, the logic that leaves the last ball on the display, and the clicks that ask for a
 * peek.
 */
using System.Numerics;
using Trovala.Engine.UI;
using Trovala.Machine.BallMove;
using Trovala.Machine.Balls;
using Trovala.Machine.Peek;
using Trovala.Rules;
using Trovala.Shell.GameEvents;

namespace Trovala.Tests.Machine.Balls;

/// <summary>
/// BallsWorld resets process-wide singletons when built and when disposed, so these tests must not
/// run in parallel with others that use them; sharing the collection ensures that.
/// </summary>
[Collection(ProcessSingletons.Name)]
public sealed class PeekTests
{
    private static ServerEBEvent Bought(int number) => new(BallsWorld.ExtraBall(number, pending: false));

    /// <summary>
    /// Leaves a ball waiting under a full cover: the number is on the display, but the manager has
    /// not counted it yet. The casts hold only for the SB3 choice, the one for which the factory
    /// makes a logic.
    /// </summary>
    private static (SB3PeekLogic Logic, VerticalBallRevealer Cover) Peeking(BallsWorld w, int number = 55)
    {
        var logic = (SB3PeekLogic)PeekFactory.GetLogicByEnum(ePeekLogic.SB3PeekLogic, eBallMoveLogic.None, w.World)!;
        w.Frames();
        logic.Initialize();
        logic.SetEvent(Bought(number));
        return (logic, (VerticalBallRevealer)logic.m_BallPeeker.m_RevealActivator!);
    }

    private static RectTransform MaskOf(BallsWorld w) => w.Display!.Owner.Find(MaskRevealer.PeekObjectName + "/" + BallTemplates.MaskName)!.GetComponent<RectTransform>()!;

    [Fact]
    public void Four_taps_uncover_90_75_50_and_0_percent_and_only_the_fourth_releases_the_ball()
    {
        using var w = new BallsWorld();
        var (logic, cover) = Peeking(w);
        var full = cover.m_StartingSize;
        Assert.Equal(BallTemplates.DisplaySize.Y - 8, full);
        Assert.Equal(full, cover.Height);
        Assert.Equal(55, w.Display!.m_BallNumber);

        var shares = new List<double>();
        for (var tap = 0; tap < 4; tap++)
        {
            // Checked before each tap, so it also proves that taps one to three released nothing.
            Assert.Equal(0, w.Manager.m_CurrentEBBallAmount);
            logic.Peek();
            // Longer than one step's animation, so the height read next is the step's final one.
            w.RunSeconds(1.2);
            shares.Add(Math.Round(cover.Height / full, 3));
        }
        Assert.Equal([0.9, 0.75, 0.5, 0], shares);
        Assert.Equal(1, w.Manager.m_CurrentEBBallAmount);
        Assert.Equal(55, w.Balls[0].m_BallNumber);

        // Further taps do nothing until the next ball is prepared.
        logic.Peek();
        logic.FullPeek();
        Assert.Equal(1, w.Manager.m_CurrentEBBallAmount);
    }

    [Fact]
    public void A_tap_while_the_last_step_still_runs_finishes_it_first_and_goes_on_from_there()
    {
        using var w = new BallsWorld();
        var (logic, cover) = Peeking(w);
        var full = cover.m_StartingSize;
        logic.Peek();
        w.RunSeconds(0.2);
        // After 0.2 s the first step is under way: the cover is below full height but has not yet
        // reached 90 %.
        Assert.InRange(cover.Height, full * 0.9f + 0.01f, full - 0.01f);
        logic.Peek();
        // No frame has run since the second tap, so the tap itself snapped the cover to the end of
        // step one; step two then starts from 90 % and ends at 75 %.
        Assert.Equal(full * 0.9f, cover.Height, 3);
        w.RunSeconds(1.2);
        Assert.Equal(full * 0.75f, cover.Height, 3);
    }

    [Fact]
    public void A_long_press_releases_the_ball_at_once_while_the_cover_shrinks_to_nothing_over_1_1_s()
    {
        using var w = new BallsWorld();
        var (logic, cover) = Peeking(w);
        logic.FullPeek();
        // Counted before any frame runs, so the release does not wait for the cover.
        Assert.Equal(1, w.Manager.m_CurrentEBBallAmount);
        w.RunSeconds(0.5);
        Assert.InRange(cover.Height, 1, cover.m_StartingSize - 1);
        // Makes 1.2 s in all, just past the 1.1 s the cover needs.
        w.RunSeconds(0.7);
        Assert.Equal(0, cover.Height, 3);
    }

    [Fact]
    public void On_game_41_a_tall_cover_is_still_released_by_the_fourth_tap()
    {
        var rules = MachineCatalogue.LoadDefault().Machines[0];
        using var w = new BallsWorld(new MachineRules(41, "m41", rules.RuleSet, rules.Set));
        // 200 units tall: the table's four steps leave 2 %, 4 units, above the 3 units that count as gone.
        var mask = MaskOf(w);
        // Resized before Peeking, so that the logic is prepared with the tall cover already in
        // place.
        mask.SizeDelta = new Vector2(mask.SizeDelta.X, 200);
        var (logic, cover) = Peeking(w);
        Assert.Equal(VerticalBallRevealer.LongStepsRevealTable, cover.m_RevealArray);
        for (var tap = 0; tap < 3; tap++)
        {
            logic.Peek();
            w.RunSeconds(1.2);
        }
        Assert.Equal(0, w.Manager.m_CurrentEBBallAmount);
        logic.Peek();
        // The release comes with the tap itself, while the cover is still shrinking. It then
        // closes fully to 0 rather than stopping at the table's 4 units.
        Assert.Equal(1, w.Manager.m_CurrentEBBallAmount);
        w.RunSeconds(1.2);
        Assert.Equal(0, cover.Height, 3);
    }

    [Theory]
    [InlineData(ePeekLogic.None)]
    [InlineData(ePeekLogic.CPBPeekLogic)]
    [InlineData((ePeekLogic)7)]
    public void Only_the_sb3_choice_makes_a_peek_logic(ePeekLogic choice) => Assert.Null(PeekFactory.GetLogicByEnum(choice));

    [Fact]
    public void The_ball_move_factory_makes_the_default_for_none_and_the_last_ball_unseen_logic()
    {
        Assert.IsType<DefaultLogic>(BallMoveLogicFactory.GetLogicByEnum(eBallMoveLogic.None));
        Assert.IsType<LastBallUnseenLogic>(BallMoveLogicFactory.GetLogicByEnum(eBallMoveLogic.LastBallUnseen));
        // A value without a logic gives null; only None falls back to the default.
        Assert.Null(BallMoveLogicFactory.GetLogicByEnum((eBallMoveLogic)5));
    }

    [Fact]
    public void With_last_ball_unseen_extra_balls_1_to_4_fly_and_the_fifth_appears_on_the_display_with_its_events()
    {
        using var w = new BallsWorld();
        // Sets the maximum to five extra balls, which makes the fifth the last one.
        w.Manager.Init(w.Fake, new(), 5);
        var logic = new LastBallUnseenLogic();
        for (var i = 1; i <= 4; i++)
        {
            logic.MoveBall(Bought(60 + i));
            w.RunSeconds(1.1);
        }
        Assert.Equal(4, w.Manager.m_CurrentEBBallAmount);
        // Drops the events of balls 61 to 64, so the story below holds the fifth ball's alone.
        w.Clear();
        logic.MoveBall(Bought(65));
        Assert.Equal(["BallMove 65", "BallArrived 65", "LastBallArrived 65"], w.Story());
        Assert.All(w.Events, e => Assert.Same(w.Display, BallsWorld.BallOf(e.Event)));
        Assert.True(w.Display!.isExtra);
        // The fifth ball is shown by the display itself, so the manager's count stays at four.
        Assert.Equal(4, w.Manager.m_CurrentEBBallAmount);
    }

    [Fact]
    public void A_tap_on_the_display_asks_for_a_step_and_a_half_second_press_for_all_only_while_a_ball_waits()
    {
        using var w = new BallsWorld();
        // BallsWorld records only the ball events by itself, so the clicks need their own
        // listener.
        w.Record<UIPeekClicked>();
        var at = w.Display!.GetComponent<RectTransform>()!.WorldRect.Center;
        List<bool> Presses() => w.Of<UIPeekClicked>().Select(e => ((UIPeekClicked)e.Event).m_LongPress).ToList();

        w.Host.Click(at.X, at.Y);
        w.Frames(2);
        Assert.Empty(Presses());

        // Puts the display into peek mode; the same click before this line raised nothing.
        w.Raise(new UIPeekMode(null));
        w.Host.Click(at.X, at.Y);
        w.Frames(2);
        w.Host.PointerDown(at.X, at.Y);
        w.RunSeconds(0.4);
        // Only the earlier click is listed: at 0.4 s the held press is still short of the half
        // second.
        Assert.Equal([false], Presses());
        // At 0.55 s the press counts as long. Letting go afterwards must not add a short one,
        // hence exactly two entries below.
        w.RunSeconds(0.15);
        w.Host.PointerUp(at.X, at.Y);
        w.Frames(2);
        Assert.Equal([false, true], Presses());

        // Once the released ball starts moving the display is a display again.
        w.Manager.onServerEBEvent(null, BallsWorld.ExtraBall(5));
        w.RunSeconds(0.1);
        w.Host.Click(at.X, at.Y);
        w.Frames(2);
        Assert.Equal([false, true], Presses());
    }

    [Fact]
    public void The_cover_is_hidden_until_a_ball_waits_then_its_mask_shrinks_towards_the_bottom_while_the_cover_stays_put()
    {
        using var w = new BallsWorld();
        var mask = MaskOf(w);
        var cover = mask.Owner.Find(BallTemplates.CoverName)!.GetComponent<RectTransform>()!;
        Assert.False(mask.Owner.Parent!.ActiveSelf);
        var full = mask.WorldRect;

        var (logic, _) = Peeking(w);
        w.Frames();
        // Preparing the ball shows the cover without moving or resizing it.
        Assert.Equal(full, mask.WorldRect);
        Assert.Equal(full, cover.WorldRect);
        logic.Peek();
        w.RunSeconds(1.2);
        Assert.Equal(full.Bottom, mask.WorldRect.Bottom, 3);
        Assert.Equal(full.Height * 0.9f, mask.WorldRect.Height, 3);
        // The cover keeps its full rectangle inside the smaller mask, so its picture is cut off
        // from the top, not squashed.
        Assert.Equal(full, cover.WorldRect);
    }
}
