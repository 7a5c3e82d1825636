/*
 * Checks when GameBgmManager starts, stops and restarts a machine's music. The first class raises
 * bus events by hand and steps game time in 0.05 s frames, with a FakeMachine supplying the clip
 * and a SoundManager playing it. Each start of the music raises StopWinSoundEvent, so the recorded
 * times of that event serve as the measure: the first entry is the opening start, later ones are
 * restarts. The second class covers leaving the machine, which arrives through the framework's
 * queued events instead of the bus.
 */
using Trovala.Audio;
using Trovala.Engine.Audio;
using Trovala.Engine.Core;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Audio.Families;
using Trovala.Audio.Music;

namespace Trovala.Tests.Audio;

[Collection(ProcessSingletons.Name)]
public sealed class GameBgmManagerTests : IDisposable
{
    private readonly AudioWorld _w = new(frameSeconds: 0.05);
    private readonly AudioClip _bgm = AudioWorld.Constant(44100, 0.5f, "bgm");
    /// <summary>
    /// Must stay below _w: field initialisers run in order, and the AudioWorld constructor resets
    /// MachineSounds, which would drop a machine installed earlier.
    /// </summary>
    private readonly FakeMachine _machine = new FakeMachine().Run();
    private readonly List<double> _restarts = new();
    private readonly SoundManager _m;
    private GameBgmManager _bgmManager = null!;

    public GameBgmManagerTests()
    {
        _machine.Table.Add(MachineSoundKeys.Bgm, _bgm, loop: true);
        _m = _w.NewManager();
        // Subscribed before OpenMachine creates the manager, so the opening start is recorded too,
        // and after _w has reset the bus.
        Events.instance.AddListener<StopWinSoundEvent>(this, _ => _restarts.Add(_w.World.Time.Time));
    }

    public void Dispose() => _w.Dispose();

    private double Now => _w.World.Time.Time;

    private void OpenMachine()
    {
        _bgmManager = _w.Add<GameBgmManager>("bgm manager");
        _w.Frames(2);
    }

    /// <summary>
    /// Both halves are needed: a stopped layer can still hold the clip, and a playing layer could
    /// hold another one.
    /// </summary>
    private bool MusicPlays => ReferenceEquals(_m.GetCurrentMusicLayer().GetClip(), _bgm) && _m.GetCurrentMusicLayer().IsFadingInOrPlaying();

    private static void Raise(GameEvent e) => Events.instance.Raise(e);

    /// <summary>
    /// Builds the event the way the manager reads it, with the paytable under PaytableKey and its
    /// interuptDuration as the time the win needs.
    /// </summary>
    private static GPPaytableWinMarking Won(float seconds) =>
        new(new Dictionary<string, object> { [GameBgmManager.PaytableKey] = new Trovala.Rules.Paytable { interuptDuration = seconds } });

    [Fact]
    public void The_machine_music_starts_on_the_first_frame_from_its_sound_key()
    {
        OpenMachine();
        Assert.Single(_restarts);
        Assert.True(MusicPlays);
        Assert.Equal(0, _m.GetCurrentMusicLayer().Source.TimeSamples);
        Assert.True(_m.GetCurrentMusicLayer().Source.Loop);
    }

    public static TheoryData<GameEvent> PlayerActions() => new()
    {
        new UISpinClicked(null), new UIAutoClicked(null), new UIAutoExtraClicked(null),
    };

    [Theory]
    [MemberData(nameof(PlayerActions))]
    public void A_spin_or_an_auto_switch_stops_the_music(GameEvent action)
    {
        OpenMachine();
        Raise(action);
        Assert.True(_m.GetCurrentMusicLayer().IsStopped());
        Assert.True(_bgmManager.WinSourceComplete);
        // Longer than the four-second restart delay, so a restart wrongly set off by the action
        // would show up.
        _w.RunSeconds(6);
        Assert.True(_m.GetCurrentMusicLayer().IsStopped()); // no round over, no restart
    }

