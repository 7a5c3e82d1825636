/*
 * Builds whole family scenes by game id in a headless world, then raises server and bet events and
 * reads the jackpot panel, its win animation, the unlock mask and the drawn-ball display. Build is
 * the common way in: it makes the scene and runs two frames, after which a test finds its pieces
 * by type. The current bet is kept in GameEntry, which the world does not reset, so the test that
 * changes it puts it back to 0.
 */
using Trovala.Machine;
using Trovala.Machine.Jackpot;
using Trovala.Machines.Dizazed;
using Trovala.Machines.RavoruZadi;
using Trovala.Machines.RovazoZuvuz;
using Trovala.Machines.ZadeVovaz;
using Trovala.Shell;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;

namespace Trovala.Tests.Machines;

/// <summary>
/// The kit's pieces at work in family scenes: the jackpot of the families that had none (its value, its grey below the
/// minimum, its won show), the drawn ball of the scenes the kit builds.
/// </summary>
[Collection(ProcessSingletons.Name)]
public sealed class KitSceneTests
{
    public static TheoryData<int> Families => [9, 23, 27, 33];

    /// <summary>
    /// An id without a case of its own, 33 among them, gets the ZadeVovaz scene, so a new family
    /// needs its case here before its id joins a test's data.
    /// </summary>
    private static void Build(FamilyWorld w, int gameId)
    {
        switch (gameId)
        {
            case 9: MachineRovazoZuvuz.Build(w.World, gameId); break;
            case 23: MachineDizazed.Build(w.World, gameId); break;
            case 27: MachineRavoruZadi.Build(w.World, gameId); break;
            case 7: Trovala.Machines.DavizaVuziv.MachineDavizaVuziv.Build(w.World, gameId); break;
            case 19: Trovala.Machines.RariDede3.MachineRariDede3.Build(w.World, gameId); break;
            case 41: Trovala.Machines.VazadIzudi.VazadIzudiScene.Build(w.World, gameId); break;
            default: ZadeVovazScene.Build(w.World, gameId); break;
        }
        w.Frames(2);
    }

    [Theory]
    [MemberData(nameof(Families))]
    public void The_scenes_jackpot_shows_its_value_greys_below_the_minimum_bet_and_celebrates_a_win_at_round_over(int gameId)
    {
        using var w = new FamilyWorld();
        Build(w, gameId);
        var panel = w.World.FindObjectOfType<UIJackpot>()!;
        var won = w.World.FindObjectOfType<TrovalaJackpotAnimation>()!;
        w.Raise(new ServerLoginEvent(new Dictionary<string, object> { ["jackpot"] = 123_456d, ["jackpot_min_bet"] = 200d }));
        Assert.Equal(123_456d.ConvertPtValueFormat(), panel.m_CurrentJackpotLabel.Text);

        // The bet is set in GameEntry and sent in the event with the same value, so the two agree
        // whichever the panel reads. With a minimum of 200, 100 greys the caption and 500 brings
        // the normal one back.
        GameEntry.CurrentBet = 100;
        w.Raise(new GBBetChangeEvent(new Dictionary<string, object> { ["bet"] = 100 }));
        Assert.Same(panel.m_GrayText, panel.m_JackpotText!.Sprite);
        GameEntry.CurrentBet = 500;
        w.Raise(new GBBetChangeEvent(new Dictionary<string, object> { ["bet"] = 500 }));
        Assert.Same(panel.m_NormalText, panel.m_JackpotText.Sprite);

        // The figures fit together: 123,456 before, less a prize of 23,456, leaves 100,000. The
        // win comes first and the round over after it, and the animation's state is read one frame
        // later.
        w.Raise(new ServerJackpotWinEvent(new Dictionary<string, object> { ["jackpot"] = 100_000d, ["jackpotWinAmount"] = 23_456 }));
        w.Raise(new ServerRoundOverResponseEvent(new Dictionary<string, object>()));
        w.Frames();
        Assert.Equal(TrovalaJackpotAnimation.JackpotState, won.m_Animator!.CurrentStateName);
        GameEntry.CurrentBet = 0;
    }

    [Fact]
    public void The_zadevovaz_mask_swaps_the_jackpots_caption_and_value()
    {
        using var w = new FamilyWorld();
        Build(w, 33);
        var mask = w.World.FindObjectOfType<DuvuVaduJackpotUnlockMask>()!;
        Assert.Equal(["Caption", "Value"], mask.m_UnLockObjs.Select(o => o.Name));
        // Both swapped objects must be direct children of the panel's own object; matching names
        // elsewhere in the scene would not do.
        Assert.All(mask.m_UnLockObjs, o => Assert.Same(w.World.FindObjectOfType<UIJackpot>()!.Owner, o.Parent));
        var masks = new List<JackpotUnlockMask>();
        // The search takes the base type and inactive objects too, so a second mask of another
        // kind, or one switched off, would also fail the test.
        w.World.FindObjectsOfType(masks, includeInactive: true);
        Assert.Equal([mask], masks);
    }

    // The panel makes its won plate above itself; in the top strip that is off the screen.
    [Fact]
    public void The_vazadizudi_won_plate_opens_under_its_panel_on_the_screen()
    {
        using var w = new FamilyWorld();
        Build(w, 41);
        var panel = w.World.FindObjectOfType<Trovala.Machines.VazadIzudi.VazadIzudiJackpot>()!;
        var plate = panel.WonPlate!.GetComponent<Trovala.Engine.UI.RectTransform>()!.WorldRect;
        var box = panel.GetComponent<Trovala.Engine.UI.RectTransform>()!.WorldRect;
        Assert.True(new Trovala.Engine.Rendering.RectF(0, 0, 1280, 720).Contains(plate), $"the plate at {plate}");
        // Y grows downwards, so lying under the panel means a Top no smaller than the panel's
        // Bottom; touching edges pass.
        Assert.True(plate.Top >= box.Bottom, $"the plate at {plate} under the panel at {box}");
    }

    // The kit's scenes once showed a display that followed no ball: its number stayed empty all round.
    [Theory]
    [InlineData(7)]
    [InlineData(9)]
    [InlineData(19)]
    [InlineData(23)]
    [InlineData(27)]
    [InlineData(33)]
    public void The_drawn_ball_shows_each_ball_as_it_starts_moving(int gameId)
    {
        using var w = new FamilyWorld();
        Build(w, gameId);
        var display = Trovala.Machine.Balls.BingoBallsManager.FindDisplay(w.World)!;
        // No spin is raised and no ball exists in the scene: the display has to take the number
        // from the move event alone.
        w.Raise(new GPBallMoveEvent(new Dictionary<string, object> { ["bingoBall"] = new Ball(17) }));
        Assert.Equal(17, display.m_BallNumber);
        // The stored number alone would not prove that a player sees it, so some label, plain or
        // rich, must both read 17 and be active in the hierarchy.
        Assert.Contains(display.m_TextNumberReference.Concat(display.m_RichTextNumberReference), l => l.Text == "17" && l.Owner.ActiveInHierarchy);
    }

    /// <summary>
    /// An ordinary drawn ball, neither free nor extra, with just what the move event's payload
    /// needs.
    /// </summary>
    private sealed class Ball(int number) : IBingoBall
    {
        public int m_BallNumber => number;
        public bool isFree => false;
        public bool isExtra => false;
    }
}
