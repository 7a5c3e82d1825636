/*
 * Checks what sets the Dizazed machine apart: cards laid out as a pyramid, the hold when a pyramid
 * is won, larger extra balls and the bingo animation. The layout rules are tested as plain
 * functions, the rest in a world of its own that Scene fills with the machine and its balls. Where
 * cards matter, a login reply deals the numbers before the spin is raised. Time is then run to
 * just before and just after a moment, to pin down when something changes.
 */
using System.Numerics;
using Trovala.Engine.Animation;
using Trovala.Engine.Core;
using Trovala.Engine.UI;
using Trovala.Machine;
using Trovala.Machine.Balls;
using Trovala.Machines.Dizazed;
using Trovala.Machines.Kit;
using Trovala.Rules;
using Trovala.Shell.GameEvents;
using Trovala.Tests.Machine.Balls;

namespace Trovala.Tests.Machines.Dizazed;

/// <summary>
/// The ball manager is reached through a static instance, so these tests may not run beside others
/// that build a scene.
/// </summary>
[Collection(ProcessSingletons.Name)]
public sealed class DizazedTests
{
    private const int Game = 23;

    /// <summary>
    /// The arguments are a cell of 100 by 80 and gaps of 4. Row 4, place 0 gives x = (0 - 4 / 2) *
    /// 104 = -208 and y = 160 - 4 * 84 = -176, where 160 is two cell heights.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0f, 160f)]
    [InlineData(1, 0, -52f, 76f)]
    [InlineData(1, 1, 52f, 76f)]
    [InlineData(4, 0, -208f, -176f)]
    [InlineData(4, 1, -104f, -176f)]
    [InlineData(4, 2, 0f, -176f)]
    [InlineData(4, 4, 208f, -176f)]
    public void Rows_are_centred_the_apex_two_cells_up_each_row_a_cell_and_a_line_lower(int row, int place, float x, float y) =>
        Assert.Equal(new Vector2(x, y), DizazedBingoCard.PyramidPosition(row, place, 100, 80, 4, 4));

    /// <summary>
    /// A row starts after the cells of the rows above it, at row * (row + 1) / 2. Row 4 starts at
    /// 10, and its place 4 is cell 14, the last of fifteen.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 0, 1)]
    [InlineData(1, 1, 2)]
    [InlineData(2, 2, 5)]
    [InlineData(4, 0, 10)]
    [InlineData(4, 4, 14)]
    public void Cells_are_numbered_row_by_row_from_the_apex(int row, int place, int index) => Assert.Equal(index, DizazedBingoCard.CellIndex(row, place));

    /// <summary>The Dizazed scene's cards and balls in a headless world, the machine's own rules.</summary>
    private static (BingoMachine Machine, ParohsBingoBallsManager Balls) Scene(FamilyWorld w)
    {
        // The build comes first: it puts the ball manager in the scene for GetInstance to find and
        // supplies the number of extra balls for Init.
        var machine = MachineDizazed.Build(w.World, Game);
        var balls = (ParohsBingoBallsManager)BingoBallsManager.GetInstance()!;
        balls.Init(new FakeMachine(), new BingoMachineConfig(), machine.m_NumberOfExtraBalls);
        w.Frames();
        return (machine, balls);
    }

    private static Vector2 CentreOf(BingoCardNumber cell) => cell.GetComponent<RectTransform>()!.WorldRect.Center;

    [Fact]
    public void The_scene_deals_15_numbers_a_card_and_lays_them_as_a_pyramid()
    {
        using var w = new FamilyWorld();
        var (machine, _) = Scene(w);
        var cards = machine.CardManagerReference!;
        // Sixty numbers over four cards are fifteen each, so the second card holds 16 to 30. The
        // number of cards is sent as text.
        w.Raise(new ServerLoginEvent(new Dictionary<string, object> { ["cardNumbers"] = Enumerable.Range(1, 60).ToArray(), ["cardQtd"] = "4" }));
        var card = (DizazedBingoCard)cards.CardList[1];
        Assert.Equal(15, card.bingoNumbers.Length);
        Assert.Equal(Enumerable.Range(16, 15), card.bingoNumbers.Select(c => c.number));
        var apex = CentreOf(card.bingoNumbers[0]);
        // Cells 10 to 14 are the bottom row, by the numbering tested above.
        var bottom = Enumerable.Range(10, 5).Select(i => CentreOf(card.bingoNumbers[i])).ToArray();
        Assert.All(bottom, b => Assert.Equal(bottom[0].Y, b.Y, 2));
        // World Y grows downwards here, although PyramidPosition's y falls from row to row. Cells
        // 6 and 1 open rows 3 and 1, so the chain runs from the bottom row up to the apex.
        Assert.True(bottom[0].Y > CentreOf(card.bingoNumbers[6]).Y && CentreOf(card.bingoNumbers[1]).Y > apex.Y);
        Assert.Equal(apex.X, bottom[2].X, 2);
        Assert.Equal(apex.X, (CentreOf(card.bingoNumbers[1]).X + CentreOf(card.bingoNumbers[2]).X) / 2, 2);
        // Every cell inside its card.
        var face = card.GetComponent<RectTransform>()!.WorldRect;
        Assert.All(card.bingoNumbers, c => Assert.True(face.Contains(CentreOf(c))));
    }

