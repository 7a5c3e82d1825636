/*
 * Plays the VazadIzudi screen headless and checks which of its drawings are lit. Each test builds
 * its own VazadIzudiWorld, then raises game events or calls the display directly, and runs frames
 * so the scene can react before the checks. The world touches process-wide singletons and resets
 * them on disposal, so each test holds it in a using declaration.
 */
using Trovala.Machines.VazadIzudi;
using Trovala.Shell.GameEvents;
using Xunit;

namespace Trovala.Tests.Machines.VazadIzudiFamily;

/// <summary>What the VazadIzudi screen draws around its cards: the display's stages, the near label's line, the extra-ball marker.</summary>
[Collection(ProcessSingletons.Name)]
public class VazadIzudiScenePiecesTests
{
    /// <summary>
    /// ExtraBall is left out because that stage keeps the default drawing lit beside its balls, so
    /// the rule of one lit drawing does not fit it.
    /// </summary>
    public static TheoryData<AnimatonType> Stages => [.. Enum.GetValues<AnimatonType>().Where(t => t != AnimatonType.ExtraBall)];

    [Theory]
    [MemberData(nameof(Stages))]
    public void Each_stage_of_the_top_display_draws_its_own_picture_and_none_of_the_others(AnimatonType stage)
    {
        using var w = new VazadIzudiWorld();
        var display = w.World.FindObjectOfType<BigBonusGameLobbyEffect>()!;
        display.PlayLobbyEffect(stage);
        w.Frames(2);
        var own = VazadIzudiStageArt.StagePrefix + BigBonusGameLobbyEffect.StateOf(stage);
        var drawings = display.Transform.Children.Select(t => t.Owner).Where(o => o.Name.StartsWith(VazadIzudiStageArt.StagePrefix, StringComparison.Ordinal)).ToList();
        // The count guards the check after it: Assert.All passes on an empty list, so drawings
        // that no longer carry the prefix would otherwise go unnoticed.
        Assert.Equal(Stages.Count, drawings.Count);
        Assert.All(drawings, d => Assert.Equal(d.Name == own, d.ActiveSelf));
    }

    [Fact]
    public void The_extra_ball_stage_lights_its_balls_while_offered_and_the_round_over_puts_them_and_the_marker_out()
    {
        using var w = new VazadIzudiWorld();
        var display = w.World.FindObjectOfType<BigBonusGameLobbyEffect>()!;
        var balls = display.Owner.Find("Behind/" + VazadIzudiStageArt.BallsName)!;
        w.Spin([70]);
        w.Raise(new GPExtraBallExpected(null));
        w.Frames(2);
        Assert.True(balls.ActiveSelf);
        Assert.True(w.Balls.m_ExtraBall!.ActiveSelf);
        // The default stage's moons stay at the strip's ends beside the balls.
        Assert.True(display.Owner.Find(VazadIzudiStageArt.StagePrefix + BigBonusGameLobbyEffect.DefaultState)!.ActiveSelf);

        w.RoundOver(0);
        w.Frames(2);
        Assert.False(balls.ActiveSelf);
        Assert.False(w.Balls.m_ExtraBall.ActiveSelf);
        // A second offer in the round would not show the marker again; the next round's first one does.
        w.Spin([70]);
        w.Raise(new GPExtraBallExpected(null));
        Assert.True(w.Balls.m_ExtraBall.ActiveSelf);
    }

    [Fact]
    public void A_cell_one_ball_short_carries_a_line_that_blinks_under_its_number()
    {
        using var w = new VazadIzudiWorld();
        w.Spin([]);
        // The first card's top row is 1 to 5, so these four marks leave 5 as the one number
        // missing.
        foreach (var n in new[] { 1, 2, 3, 4 }) w.Cards.applyPatternMarking(n, false, false);
        var near = w.Cell(5).effect!;
        var line = near.Find(VazadIzudiScene.LineName)!.GetComponent<BigBonusMissOneLineEffect>()!;
        var alphas = new HashSet<float>();
        // The alpha is read after each single frame, because one reading would catch just one
        // phase of the blink. Both exactly 0 and exactly 1 must turn up within the 90 frames.
        for (var f = 0; f < 90; f++)
        {
            w.Frames();
            alphas.Add(line.m_CanvasGroup!.Alpha);
        }
        Assert.Contains(0f, alphas);
        Assert.Contains(1f, alphas);
    }
}
