using Trovala.Machines.Rure;
using Trovala.Realtime;
using Trovala.Rules.Features;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Xunit;

namespace Trovala.Tests.Machines.Rure;

[Collection(ProcessSingletons.Name)]
public class RureMiniGameTests
{
    private sealed class Game : IDisposable
    {
        public readonly RureWorld W;
        public readonly List<string> Sent = new();
        public readonly RureMiniGameManager M;

        public Game(bool snowman = false)
        {
            W = new RureWorld(snowman);
            M = RureMiniGameManager.Create(W.Machine.m_MiniGameCanvas!, snowman);
            M.Send = (a, t, b, _) => Sent.Add($"{a},{t?.ToString() ?? "-"},{b?.ToString() ?? "-"}");
            M.StartPlateGame();
            W.Frames(1);
        }

        public RurePizzaController Pizza => M.pizzaController!;

        public void Reply(Dictionary<string, object> p)
        {
            W.Raise(new RureMiniGameOnServerResponseEvent(p));
            W.Frames(1);
        }

        public void Join(int[]? targets = null) =>
            Reply(new() { ["maxPlateAmount"] = 3, ["targetValues"] = targets ?? [6, 6, 6], ["rewards"] = new[] { 2, 3, 5 } });

        public void Plate(int type, int value)
        {
            M.OnPlateClicked(M.PlatesOpened);
            Reply(new() { ["toolID"] = new GsObject().PutInt("type", type).PutInt("value", value) });
        }

        /// <summary>The three plates, then until the first row rests.</summary>
        public void Plates(params (int Type, int Value)[] plates)
        {
            Join();
            foreach (var (t, v) in plates) Plate(t, v);
            UntilRow();
        }

        /// <summary>Until a row rests, the row on the table being a new one.</summary>
        public void UntilRow()
        {
            var old = Pizza.currentBoxes;
            W.Host.RunUntil(() => M.CurrentPhase == RureMiniGameManager.Phase.Boxes && !Pizza.Sliding && Pizza.currentBoxes is { } row && row != old, 60 * 4);
        }

        public void Boxes(int type, params int[] values) =>
            Reply(new() { ["boxValues"] = values.Select(v => new GsObject().PutInt("type", type).PutInt("value", v)).ToArray() });

        public bool[] Shown => [.. Pizza.currentPizzaBoxes.Select(b => b.ShowsValue)];

        public void Dispose() => W.Dispose();
    }

    // A plate opened before the join reply would count as opened with no request: the player would get one plate
    // fewer than granted.
    [Fact]
    public void Plates_open_only_after_the_join_reply_turn_over_to_show_what_they_gave_and_the_pizza_follows_a_second_later()
    {
        using var g = new Game();
        g.M.OnPlateClicked(0);
        Assert.Empty(g.Sent);
        Assert.Equal(0, g.M.PlatesOpened);
        g.Join();
        var plates = g.M.platesController!.plates;
        g.Plate(PlateGameRules.ToolRound, 2);
        g.Plate(PlateGameRules.ToolScissor, 1);
        var last = g.W.Now;
        g.Plate(PlateGameRules.ToolKnife, 1);
        g.W.RunSeconds(RurePlate.FlipSeconds);
        Assert.Equal(["select_cards,-,-", "select_cards,-,-", "select_cards,-,-"], g.Sent);
        // Each turned over at its press and again with its reply: the rounds as a number, the tools as pictures.
        Assert.All(plates, p => Assert.Equal(2, p.Flips));
        Assert.Equal("2", plates[0].textRounds!.Text);
        Assert.True(plates[0].textRounds!.Owner.ActiveSelf);
        Assert.Same(g.M.platesController.scissorSprite, plates[1].imageTool!.Sprite);
        Assert.Same(g.M.platesController.knifeSprite, plates[2].imageTool!.Sprite);
        Assert.Equal((2, 1, 1), (g.M.Rounds, g.M.Scissors, g.M.Knives));
        g.M.OnPlateClicked(0);
        Assert.Equal(3, g.Sent.Count);

        Assert.Equal(RureMiniGameManager.Phase.Plates, g.M.CurrentPhase);
        g.W.Host.RunUntil(() => g.M.CurrentPhase == RureMiniGameManager.Phase.Boxes, 120);
        Assert.InRange(g.W.Now - last, RurePlatesController.NextPhaseDelay, RurePlatesController.NextPhaseDelay + 0.1);
        Assert.False(g.M.m_PlatesPhase!.ActiveSelf);
        Assert.Equal((2, 1, 1), (g.M.Rounds, g.M.Scissors, g.M.Knives));
    }