    // Marks: "when:seconds" of each won pattern, after the spin at 0; the round-over reply comes at 1 s.
    [Theory]
    [InlineData("", 5.0)]
    [InlineData("0.5:2", 5.0)]
    [InlineData("0.5:6", 6.5)]
    [InlineData("0.5:5;0.6:1", 5.0)]  // the second pattern restarts the wait: back before the first's 5 s are over
    [InlineData("0.5:1;0.9:7", 7.9)]
    public void The_music_returns_four_seconds_after_round_over_and_not_before_the_last_win_has_had_its_time(string marks, double expected)
    {
        // Worked rows: round over at 1 s plus 4 s gives 5.0. A 6 s win at 0.5 s ends at 6.5, which
        // is later and so decides. With "0.5:5;0.6:1" the last win ends at 1.6, so 5.0 stands
        // although the first would have run to 5.5.
        OpenMachine();
        var start = Now;
        Raise(new UISpinClicked(null));
        var pending = marks.Split(';', StringSplitOptions.RemoveEmptyEntries)
            .Select(m => m.Split(':')).Select(p => (At: double.Parse(p[0], System.Globalization.CultureInfo.InvariantCulture), Seconds: float.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture)))
            .ToList();
        var roundOverSent = false;
        // Stops at the first restart, or after 10 s so that a missing one fails the count below
        // instead of hanging.
        while (Now - start < 10 && _restarts.Count < 2)
        {
            // The small margin absorbs rounding in the summed frame times, and ToList allows
            // removal from pending inside the loop.
            foreach (var m in pending.Where(m => Now - start >= m.At - 1e-9).ToList())
            {
                Raise(Won(m.Seconds));
                pending.Remove(m);
            }
            if (!roundOverSent && Now - start >= 1 - 1e-9)
            {
                Raise(new ServerRoundOverResponseEvent(null));
                roundOverSent = true;
            }
            _w.Frames(1);
        }
        Assert.Equal(2, _restarts.Count);
        // The restart may come up to about two frames late, since events and waits are only looked
        // at once per frame, but not early.
        Assert.InRange(_restarts[1] - start, expected - 1e-6, expected + 0.11);
        _w.Frames(2);
        Assert.True(MusicPlays);
    }

    [Theory]
    [InlineData(2.0)]   // during the 4-s wait
    [InlineData(5.0)]   // during the win wait that follows it
    public void A_spin_while_the_restart_waits_cancels_it_until_the_next_round_over(double spinAfter)
    {
        OpenMachine();
        Raise(new UISpinClicked(null));
        // An 8 s win makes the restart pass through both waits: round over until 4 s, then the win
        // until 8 s. Spinning at 2 s and at 5 s therefore hits one each.
        Raise(Won(8));
        Raise(new ServerRoundOverResponseEvent(null));
        _w.RunSeconds(spinAfter);
        Assert.Equal(1, _bgmManager.PendingRestarts);
        Raise(new UISpinClicked(null));
        Assert.Equal(0, _bgmManager.PendingRestarts);
        // Runs well past the 8 s at which the cancelled restart would have come.
        _w.RunSeconds(10);
        Assert.Single(_restarts);
        Assert.False(MusicPlays);

        Raise(new ServerRoundOverResponseEvent(null));
        // The old win's time is long over by now, so only the four-second wait applies.
        _w.RunSeconds(4.1);
        Assert.Equal(2, _restarts.Count);
    }

    [Fact]
    public void A_second_round_over_while_a_restart_waits_starts_a_second_one_and_both_restart()
    {
        OpenMachine();
        Raise(new UISpinClicked(null));
        Raise(new ServerRoundOverResponseEvent(null));
        _w.RunSeconds(1);
        Raise(new ServerRoundOverResponseEvent(null));
        Assert.Equal(2, _bgmManager.PendingRestarts);
        _w.RunSeconds(5.1);
        // The opening start plus restarts at about 4 s and 5 s; a second round over neither
        // replaces nor delays the first.
        Assert.Equal(3, _restarts.Count);
        Assert.True(MusicPlays);
    }

    [Fact]
    public void A_machine_without_the_music_key_stops_the_old_music_and_starts_nothing()
    {
        OpenMachine();
        _bgmManager.m_BgMusic = "no such key";
        _bgmManager.PlayBgMusic();
        _w.Frames(1);
        Assert.True(_m.GetCurrentMusicLayer().IsStopped());
        // Checks the next layer as well, since a clip queued there would start later even though
        // the current layer is stopped.
        Assert.False(_m.NextMusicLayer.IsWaitingToPlay());
    }

    [Fact]
    public void Without_a_running_machine_or_a_sound_manager_nothing_plays_and_nothing_fails()
    {
        // Undoes the Run made in the field initialiser, before the manager gets to look for its
        // clip.
        MachineSounds.Reset();
        OpenMachine();
        Assert.Null(_m.GetCurrentMusicLayer().GetClip());
        _m.Owner.Destroy();
        _w.Frames(1);
        Raise(new UISpinClicked(null));
        Raise(new ServerRoundOverResponseEvent(null));
        _w.RunSeconds(4.2);
        // The restart event is raised even with no machine and no sound manager, so the count
        // still reaches two.
        Assert.Equal(2, _restarts.Count);
    }

    [Fact]
    public void A_won_pattern_without_its_paytable_is_logged_and_does_not_hold_the_music_back()
    {
        OpenMachine();
        Raise(new UISpinClicked(null));
        using var log = EngineLog.Capture();
        // No data at all, hence no duration: the restart must come after the plain four seconds,
        // with a single warning logged.
        Raise(new GPPaytableWinMarking(null));
        Raise(new ServerRoundOverResponseEvent(null));
        _w.RunSeconds(4.1);
        Assert.Equal(2, _restarts.Count);
        Assert.Single(log.At(LogLevel.Warning));
    }

    [Fact]
    public void Once_the_machine_object_is_gone_its_listeners_are_dropped()
    {
        OpenMachine();
        _bgmManager.Owner.Destroy();
        _w.Frames(1);
        Raise(new UISpinClicked(null));
        // A spin normally stops the music, so music that goes on playing shows that the destroyed
        // manager no longer listens.
        Assert.True(MusicPlays);
    }
}

