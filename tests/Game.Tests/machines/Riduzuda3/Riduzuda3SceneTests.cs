/*
 * Drives a built Riduzuda3 scene without a display and reads the state its components end up in.
 * Each test makes its own Riduzuda3SceneWorld, spins first where marks follow, then marks numbers
 * or raises server events. Effects that need time are reached by advancing the simulated clock
 * with RunSeconds or Frames before asserting. The scene world sets the static GameEntry.CurrentBet
 * and resets it on disposal, so each test holds it in a using declaration.
 */
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.UI;
using Trovala.Machine;
using Trovala.Machine.Paytables;
using Trovala.Machines.Kit;
using Trovala.Machines.Riduzuda3;
using Trovala.Rules;
using Trovala.Shell;
using Trovala.Shell.GameEvents;
using Trovala.Toolkit.Utilities;

namespace Trovala.Tests.Machines.Riduzuda3;

/// <summary>What the Riduzuda3 screen's own pieces do in the running scene: the character, the big ball, the pattern panels, the won show.</summary>
[Collection(ProcessSingletons.Name)]
public sealed class Riduzuda3SceneTests
{
    /// <summary>
    /// Card 0, row 1 covers cells 5 to 9 and so gives 6 to 10. Each card owns its own block of 25
    /// numbers, so a row marked through Mark, which offers the numbers to every card, lands on one
    /// card only.
    /// </summary>
    private static IEnumerable<int> Row(int card, int row) => Enumerable.Range(row * 5, 5).Select(i => Riduzuda3SceneWorld.NumberOf(card, i));

    private static CharacterAnimation Character(Riduzuda3SceneWorld s) => s.Machine.m_Riduzuda3Animator!;

    [Fact]
    public void The_character_plays_bingo_on_a_bingo_and_a_jackpot_and_feature_with_a_letter_then_idles()
    {
        using var s = new Riduzuda3SceneWorld();
        Assert.Equal(Riduzuda3Scene.CharacterName, Character(s).Owner.Name);
        Assert.Equal(CharacterAnimation.Idle, Character(s).State);
        s.Spin();
        // Two lines on the first card win the first letter: the word shows it and the character its feature.
        s.Mark([.. Row(0, 0), .. Row(0, 1)]);
        Assert.Equal(CharacterAnimation.Feature, Character(s).State);
        // The extra 0.1 s carries the clock past the end of the animation, so the return to idle
        // does not hang on one frame.
        s.W.RunSeconds(s.Machine.m_CharacterSeconds + 0.1);
        Assert.Equal(CharacterAnimation.Idle, Character(s).State);

        // Marks 1 to 25, the whole first card; 1 to 10 were marked above already and are simply
        // offered again.
        s.Mark(Enumerable.Range(0, 25).Select(i => Riduzuda3SceneWorld.NumberOf(0, i)));
        Assert.Equal(CharacterAnimation.Bingo, Character(s).State);
        // Lets the card's own bingo animation run out; otherwise the Bingo state asserted after
        // the jackpot event could be left over from the full card.
        s.W.RunSeconds(s.Machine.m_CharacterSeconds + 0.1);
        s.W.Raise(new ServerJackpotWinEvent(new Dictionary<string, object> { ["jackpot"] = 1000d, ["jackpotWinAmount"] = 500 }));
        Assert.Equal(CharacterAnimation.Bingo, Character(s).State);
    }

    [Fact]
    public void The_big_ball_shows_the_extra_ball_price_at_the_offer_and_its_idle_picture_after_the_round()
    {
        using var s = new Riduzuda3SceneWorld();
        var ball = s.W.World.FindObjectOfType<Riduzuda3UIBingoBallImproved>()!;
        // The payload must carry both the pending flag and EBPrice, since the price shown later is
        // the one this spin brought.
        var p = FamilyWorld.SpinPayload([], extraBallPending: true);
        p["EBPrice"] = 1250d;
        s.W.Raise(new ServerSpinEvent(p));
        s.W.Raise(new GPExtraBallExpected(null));
        s.W.RunSeconds(ball.m_WaitTimeBeforeShowPrice + 0.1);
        Assert.True(ball.m_EmptyBall!.ActiveInHierarchy);
        var price = Assert.Single(ball.m_PriceDisplayer!.m_Price);
        Assert.True(price.Owner.ActiveInHierarchy);
        Assert.Equal(Utils.FormatBalance(1250), price.Text);
        // Shown pieces are checked with ActiveInHierarchy, because a switched-off parent would
        // hide them too. Hidden ones are checked with ActiveSelf, so that an inactive parent alone
        // cannot satisfy the assertion.
        Assert.False(ball.m_Default!.ActiveSelf);

        s.W.Raise(new ServerRoundOverResponseEvent(new Dictionary<string, object>()));
        s.W.RunSeconds(ball.m_WaitTimeBeforeShowDefault + 0.1);
        Assert.True(ball.m_Default.ActiveInHierarchy);
        Assert.False(ball.m_EmptyBall.ActiveSelf);
        // No time passes between this spin and the check after it: the idle picture has to go
        // while the event is being handled.
        s.W.Raise(new ServerSpinEvent(FamilyWorld.SpinPayload([])));
        Assert.False(ball.m_Default.ActiveSelf);
    }

    /// <summary>
    /// Looks through inactive panels as well, and Single throws when no panel, or more than one,
    /// holds the pattern group, so a test cannot go on with the wrong panel.
    /// </summary>
    private static Riduzuda3VisualPaytableSingle Panel(Riduzuda3SceneWorld s, string group)
    {
        var panels = new List<Riduzuda3VisualPaytableSingle>();
        s.W.World.FindObjectsOfType(panels, includeInactive: true);
        return panels.Single(p => p.HasPaytableWithName(group));
    }

