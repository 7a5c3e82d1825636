/*
 * Checks timing, rotation, blinking and sound in a RovazoZuvuz scene run on a simulated clock.
 * xUnit creates a new instance for each test case, so the constructor builds and logs in a fresh
 * scene and Dispose takes it down. Tests then raise server events or call a component directly,
 * advance the clock, and compare recorded events or component state. The protocol factory is
 * static, so it is set before the scene is built and cleared afterwards.
 */
using Trovala.Audio;
using Trovala.Engine.UI;
using Trovala.Machine;
using Trovala.Machine.Balls;
using Trovala.Machines.RovazoZuvuz;
using Trovala.Machines.RovazoZuvuz.Slots;
using Trovala.Shell.GameEvents;
using Trovala.Tests.Machine.Balls;
using Trovala.Tests.Machine.Round;
using Xunit;

namespace Trovala.Tests.Machines.RovazoZuvuz;

/// <summary>The RovazoZuvuz scene's own balls, drawn-ball band, near-win markers and the mini-game's sounds.</summary>
[Collection(ProcessSingletons.Name)]
public sealed class RovazoZuvuzPiecesTests : IDisposable
{
    private readonly FamilyWorld _w = new();
    private readonly RecordingProtocol _protocol = new();
    private readonly Trovala.Machines.RovazoZuvuz.RovazoZuvuz _machine;

    public RovazoZuvuzPiecesTests()
    {
        // Set before Build so that a protocol the machine asks for while being built is already
        // the recorder.
        BingoMachine.ProtocolFactory = _ => _protocol;
        _machine = MachineRovazoZuvuz.Build(_w.World, 9);
        _w.Frames(2);
        _w.Raise(new ServerLoginEvent(new Dictionary<string, object> { ["cardNumbers"] = Enumerable.Range(1, 100).ToArray(), ["cardQtd"] = "4" }));
        _w.Frames(1);
    }

    public void Dispose()
    {
        // The factory is static and outlives this instance; left in place, it would hand this
        // test's recorder to machines built by later tests.
        BingoMachine.ProtocolFactory = null;
        _w.Dispose();
    }

    // A drawn ball flies for 1 s at any speed the machine gives, turning two times clockwise; an extra one for
    // 0.4 s, turning a little over two times the other way.
    [Theory]
    [InlineData(40f)]
    [InlineData(5f)]
    public void Balls_fly_their_own_times_and_turn_their_own_ways(float speed)
    {
        var balls = BingoBallsManager.GetInstance()!;
        balls.m_MachineConfig.ballSpeed = speed;
        _w.Record<GPBallMoveEvent>();
        _w.Record<GPBallArrivedEvent>();
        _w.Raise(new ServerSpinEvent(FamilyWorld.SpinPayload([7], extraBallPending: true)));
        // Two seconds outlast the one-second flight, so the drawn ball has landed before the extra
        // one starts. That order lets moves[0] pair with lands[0] and moves[1] with lands[1]
        // below.
        _w.RunSeconds(2);
        balls.onServerEBEvent(null, BallsWorld.ExtraBall(44));
        _w.RunSeconds(2);
        var moves = _w.Of<GPBallMoveEvent>().ToArray();
        var lands = _w.Of<GPBallArrivedEvent>().ToArray();
        Assert.Equal(2, lands.Length);
        // The same limits apply at speeds 40 and 5, which is what shows that the configured speed
        // does not affect the flight time.
        Assert.InRange(lands[0].Time - moves[0].Time, 1 - 0.02, 1 + 0.04);
        Assert.InRange(lands[1].Time - moves[1].Time, 0.4 - 0.02, 0.4 + 0.04);
        var (drawn, extra) = (BallsWorld.BallOf(lands[0].Event), BallsWorld.BallOf(lands[1].Event));
        Assert.IsType<RovazoZuvuzBingoBall>(drawn);
        Assert.Equal(RovazoZuvuzBingoBall.DrawTurn, drawn.Transform.LocalRotation, 1);
        Assert.Equal(RovazoZuvuzBingoBall.ExtraTurn, extra.Transform.LocalRotation, 1);
    }