    // The tools a row opens: the scissor with a round to pick after its peek, the knife while one is left; with no
    // round left only the knife picks, so the row waits for it.
    [Theory]
    [InlineData(1, 1, 0, true, false, true)]
    [InlineData(1, 0, 1, false, true, true)]
    [InlineData(0, 1, 1, false, true, false)]
    [InlineData(2, 0, 0, false, false, true)]
    public void A_row_opens_the_tools_that_are_left_once_it_rests(int rounds, int scissors, int knives, bool scissorOpen, bool knifeOpen, bool takesTouches)
    {
        using var g = new Game();
        g.Join();
        g.Plate(PlateGameRules.ToolRound, rounds);
        g.Plate(PlateGameRules.ToolScissor, scissors);
        g.Plate(PlateGameRules.ToolKnife, knives);
        g.W.Host.RunUntil(() => g.M.CurrentPhase == RureMiniGameManager.Phase.Boxes, 120);
        // The row slides in for half a second and takes nothing meanwhile.
        Assert.True(g.Pizza.Sliding);
        Assert.False(g.M.CanPickBox || g.M.KnifeOpen || g.M.ScissorOpen);
        g.W.Host.RunUntil(() => !g.Pizza.Sliding, 60);
        Assert.Equal((scissorOpen, knifeOpen, takesTouches), (g.M.ScissorOpen, g.M.KnifeOpen, g.M.CanPickBox));
        if (takesTouches) return;
        g.M.SelectTool(PlateGameRules.ToolKnife);
        Assert.True(g.M.CanPickBox);
        g.M.OnBoxClicked(1);
        Assert.Equal("open_box,0,1", g.Sent[^1]);
    }

    // The peek's reply names the whole row (an answer that gave the row away before its pick): only the peeked box
    // opens; the pick that ends the row opens them all, and the next row comes in shut and blank.
    [Fact]
    public void A_peek_shows_only_its_box_the_pick_after_it_goes_out_as_a_scissor_and_opens_the_row_and_the_next_row_starts_blank()
    {
        using var g = new Game();
        g.Plates((PlateGameRules.ToolRound, 2), (PlateGameRules.ToolScissor, 1), (PlateGameRules.ToolRound, 0));
        g.Sent.Clear();
        g.M.SelectTool(PlateGameRules.ToolScissor);
        Assert.All(g.Pizza.currentPizzaBoxes, b => Assert.True(b.m_ShineAnimation!.ActiveSelf));
        g.M.OnBoxClicked(0);
        g.Boxes(1, 3, 2, 1);
        Assert.True(g.M.InPeek);
        Assert.Equal([true, false, false], g.Shown);
        Assert.True(g.Pizza.currentPizzaBoxes[0].m_PeekObj!.ActiveSelf);
        Assert.Equal([0, 0, 0], g.M.Collected);
        Assert.False(g.M.ScissorOpen || g.M.KnifeOpen);

        var row = g.Pizza.currentBoxes;
        g.M.OnBoxClicked(1);
        g.Boxes(1, 3, 2, 1);
        Assert.Equal(["open_box,1,0", "open_box,1,1"], g.Sent);
        Assert.Equal([true, true, true], g.Shown);
        Assert.Equal([0, 2, 0], g.M.Collected);
        Assert.Equal((1, 0), (g.M.Rounds, g.M.Scissors));
        Assert.Equal(1f, g.Pizza.currentPizzaBoxes[1].m_Box!.Alpha);
        Assert.Equal(0.5f, g.Pizza.currentPizzaBoxes[0].m_Box!.Alpha, 0.01f);

        g.UntilRow();
        Assert.NotSame(row, g.Pizza.currentBoxes);
        Assert.False(row!.IsAlive);
        Assert.Equal([false, false, false], g.Shown);
        Assert.All(g.Pizza.currentPizzaBoxes, b => Assert.False(b.m_PeekObj!.ActiveSelf));
    }