    /// <summary>
    /// The list is indexed by card, then holds that card's near-win markers on this panel; an empty
    /// list means the card has none.
    /// </summary>
    private static List<SceneObject> Markers(VisualPaytableSingle panel, int card) => panel.m_PerCardMarkers[card];

    [Fact]
    public void A_pattern_panel_marks_the_cell_a_card_misses_on_its_own_grid_and_outlines_a_win_blinking()
    {
        using var s = new Riduzuda3SceneWorld();
        var panel = Panel(s, "one_row");
        s.Spin();
        // The first card misses the last cell of its top row.
        s.Mark(Row(0, 0).Take(4));
        var marker = Assert.Single(Markers(panel, 0));
        Assert.True(marker.ActiveInHierarchy);
        Assert.Equal(System.Numerics.Vector2.One, marker.Transform.LocalScale);
        // Keeps the children in their order under the panel, which the index below relies on:
        // cells run row by row, so cells[4] is the fifth of the top row.
        var cells = panel.Transform.Children.Select(t => t.Owner).Where(c => c.Name == "Cell").ToList();
        var at = marker.GetComponent<RectTransform>()!.WorldRect.Center;
        Assert.True(cells[4].GetComponent<RectTransform>()!.WorldRect.Contains(at), "the marker is not on the panel's top-right cell");

        // Only number 5 is left after skipping four, which completes cells 0 to 4.
        s.Mark(Row(0, 0).Skip(4));
        Assert.True(panel.isWon);
        var outline = panel.m_WinMark!.GetComponent<Riduzuda3PaytableWinOutline>()!;
        Assert.True(outline.Owner.ActiveInHierarchy);
        // Collects each distinct alpha seen. The exact values 0 and 1 must both turn up within the
        // sampled frames, so an outline that stays lit, or only dims part of the way, fails.
        var alphas = new HashSet<float>();
        for (var f = 0; f < 90; f++)
        {
            s.W.Frames();
            alphas.Add(outline.Alpha);
        }
        Assert.Contains(0f, alphas);
        Assert.Contains(1f, alphas);
        // A card that won the pattern gets no near marker of it again.
        s.Mark(Row(0, 1).Take(4));
        Assert.Empty(Markers(panel, 0));
        s.Spin();
        Assert.False(panel.isWon);
    }

    [Fact]
    public void A_panel_tints_its_cells_after_a_pattern_and_can_lay_one_image_per_cell()
    {
        using var s = new Riduzuda3SceneWorld();
        var panel = Panel(s, "corners");
        var corners = panel.m_PaytablesToMark[0];
        panel.SetMarkSprite(corners);
        // The image list runs one ahead of the code: character i colours m_MarkList[i + 1]. The
        // centre image is tested first, so it is expected black whatever its character says;
        // elsewhere '1' gives the mark colour and anything else the normal one.
        for (var i = 0; i < corners.Code.Length; i++)
            Assert.Equal(i + 1 == Riduzuda3VisualPaytableSingle.CentreImage ? Color.Black : corners.Code[i] == '1' ? panel.m_MarkColor : panel.m_NormalColor,
                panel.m_MarkList[i + 1].Color);

        var before = panel.Transform.Children.Count;
        panel.InitMark();
        // InitMark adds one child fewer than the code has characters, named "Mark 0" onwards,
        // which is why the loop below stops before the last character.
        Assert.Equal(before + corners.Code.Length - 1, panel.Transform.Children.Count);
        for (var i = 0; i < corners.Code.Length - 1; i++)
            Assert.Equal(corners.Code[i] == '1' ? panel.MarkColor : panel.InitColor, panel.Owner.Find("Mark " + i)!.GetComponent<Image>()!.Color);
    }

    [Fact]
    public void The_won_show_counts_the_amount_won_legibly_on_its_plate()
    {
        using var s = new Riduzuda3SceneWorld();
        var jackpot = s.W.World.FindObjectOfType<Riduzuda3UIJackpot>()!;
        s.Spin();
        // The two amounts differ on purpose for the check: a plate showing 23,456 proves that it
        // took the amount won and not the jackpot's size.
        s.W.Raise(new ServerJackpotWinEvent(new Dictionary<string, object> { ["jackpot"] = 100_000d, ["jackpotWinAmount"] = 23_456 }));
        s.W.Raise(new ServerRoundOverResponseEvent(new Dictionary<string, object>()));
        s.W.RunSeconds(Riduzuda3UIJackpot.CelebrationCountSeconds + 4);
        var value = jackpot.m_Show!.JackPotValue!;
        Assert.True(value.Owner.ActiveInHierarchy);
        Assert.Equal(23_456d.ConvertPtValueFormat(), value.Text);
        Assert.True(Contrast(value.Color, jackpot.m_Bg!.Color) > 0.4, "the amount is drawn in the plate's own colour");
    }

    /// <summary>
    /// The weights add up to 1 and the division brings 255 down to 1, so black gives 0 and white
    /// gives 1.
    /// </summary>
    private static float Luminance(Color c) => (0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B) / 255f;

    /// <summary>
    /// A plain difference from 0 to 1, the same whichever colour comes first. Against black, pure
    /// green gives about 0.72 and passes the 0.4 limit, while pure red gives about 0.21 and does
    /// not.
    /// </summary>
    private static float Contrast(Color a, Color b) => MathF.Abs(Luminance(a) - Luminance(b));
}