    [Fact]
    public void The_display_s_band_turns_out_and_back_for_an_extra_ball_only()
    {
        var display = Assert.IsType<RovazoZuvuzUIBingoBall>(BingoBallsManager.FindDisplay(_w.World));
        var band = display.m_Band!;
        // An ordinary number comes first and must leave the band at rest; the second argument is
        // what marks the next one as an extra ball.
        display.setNumber(5, false, false);
        _w.RunSeconds(0.1);
        Assert.Equal(0, band.LocalRotation);
        display.setNumber(6, true, false);
        _w.RunSeconds(display.duration);
        // One duration takes the band to its far position. The range reaches 15 below the target
        // because the band may already have begun to turn back on this frame.
        Assert.InRange(band.LocalRotation, display.m_TargetAndle.Z - 15, display.m_TargetAndle.Z + 0.1f);
        _w.RunSeconds(display.duration + 0.05);
        Assert.Equal(display.m_StartAndle.Z, band.LocalRotation, 1);
        // One turn after two numbers confirms that the ordinary ball started none, even briefly.
        Assert.Equal(1, display.BandTurns);
    }

    // Cells 0 to 3 of the first card drawn: cell 4 finishes the row and its marker blinks, the star above it
    // taking its place while it is off.
    [Fact]
    public void A_near_win_marker_blinks_and_the_picture_above_it_shows_while_it_is_off()
    {
        var cards = _machine.CardManagerReference!;
        _w.Raise(new ServerSpinEvent(FamilyWorld.SpinPayload([99])));
        foreach (var n in new[] { 1, 2, 3, 4 }) cards.applyPatternMarking(n, false, false);
        var marker = cards.CardList[0].bingoNumbers[4].effect?.GetComponent<RovazoZuvuzSyncedBlinkEffect>();
        Assert.NotNull(marker);
        var ring = marker.m_ToBlink!.GetComponent<CanvasGroup>()!;
        // Each pair holds whether the ring is visible and whether the picture is enabled. Exactly
        // two pairs may occur: a single frame with both on or both off would add a third and fail
        // the comparison.
        var seen = new HashSet<(bool, bool)>();
        for (var f = 0; f < 120; f++)
        {
            _w.Frames(1);
            seen.Add((ring.Alpha > 0.5f, marker.m_ImageAbove!.Enabled));
        }
        // Order sorts false before true, so the expected list does not depend on which phase the
        // blink starts in.
        Assert.Equal([(false, true), (true, false)], seen.Order());
    }

    private void Reply(string[] icons, string[] winning, double prize, bool over) =>
        _w.Raise(new ServerRovazoZuvuzMiniGameSpinEvent(new Dictionary<string, object>
        {
            ["iconIdx"] = icons, ["prizeIconIdx"] = winning, ["prize"] = prize, ["over"] = over,
        }));

    // Each reel sounds as it stops; the total's count-up loops its coins; the last spin's stop plays the exit sound.
    [Fact]
    public void The_mini_game_sounds_each_reel_stop_loops_the_count_up_and_plays_the_exit_at_the_last_stop()
    {
        // The constructor adds no sound manager, so this test creates one before anything is due
        // to sound.
        _w.World.CreateObject("Sound Manager").AddComponent<SoundManager>();
        var payload = FamilyWorld.SpinPayload([]);
        // The flag grants the mini-game, but it opens only once the last ball has arrived; the 1.1
        // s below give it time to appear.
        payload["bonusGame"] = true;
        _w.Raise(new ServerSpinEvent(payload));
        _w.Raise(new GPLastBallArrivedEvent(new Dictionary<string, object>()));
        _w.RunSeconds(1.1);
        var controller = _w.World.FindObjectOfType<RovazoZuvuzMiniGameController>()!;
        var view = controller.m_View!;
        var reels = _w.World.FindObjectOfType<RovazoZuvuzReelManager>()!;
        var exit = _machine.GetSoundByKey(controller.m_ExitACKey);
        Assert.NotNull(exit);
        Assert.All(reels.m_Reels, r => Assert.NotNull(r.m_StopSound));

        controller.onSpinClicked();
        Reply(["1", "1", "5", "3"], ["1"], 100, true);
        // The reels stop half a second apart, the fourth after 2 s, so 2.05 s after the 0.3 s
        // lead-in falls just past the last stop.
        _w.RunSeconds(0.3 + 2.05);
        Assert.All(reels.m_Reels, r => Assert.Equal(1, r.StopSounds));
        Assert.Same(exit, controller.VO!.Source.Clip);
        _w.RunSeconds(1);
        Assert.True(view.m_MusicSource!.IsRepeating);
        // The exit sound and the looping coins need separate sources, as both belong to the end of
        // the last spin and one would otherwise replace the other's clip.
        Assert.NotSame(controller.VO, view.m_MusicSource);
        // By now 4.2 s have passed since the stop check; the count-up has reached 100 and its loop
        // must have ended with it.
        _w.RunSeconds(3.2);
        Assert.False(view.m_MusicSource.IsRepeating);
        Assert.Equal(100, view.currentTotalWin);
    }
}