    // A knife with a round left takes its box alone and keeps the row, with no tool offered, for its normal pick.
    [Fact]
    public void A_knife_with_rounds_left_opens_only_its_box_and_keeps_the_row_for_a_normal_pick()
    {
        using var g = new Game();
        g.Plates((PlateGameRules.ToolRound, 1), (PlateGameRules.ToolKnife, 2), (PlateGameRules.ToolScissor, 1));
        g.Sent.Clear();
        g.M.SelectTool(PlateGameRules.ToolKnife);
        Assert.False(g.M.ScissorOpen);
        g.M.OnBoxClicked(2);
        g.Boxes(0, 1, 1, 3);
        Assert.Equal([false, false, true], g.Shown);
        Assert.Equal((1, 1), (g.M.Rounds, g.M.Knives));
        Assert.Equal([3, 0, 0], g.M.Collected);
        var row = g.Pizza.currentBoxes;
        g.W.RunSeconds(RurePizzaAnimationController.FadeSeconds + RurePizzaAnimationController.AfterFadeSeconds + 0.2);
        Assert.Same(row, g.Pizza.currentBoxes);
        Assert.True(g.M.KnifeLock);
        Assert.False(g.M.KnifeOpen || g.M.ScissorOpen);
        Assert.True(g.M.CanPickBox);
        g.M.OnBoxClicked(2);
        Assert.Single(g.Sent);
        g.M.OnBoxClicked(0);
        g.Boxes(0, 1, 1, 3);
        Assert.Equal(["open_box,0,2", "open_box,2,0"], g.Sent);
        Assert.False(g.M.KnifeLock);
        // With no round left, the last knife picks on the next row.
        g.UntilRow();
        Assert.True(g.M.KnifeOpen && !g.M.CanPickBox);
    }

    [Fact]
    public void A_refused_pick_leaves_the_row_to_pick_again()
    {
        using var g = new Game();
        g.Plates((PlateGameRules.ToolRound, 1), (PlateGameRules.ToolScissor, 1), (PlateGameRules.ToolRound, 1));
        g.Sent.Clear();
        g.M.SelectTool(PlateGameRules.ToolScissor);
        g.M.OnBoxClicked(0);
        Assert.False(g.M.CanPickBox);
        g.W.Raise(new ServerInternalError(new Dictionary<string, object> { ["message"] = "no such tool left" }));
        g.W.Frames(1);
        Assert.True(g.M.CanPickBox && g.M.ScissorOpen);
        Assert.Equal((2, 1), (g.M.Rounds, g.M.Scissors));
        g.M.OnBoxClicked(1);
        Assert.Equal(["open_box,1,0", "open_box,2,1"], g.Sent);
    }

    [Fact]
    public void The_pizza_fills_its_layers_in_order_up_to_six()
    {
        using var g = new Game();
        g.Pizza.updateCurrenValue(5);
        g.Pizza.updateCurrenValue(3);
        Assert.Equal((6, 0, 6), (g.Pizza.m_CurrentKetchupValue, g.Pizza.m_CurrentCheeseValue, g.Pizza.CurrentValue));
        g.Pizza.updateCurrenValue(2);
        Assert.Equal((6, 2), (g.Pizza.m_CurrentKetchupValue, g.Pizza.m_CurrentCheeseValue));
    }

    [Theory]
    [InlineData(new[] { 6, 3, 0 }, new[] { 6, 6, 6 }, 200)]
    [InlineData(new[] { 6, 6, 6 }, new[] { 6, 6, 6 }, 1000)]
    [InlineData(new[] { 7, 0, 1 }, new[] { 6, 6, 1 }, 700)]
    [InlineData(new[] { 0, 0, 0 }, new[] { 6, 6, 6 }, 0)]
    public void The_prize_is_the_rewards_of_the_targets_reached_times_the_bet(int[] collected, int[] targets, long prize) =>
        Assert.Equal(prize, PlateGameRules.PrizeOf(collected, targets, [2, 3, 5], 100));

