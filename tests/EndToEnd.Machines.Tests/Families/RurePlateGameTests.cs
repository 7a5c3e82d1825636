/*
 * Drives the snowman mini-game from its plates to its boxes and compares what the scene shows with
 * the row computed from the same seed by the shared rules. RureVisit enters the machine, forces
 * the winning wheel and later plays the game to its end. In between, the test itself uses the
 * scissor on the first row, picks a box and checks the following row.
 */
using Trovala.Backend.GameServer.Features;
using Trovala.Machines.Rure;
using Trovala.Realtime;
using Trovala.Rules.Features;
using Trovala.Shell.GameEvents;

namespace Trovala.EndToEnd.Tests.Families;

/// <summary>
/// The VazEzev snowman game a won wheel opens, played through the real input path against the embedded stand-in
/// over real sockets: a scissor's peek shows its own box and nothing else of the row, the pick after it opens the
/// row, and the next row comes in blank.
/// </summary>
[Collection(LobbyDemoRuns.Name)]
public sealed class RurePlateGameTests
{
    private const int VazEzev = 5;

    /// <summary>
    /// Derives the plate seed from the round seed as the test does below, then looks at plates 0 to
    /// MaxPlates - 1, so an accepted round is known to hand out the scissor this test needs.
    /// </summary>
    private static bool GivesScissor(int roundSeed)
    {
        var seed = FeatureRounds.PlateSeedOf(roundSeed);
        return Enumerable.Range(0, PlateGameRules.MaxPlates).Any(k => PlateGameRules.PlateOf(seed, k).Type == PlateGameRules.ToolScissor);
    }

    [Fact]
    public void A_peek_shows_only_the_peeked_box_the_pick_after_it_opens_the_row_and_the_next_row_starts_blank()
    {
        using var v = new RureVisit(VazEzev);
        var seed = v.ForceWheel(RureBellRules.SnowMan, (s, _) => GivesScissor(s));
        var plateSeed = FeatureRounds.PlateSeedOf(seed);
        var replies = new List<Dictionary<string, object>>();
        Events.instance.AddListener<RureMiniGameOnServerResponseEvent>(e => replies.Add(e.param!));
        v.Play();
        v.Game.RunUntilLive(() => v.Machine.currentMiniGame is not null, 60_000);
        var game = v.Machine.currentMiniGame!;

        while (game.CurrentPhase == RureMiniGameManager.Phase.Plates)
        {
            // The wait also ends when the phase changes, so the click needs its own check of
            // CanOpenPlate.
            v.Game.RunUntilLive(() => game.CanOpenPlate || game.CurrentPhase != RureMiniGameManager.Phase.Plates, 30_000);
            if (game.CanOpenPlate) GameProcess.Click(v.Host, game.Plates[game.PlatesOpened]);
        }
        v.Game.RunUntilLive(() => game.ScissorOpen, 30_000);
        var (type, values) = PlateGameRules.RowOf(plateSeed, 0);
        var pizza = game.pizzaController!;

        GameProcess.Click(v.Host, game.ScissorButton!);
        Assert.Equal(PlateGameRules.ToolScissor, game.SelectedTool);
        // Taken before the click, this count is the index of the first reply that arrives after
        // it.
        var before = replies.Count;
        GameProcess.Click(v.Host, game.Boxes[0]);
        v.Game.RunUntilLive(() => game.InPeek, 30_000);
        // The reply names the peeked box alone; the scene opens it alone.
        var peeked = Assert.IsType<GsObject[]>(replies[before]["boxValues"]);
        // The reply keeps one entry per box and sends 0 for the closed ones: a row of 5, 8, 2
        // peeked at box 0 arrives as 5, 0, 0.
        Assert.Equal([values[0], 0, 0], peeked.Select(b => b.GetInt("value")));
        Assert.Equal([true, false, false], pizza.currentPizzaBoxes.Select(b => b.ShowsValue));
        Assert.Equal((type, values[0]), (pizza.currentPizzaBoxes[0].ingredientType, pizza.currentPizzaBoxes[0].ingredientAmount));
        Assert.True(pizza.currentPizzaBoxes[0].m_PeekObj!.ActiveSelf);

        // Kept as a reference so that the wait below can tell a newly built row from this one.
        var row = pizza.currentBoxes;
        GameProcess.Click(v.Host, game.Boxes[2]);
        v.Game.RunUntilLive(() => pizza.currentPizzaBoxes.All(b => b.ShowsValue), 30_000);
        Assert.Equal(values, pizza.currentPizzaBoxes.Select(b => b.ingredientAmount));
        // The collected amount equals the picked box alone, so the peek at box 0 added nothing to
        // it.
        Assert.Equal(values[2], game.Collected[type]);

        // The pick may also end the game, in which case no further row comes; OverSent ends the
        // wait then, and the blank-row check is skipped.
        v.Game.RunUntilLive(() => pizza.currentBoxes is { } next && next != row && !pizza.Sliding || game.OverSent, 30_000);
        if (!game.OverSent) Assert.All(pizza.currentPizzaBoxes, b => Assert.False(b.ShowsValue));

        var (shown, _) = v.PlayMiniGame();
        Assert.Equal(shown, v.Machine.LastMiniGamePrize);
        v.FinishRound();
        v.AssertLedger();
    }
}