/// <summary>
/// Exercises the leave event through GameEntry.Event, which delivers on a later framework update.
/// The music must therefore survive the Fire call and stop after one more frame, and destroying the
/// manager must take its handler away.
/// </summary>
[Collection(ProcessSingletons.Name)]
public sealed class GameBgmManagerLeaveTests : IDisposable
{
    private readonly SoundHub _h = new(loadTables: false);

    public void Dispose() => _h.Dispose();

    [Fact]
    public void Leaving_the_machine_stops_its_music_on_the_next_framework_update_and_the_subscription_ends_with_the_object()
    {
        var bgm = AudioWorld.Constant(44100, 0.5f, "bgm");
        new FakeMachine().Run().Table.Add(MachineSoundKeys.Bgm, bgm, true);
        var m = _h.World.CreateObject("Sound Manager").AddComponent<SoundManager>();
        var manager = _h.World.CreateObject("bgm").AddComponent<GameBgmManager>();
        _h.Frames(3);
        Assert.Same(bgm, m.GetCurrentMusicLayer().GetClip());

        GameEntry.Event!.Fire(this, new OnLeaveMachineEventArgs());
        Assert.True(m.GetCurrentMusicLayer().IsFadingInOrPlaying());   // queued: not inside the fire
        _h.Frames(1);
        Assert.True(m.GetCurrentMusicLayer().IsStopped());

        // Compared as a difference, because other components may have handlers registered as well.
        var before = GameEntry.Event.EventHandlerCount;
        manager.Owner.Destroy();
        _h.Frames(1);
        Assert.Equal(before - 1, GameEntry.Event.EventHandlerCount);
    }
}