    // Each pick's ingredient shows on its layer as pictures, capped at the target; the layer fades in, and a second
    // after the fade the next row comes, or the end screen with the client's total and "over" 2 s later.
    [Theory]
    [InlineData(0, RurePizzaAnimationController.FadeSeconds)]
    [InlineData(1, RurePizzaAnimationController.CheeseFadeSeconds)]
    [InlineData(2, RurePizzaAnimationController.FadeSeconds)]
    public void A_pick_s_layer_fades_in_and_a_second_later_the_next_row_or_the_end_comes(int type, float fade)
    {
        using var g = new Game();
        GameEntry.CurrentBet = 500;
        g.M.Bet = 100; // joined at 100: the bar's bet since then does not count
        g.Join([3, 3, 3]);
        g.Plate(PlateGameRules.ToolRound, 2);
        g.Plate(PlateGameRules.ToolScissor, 0);
        g.Plate(PlateGameRules.ToolScissor, 0);
        g.UntilRow();
        var animation = g.Pizza.animationController!;
        List<Trovala.Engine.UI.Image>[] layers = [animation.m_Ketchup, animation.m_Cheese, animation.m_Vegetables];
        Trovala.Engine.UI.CanvasGroup?[] groups = [animation.ketchupLayer, animation.cheeseLayer, animation.vegetablesLayer];
        g.M.OnBoxClicked(0);
        g.Boxes(type, 2, 1, 1);
        var picked = g.W.Now;
        var first = g.Pizza.currentBoxes;
        g.W.RunSeconds(fade / 2);
        Assert.InRange(groups[type]!.Alpha, 0.1f, 0.99f);
        // Ketchup shows its one picture for the amount; cheese and vegetables one picture per piece.
        Assert.Equal(type == 0 ? [false, true, false, false, false, false] : [true, true, false, false, false, false], layers[type].Select(i => i.Enabled));
        g.UntilRow();
        Assert.NotSame(first, g.Pizza.currentBoxes);
        Assert.InRange(g.W.Now - picked, fade + RurePizzaAnimationController.AfterFadeSeconds, fade + RurePizzaAnimationController.AfterFadeSeconds + RurePizzaController.SlideSeconds + 0.1);

        // Two more of the same type pass the target of 3: the layer stops there, and the game ends.
        g.M.OnBoxClicked(1);
        g.Boxes(type, 1, 2, 1);
        Assert.Equal(3, animation.Shown(type));
        g.W.Host.RunUntil(() => g.M.OverSent, 60 * 3);
        Assert.Equal(type switch { 0 => 200, 1 => 300, _ => 500 }, g.M.EndTotal);
        Assert.True(g.M.EndLabel!.Owner.ActiveSelf);
        Assert.Equal(g.M.EndTotal.ToString(), g.M.EndLabel.Text);
        g.W.RunSeconds(1.9);
        Assert.DoesNotContain("over,-,-", g.Sent);
        g.W.RunSeconds(0.2);
        Assert.Single(g.Sent, "over,-,-");
        g.W.RunSeconds(2.5);
        Assert.Single(g.Sent, "over,-,-");
    }

    // In the snowman dress a box shows the parts its pick would add to the snowman, going on from the fill so far.
    [Fact]
    public void A_snowman_box_shows_the_parts_its_pick_adds_after_the_fill_so_far()
    {
        using var g = new Game(snowman: true);
        g.Plates((PlateGameRules.ToolRound, 2), (PlateGameRules.ToolScissor, 0), (PlateGameRules.ToolScissor, 0));
        g.M.OnBoxClicked(0);
        g.Boxes(0, 3, 3, 3);
        g.UntilRow();
        g.M.OnBoxClicked(0);
        g.Boxes(0, 3, 3, 3);
        var parts = RureMiniGameManager.SnowManParts(Trovala.Machines.Rure.RurePizzaSprites.For(true));
        var box = g.Pizza.currentPizzaBoxes[0];
        var images = new List<Trovala.Engine.UI.Image>();
        box.currentIngredient!.Transform.Children[2].Owner.GetComponentsInChildren(images, includeInactive: true);
        // The fill stood at 3: the pick shows parts 3 to 5.
        Assert.Equal(parts.Skip(3).Take(3), images.Select(i => i.Sprite));
    }
}
