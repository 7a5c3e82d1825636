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
        public readonly RureWorld W = new();
        public readonly List<string> Sent = new();
        public readonly RureMiniGameManager M;

        public Game()
        {
            M = RureMiniGameManager.Create(W.Machine.m_MiniGameCanvas!);
            M.Send = (a, t, b, _) => Sent.Add($"{a},{t?.ToString() ?? "-"},{b?.ToString() ?? "-"}");
            M.StartPlateGame();
            W.Frames(1);
        }

        public void Reply(Dictionary<string, object> p)
        {
            W.Raise(new RureMiniGameOnServerResponseEvent(p));
            W.Frames(1);
        }

        public void Join() => Reply(new() { ["maxPlateAmount"] = 3, ["targetValues"] = new[] { 6, 6, 6 }, ["rewards"] = new[] { 2, 3, 5 } });

        public void Plate(int type, int value)
        {
            M.OnPlateClicked(M.PlatesOpened);
            Reply(new() { ["toolID"] = new GsObject().PutInt("type", type).PutInt("value", value) });
        }

        public void Boxes(int type, params int[] values) =>
            Reply(new() { ["boxValues"] = values.Select(v => new GsObject().PutInt("type", type).PutInt("value", v)).ToArray() });

        public void Dispose() => W.Dispose();
    }

    // A plate opened before the join reply would count as opened with no request: the player would get one plate
    // fewer than granted.
    [Fact]
    public void Plates_take_no_click_before_the_join_reply()
    {
        using var g = new Game();
        g.M.OnPlateClicked(0);
        Assert.Empty(g.Sent);
        Assert.Equal(0, g.M.PlatesOpened);
        g.Join();
        g.Plate(PlateGameRules.ToolRound, 2);
        g.Plate(PlateGameRules.ToolScissor, 1);
        g.Plate(PlateGameRules.ToolKnife, 1);
        Assert.Equal(["select_cards,-,-", "select_cards,-,-", "select_cards,-,-"], g.Sent);
        Assert.Equal((2, 1, 1), (g.M.Rounds, g.M.Scissors, g.M.Knives));
        Assert.Equal(RureMiniGameManager.Phase.Boxes, g.M.CurrentPhase);
        g.M.OnPlateClicked(0);
        Assert.Equal(3, g.Sent.Count);
    }

    [Theory]
    [InlineData(PlateGameRules.ToolScissor, 1, 1, 0, PlateGameRules.ToolScissor)]
    [InlineData(PlateGameRules.ToolScissor, 0, 1, 0, PlateGameRules.ToolRound)]
    [InlineData(PlateGameRules.ToolScissor, 1, 0, 1, PlateGameRules.ToolKnife)]
    [InlineData(PlateGameRules.ToolKnife, 0, 1, 1, PlateGameRules.ToolKnife)]
    [InlineData(PlateGameRules.ToolKnife, 0, 1, 0, PlateGameRules.ToolRound)]
    [InlineData(PlateGameRules.ToolRound, 1, 1, 1, PlateGameRules.ToolRound)]
    public void A_pick_uses_the_chosen_tool_only_while_it_is_left(int wanted, int scissors, int rounds, int knives, int used)
    {
        using var g = new Game();
        g.Join();
        var plates = new List<(int, int)>();
        if (rounds > 0) plates.Add((PlateGameRules.ToolRound, rounds));
        if (scissors > 0) plates.Add((PlateGameRules.ToolScissor, scissors));
        if (knives > 0) plates.Add((PlateGameRules.ToolKnife, knives));
        foreach (var (t, v) in plates) g.Plate(t, v);
        Assert.Equal(used, g.M.CheckPropsBtn(wanted));
    }

    [Fact]
    public void A_peek_then_the_pick_both_go_out_as_scissors_and_only_the_pick_counts()
    {
        using var g = new Game();
        g.Join();
        g.Plate(PlateGameRules.ToolRound, 1);
        g.Plate(PlateGameRules.ToolScissor, 1);
        g.Plate(PlateGameRules.ToolRound, 1);
        g.Sent.Clear();
        g.M.SelectTool(PlateGameRules.ToolScissor);
        g.M.OnBoxClicked(0);
        g.Boxes(1, 3, 2, 1);
        Assert.True(g.M.InPeek);
        Assert.Equal([0, 0, 0], g.M.Collected);
        g.M.OnBoxClicked(1);
        g.Boxes(1, 3, 2, 1);
        Assert.Equal(["open_box,1,0", "open_box,1,1"], g.Sent);
        Assert.Equal([0, 2, 0], g.M.Collected);
        Assert.Equal((1, 0), (g.M.Rounds, g.M.Scissors));
    }

    [Fact]
    public void A_knife_pick_with_rounds_left_keeps_the_row_and_the_round()
    {
        using var g = new Game();
        g.Join();
        g.Plate(PlateGameRules.ToolRound, 1);
        g.Plate(PlateGameRules.ToolKnife, 1);
        g.Plate(PlateGameRules.ToolRound, 1);
        g.Sent.Clear();
        g.M.SelectTool(PlateGameRules.ToolKnife);
        g.M.OnBoxClicked(2);
        g.Boxes(0, 1, 1, 3);
        Assert.Equal((2, 0), (g.M.Rounds, g.M.Knives));
        Assert.Equal([3, 0, 0], g.M.Collected);
        Assert.True(g.M.CanPickBox);
        g.M.OnBoxClicked(0);
        Assert.Equal(["open_box,0,2", "open_box,2,0"], g.Sent);
    }

    // The server refuses a second knife, or a scissor, on a row a knife has cut while a round is left to pick it;
    // offering them froze the game waiting for a reply that never came.
    [Fact]
    public void A_knife_cut_row_offers_no_tool_until_its_normal_pick()
    {
        using var g = new Game();
        g.Join();
        g.Plate(PlateGameRules.ToolRound, 1);
        g.Plate(PlateGameRules.ToolKnife, 2);
        g.Plate(PlateGameRules.ToolScissor, 1);
        g.Sent.Clear();
        g.M.SelectTool(PlateGameRules.ToolKnife);
        g.M.OnBoxClicked(0);
        g.Boxes(0, 1, 2, 3);
        Assert.True(g.M.KnifeLock);
        Assert.False(g.M.KnifeOpen || g.M.ScissorOpen || g.M.KnifeButton!.Interactable || g.M.ScissorButton!.Interactable);
        g.M.SelectTool(PlateGameRules.ToolKnife);
        g.M.SelectTool(PlateGameRules.ToolScissor);
        Assert.Equal(PlateGameRules.ToolRound, g.M.CheckPropsBtn(PlateGameRules.ToolKnife));
        g.M.OnBoxClicked(1);
        g.Boxes(0, 1, 2, 3);
        // The row's normal pick lifts the lock; with no round left the last knife is offered on the next row.
        Assert.False(g.M.KnifeLock);
        Assert.True(g.M.KnifeOpen && g.M.KnifeButton!.Interactable);
        Assert.False(g.M.ScissorOpen);
        g.M.SelectTool(PlateGameRules.ToolKnife);
        g.M.OnBoxClicked(2);
        Assert.Equal(["open_box,0,0", "open_box,2,1", "open_box,0,2"], g.Sent);
    }

    [Fact]
    public void A_refused_pick_leaves_the_row_to_pick_again()
    {
        using var g = new Game();
        g.Join();
        g.Plate(PlateGameRules.ToolRound, 1);
        g.Plate(PlateGameRules.ToolScissor, 1);
        g.Plate(PlateGameRules.ToolRound, 1);
        g.Sent.Clear();
        g.M.SelectTool(PlateGameRules.ToolScissor);
        g.M.OnBoxClicked(0);
        Assert.False(g.M.CanPickBox);
        g.W.Raise(new ServerInternalError(new Dictionary<string, object> { ["message"] = "no such tool left" }));
        g.W.Frames(1);
        Assert.True(g.M.CanPickBox);
        Assert.Equal((2, 1), (g.M.Rounds, g.M.Scissors));
        g.M.OnBoxClicked(1);
        Assert.Equal(["open_box,1,0", "open_box,2,1"], g.Sent);
    }

    [Fact]
    public void The_pizza_fills_its_layers_in_order_up_to_six()
    {
        using var g = new Game();
        g.M.updateCurrenValue(5);
        g.M.updateCurrenValue(3);
        Assert.Equal((6, 0, 6), (g.M.m_CurrentKetchupValue, g.M.m_CurrentCheeseValue, g.M.CurrentValue));
        g.M.updateCurrenValue(2);
        Assert.Equal((6, 2), (g.M.m_CurrentKetchupValue, g.M.m_CurrentCheeseValue));
    }

    [Theory]
    [InlineData(new[] { 6, 3, 0 }, new[] { 6, 6, 6 }, 200)]
    [InlineData(new[] { 6, 6, 6 }, new[] { 6, 6, 6 }, 1000)]
    [InlineData(new[] { 7, 0, 1 }, new[] { 6, 6, 1 }, 700)]
    [InlineData(new[] { 0, 0, 0 }, new[] { 6, 6, 6 }, 0)]
    public void The_prize_is_the_rewards_of_the_targets_reached_times_the_bet(int[] collected, int[] targets, long prize) =>
        Assert.Equal(prize, PlateGameRules.PrizeOf(collected, targets, [2, 3, 5], 100));

    [Fact]
    public void The_last_pick_shows_the_client_total_and_sends_over_two_seconds_later_once()
    {
        using var g = new Game();
        GameEntry.CurrentBet = 500;
        g.M.Bet = 100; // joined at 100: the bar's bet since then does not count
        g.Join();
        g.Plate(PlateGameRules.ToolRound, 1);
        g.Plate(PlateGameRules.ToolScissor, 0);
        g.Plate(PlateGameRules.ToolScissor, 0);
        g.M.OnBoxClicked(0);
        g.Boxes(0, 6, 1, 1);
        Assert.Equal(200, g.M.EndTotal);
        Assert.True(g.M.EndLabel!.Owner.ActiveSelf);
        Assert.Equal("200", g.M.EndLabel.Text);
        Assert.False(g.M.TitleLabel!.Owner.ActiveSelf);
        // Six of ketchup fill its layer; the others stay empty.
        Assert.Equal([1f, 0f, 0f], g.M.PizzaLayers.Select(l => MathF.Round(l!.Alpha, 2)));
        g.W.RunSeconds(1.9);
        Assert.DoesNotContain("over,-,-", g.Sent);
        g.W.RunSeconds(0.2);
        Assert.Single(g.Sent, "over,-,-");
        g.M.OnBoxClicked(1);
        g.W.RunSeconds(2.5);
        Assert.Single(g.Sent, "over,-,-");
    }
}