    [Fact]
    public void The_pyramid_won_greys_the_other_cards_holds_the_draw_for_4_s_and_a_near_win_shows_its_number()
    {
        using var w = new FamilyWorld();
        var (machine, balls) = Scene(w);
        w.Raise(new ServerLoginEvent(new Dictionary<string, object> { ["cardNumbers"] = Enumerable.Range(1, 60).ToArray(), ["cardQtd"] = "4" }));
        w.Raise(new GBBetChangeEvent(new Dictionary<string, object> { ["bet"] = 10 }));
        // The first fifteen balls fill the first card. The ten after them complete no other card
        // and are there to be held back.
        var draw = Enumerable.Range(1, 15).Concat(Enumerable.Range(40, 10)).ToArray();
        w.Raise(new ServerSpinEvent(FamilyWorld.SpinPayload(draw)));
        var cards = machine.CardManagerReference!.CardList.Cast<DizazedBingoCard>().ToArray();

        // Fourteen of the first card's cells drawn: its last cell is one short of the pyramid.
        w.Host.RunUntil(() => balls.ReleasedCount == 14, 600);
        // Cell 14 holds number 15, the only one of the first card not yet drawn, so its effect
        // must show 15.
        var near = cards[0].bingoNumbers[14];
        var label = near.effect?.GetComponent<ParohsMissOne>();
        Assert.NotNull(label);
        Assert.Equal("15", label.NumberShown);

        // The fifteenth ball wins the pyramid, and the hold is expected as soon as it has been
        // released.
        w.Host.RunUntil(() => balls.ReleasedCount == 15, 600);
        Assert.True(balls.ballPause);
        Assert.False(cards[0].m_CardGreyMask!.ActiveSelf);
        Assert.All(cards.Skip(1), c => Assert.True(c.m_CardGreyMask!.ActiveSelf));
        Assert.True(cards[0].m_CloseBingoBtn!.ActiveSelf);
        // The ball counting its pause down when the hold came still leaves; none after it until the end.
        var released = balls.ReleasedCount + 1;
        // Together with the 0.3 s below this makes 4.1 s, so the hold is seen still on at 3.8 s
        // and over shortly after 4 s.
        w.RunSeconds(3.8);
        Assert.Equal(released, balls.ReleasedCount);
        w.RunSeconds(0.3);
        Assert.False(balls.ballPause);
        Assert.All(cards, c => Assert.False(c.m_CardGreyMask!.ActiveSelf));
        // The end of the pause does not release a ball by itself; half a second gives the next one
        // time to leave.
        w.RunSeconds(0.5);
        Assert.True(balls.ReleasedCount > released);
    }

    [Fact]
    public void Extra_balls_fly_1_3_times_larger_and_the_draws_balls_at_their_own_size()
    {
        using var w = new FamilyWorld();
        var (_, balls) = Scene(w);
        w.Raise(new ServerSpinEvent(FamilyWorld.SpinPayload([1, 2, 3], extraBallPending: true)));
        w.RunSeconds(1);
        // Handed straight to the ball manager's handler, not raised as an event in the world. The
        // draw's three balls came by the spin reply, so both kinds are on the scene together.
        balls.onServerEBEvent(null, BallsWorld.ExtraBall(44));
        w.Frames();
        var all = balls.m_BallsCurrentlyOnScene.Select(o => o.GetComponent<BingoBall>()!).ToList();
        Assert.All(all.Where(b => !b.isExtra), b => Assert.Equal(Vector2.One, b.Transform.LocalScale));
        Assert.Equal(new Vector2(1.3f, 1.3f), Assert.Single(all, b => b.isExtra).Transform.LocalScale);
    }

    [Fact]
    public void The_bingo_animation_lights_its_fires_2_s_in_and_is_idle_3_s_later()
    {
        using var w = new FamilyWorld();
        var (machine, _) = Scene(w);
        var animation = w.World.FindObjectOfType<ParohsAnimation>()!;
        // Single also demands that the machine's rules hold exactly one pattern of this group;
        // none or two would throw here.
        var bingo = machine.m_GamePaytablePatterns.Single(p => p.m_PaytableGroupName == "pyramid");
        var start = w.Now;
        w.Raise(new GPPaytableWinMarking(new Dictionary<string, object> { ["paytable"] = bingo }));
        Assert.True(animation.BingoImage!.ActiveSelf);
        // The first animator is stopped while the bingo shows and runs at speed 1 again once the
        // idle image is back.
        Assert.Equal(0, animation.m_Animator_1!.Speed);
        Assert.Equal(ParohsAnimation.BingoState, animation.m_Animator_2!.CurrentStateName);
        w.RunUntilTime(start + 1.95);
        Assert.NotEqual(ParohsAnimation.FireState, animation.m_Fire_1!.CurrentStateName);
        w.RunUntilTime(start + 2.05);
        Assert.Equal(ParohsAnimation.FireState, animation.m_Fire_1.CurrentStateName);
        Assert.Equal(ParohsAnimation.FireState, animation.m_Fire_2!.CurrentStateName);
        // Two seconds to the fires and three more to idle make 5 s, with 0.05 s to spare for the
        // frame.
        w.RunUntilTime(start + 5.05);
        Assert.True(animation.IdleImage!.ActiveSelf);
        Assert.False(animation.BingoImage.ActiveSelf);
        Assert.Equal(1, animation.m_Animator_1.Speed);
    }
}
