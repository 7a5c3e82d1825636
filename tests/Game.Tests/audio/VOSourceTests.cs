/*
 * Drives VOSource through its play calls and checks the result in three places: the state of its
 * own source, the OneShotAudio objects in the world, and the mixed samples. The constructor builds
 * a new world, manager and source for each test case, because xUnit creates a new instance per
 * case, and Dispose takes the world down again. Time has two sides here: Advance moves the sample
 * clock and Frames runs frame updates, so a test that depends on both has to move both.
 */
using System.Numerics;
using Trovala.Audio;
using Trovala.Engine.Audio;
using Trovala.Audio.Sources;

namespace Trovala.Tests.Audio;

[Collection(ProcessSingletons.Name)]
public sealed class VOSourceTests : IDisposable
{
    /// <summary>
    /// At 44100 samples a second one frame of 0.05 s is 2205 samples, the step the repeat test uses
    /// to keep both clocks together.
    /// </summary>
    private readonly AudioWorld _w = new(frameSeconds: 0.05);
    /// <summary>
    /// 4410 samples last 0.1 s. With every sample at 1, a mixed sample equals the volume the clip
    /// is played at.
    /// </summary>
    private readonly AudioClip _one = AudioWorld.Constant(4410, 1f, "one");
    private readonly AudioClip _two = AudioWorld.Constant(4410, 1f, "two");
    private readonly SoundManager _m;
    private readonly VOSource _vo;

    public VOSourceTests()
    {
        _m = _w.NewManager();
        // A volume other than 1 lets the tests see that the effect volume was really applied.
        _m.setSFXVolumn(0.6f);
        _vo = _w.Add<VOSource>("vo");
        // The first frame runs here, so first-frame work such as starting an opening clip is over
        // before a test plays anything.
        _w.Frames(1);
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Returns a snapshot in a new list, so call it again after each change to the world.
    /// </summary>
    private List<OneShotAudio> OneShots()
    {
        var list = new List<OneShotAudio>();
        _w.World.FindObjectsOfType(list);
        return list;
    }

    [Theory]
    [InlineData(false, "one")]
    [InlineData(true, "two")]
    public void A_polite_play_leaves_a_playing_clip_and_a_forced_one_replaces_it(bool force, string expected)
    {
        _vo.PlayVO(_one);
        // No time passes between the two plays, so the first clip is certainly still running when
        // the second is asked for.
        _vo.PlayVO(_two, force);
        Assert.Equal(expected, _vo.Source.Clip!.Name);
        Assert.True(_vo.Source.IsPlaying);
    }

    [Fact]
    public void Plays_set_the_effect_volume_and_no_loop_unless_asked()
    {
        // Set by hand first, so the later False shows that a play clears the flag and does not
        // merely leave it alone.
        _vo.Source.Loop = true;
        _vo.PlayVO(_one, true);
        Assert.Equal(0.6f, _vo.Source.Volume);
        Assert.False(_vo.Source.Loop);
        _vo.PlayVO(_one, true, 1.2f, true);
        Assert.True(_vo.Source.Loop);
        Assert.Equal(1.2f, _vo.Source.Pitch);
        // The type of the fourth argument selects the overload: a bool is the loop flag, as above,
        // and a float is the volume.
        _vo.PlayVO(_one, true, 1f, 0.3f);
        Assert.Equal(0.3f, _vo.Source.Volume);              // the given volume, not the effect volume
        Assert.Equal(0.3f, _w.Record(100)[50], 3);
    }

    [Fact]
    public void The_loop_only_play_keeps_the_pitch_and_volume_of_an_earlier_play()
    {
        _vo.PlayVO(_one, true, 1.5f);
        // 0.2 differs from the effect volume 0.6, so finding it unchanged shows that the play with
        // a bool as third argument does not write the volume.
        _vo.Source.Volume = 0.2f;
        _vo.PlayVO(_two, true, true);
        Assert.Equal(1.5f, _vo.Source.Pitch);
        Assert.Equal(0.2f, _vo.Source.Volume);
        Assert.True(_vo.Source.Loop);
        Assert.Equal("two", _vo.Source.Clip!.Name);
    }

    [Fact]
    public void With_effects_off_no_play_starts()
    {
        _m.SFXEnabled = false;
        // The calls that take a force flag pass true, so a busy source cannot be the reason that
        // nothing starts.
        _vo.PlayVO(_one, true);
        _vo.PlayVO(_one, true, true);
        _vo.PlayOneShotVO(_one, true);
        _vo.PlayDelayVO(_one, true, 0.1f, false);
        _vo.PlayRandomVO([_one], true);
        _vo.PlayAndDispose(_one);
        VOSource.PlayAndDisposeGlobal(_one);
        Assert.False(_vo.Source.IsPlaying);
        Assert.Equal(0, _vo.Source.OneShotCount);
        Assert.Empty(OneShots());
    }

    [Fact]
    public void A_delayed_play_starts_on_the_sample_clock_after_the_delay()
    {
        // Moves the clock off zero, so the start must be counted from the current sample: 1000 +
        // 0.5 × 44100 = 23050.
        _w.Advance(1000);
        _vo.PlayDelayVO(_one, false, 0.5f, true);
        Assert.Equal(1000 + 22050, _vo.Source.ScheduledStartSample);
        Assert.True(_vo.Source.Loop);
        // The recording begins at sample 1000, so index 22049 is the last silent sample before the
        // start at index 22050.
        var mix = _w.Record(22060);
        Assert.Equal(0f, mix[22049]);
        Assert.Equal(0.6f, mix[22055], 3);
    }

    [Fact]
    public void One_shots_overlap_what_the_source_plays_and_random_plays_pick_from_the_array()
    {
        // Two copies at volume 0.6 mix to 2 × 0.25 × 0.6 = 0.3, while one alone would give 0.15,
        // so the mix shows whether they overlap.
        var low = AudioWorld.Constant(4410, 0.25f, "low");
        _vo.PlayVO(low);
        _vo.PlayOneShotVO(low, true);
        _vo.PlayOneShotVO(low, false);                    // polite: the source is busy
        Assert.Equal(1, _vo.Source.OneShotCount);
        Assert.Equal(0.3f, _w.Record(100)[50], 3);        // both at the source's volume 0.6

        // Without this stop the earlier clip would keep IsPlaying true and hide what the empty
        // array does.
        _vo.Stop();
        _vo.PlayRandomVO([]);
        Assert.False(_vo.Source.IsPlaying);
        _vo.PlayRandomVO([_one, _two]);
        Assert.Contains(_vo.Source.Clip!.Name, new[] { "one", "two" });
    }

    [Fact]
    public void Play_and_dispose_does_nothing_while_the_own_source_plays()
    {
        _vo.PlayVO(_one);
        // The sound would come from a separate object, yet the call still yields to a clip on the
        // own source.
        _vo.PlayAndDispose(_two);
        Assert.Empty(OneShots());
    }

    [Fact]
    public void Play_and_dispose_outlives_its_object_and_removes_itself_when_the_clip_ends()
    {
        _vo.PlayAndDispose(_one);
        var shot = Assert.Single(OneShots());
        Assert.Equal(Vector2.Zero, shot.Transform.Position);
        Assert.Equal(0.6f, shot.PlayVolume);
        // The shot is an object of its own, so it must stay audible after the owner of the
        // VOSource is destroyed.
        _vo.Owner.Destroy();
        _w.Frames(1);
        Assert.Equal(0.6f, _w.Record(100)[50], 3);
        Assert.True(shot.IsAlive);
        // Moves the sample clock past the end of the clip; the frame after it lets the shot notice
        // the end and remove itself.
        _w.Advance(4410);
        _w.Frames(1);
        Assert.False(shot.IsAlive);
        Assert.Empty(OneShots());
    }

    [Theory]
    [InlineData(1.5f, 0.6f)]     // the marker value: the effect volume
    [InlineData(0.7f, 0.7f)]
    [InlineData(2.0f, 2.0f)]     // the ball managers' boost
    public void Play_and_dispose_global_plays_at_the_effect_volume_or_the_given_one(float volume, float expected)
    {
        // At a quarter of full level even the volume 2.0 mixes to only 0.5, so the sample still
        // shows the exact volume.
        var quiet = AudioWorld.Constant(4410, 0.25f, "quiet");
        VOSource.PlayAndDisposeGlobal(quiet, volume);
        Assert.Equal(expected, Assert.Single(OneShots()).PlayVolume);
        Assert.Equal(0.25f * expected, _w.Record(100)[50], 3);
    }

    [Fact]
    public void A_repeat_plays_at_once_and_then_every_period_until_stopped()
    {
        var starts = new List<long?>();
        _vo.PlayLoopDelayVO(_one, false, 0.25f);
        Assert.True(_vo.ToLoop);
        for (var i = 0; i < 20; i++)                      // one second of frames, moving the sample clock with them
        {
            // Read before the clock moves, so the immediate first start is seen. The clip lasts
            // two frames, so one start can be read twice; comparing with the last entry drops the
            // repeat.
            var start = _vo.Source.ScheduledStartSample;   // null once the short clip has ended
            if (start is not null && (starts.Count == 0 || start != starts[^1])) starts.Add(start);
            _w.Advance(2205);
            _w.Frames(1);
        }
        // Twenty frames of 0.05 s make 1 s, and a period of 0.25 s puts starts near 0, 0.25, 0.5
        // and 0.75 s. The range allows one more, as starts need not fall exactly on frames.
        Assert.InRange(starts.Count, 4, 5);
        _vo.StopLoopDelayVO();
        Assert.False(_vo.isLooping());
        Assert.False(_vo.IsRepeating);
    }

    [Fact]
    public void Stopping_a_repeat_that_does_not_run_only_clears_the_flag()
    {
        _vo.StopLoopDelayVO();
        Assert.False(_vo.ToLoop);
        _vo.PlayVO(_one);
        _vo.StopLoopDelayVO();
        // The clip came from PlayVO and not from a repeat, so stopping the repeat must leave it
        // playing.
        Assert.True(_vo.Source.IsPlaying);
    }

    [Fact]
    public void Deactivation_stops_the_source_and_the_repeat_but_keeps_the_loop_flag()
    {
        _vo.PlayLoopDelayVO(_one, true, 0.25f);
        // Set by hand so that its clearing on deactivation can be seen.
        _vo.Source.PlayOnActivate = true;
        _vo.Owner.SetActive(false);
        Assert.False(_vo.Source.IsPlaying);
        Assert.False(_vo.Source.PlayOnActivate);
        Assert.False(_vo.IsRepeating);
        // ToLoop and IsRepeating are separate states: the flag outlives the repeat that
        // deactivation ended.
        Assert.True(_vo.ToLoop);
        _vo.Mute(true);
        Assert.True(_vo.Source.Mute);
    }

    [Fact]
    public void The_opening_clip_plays_on_the_first_frame()
    {
        var vo = _w.Add<VOSource>("opening", v => v.initAudio = _one);
        // Adding the object must not start the clip yet; only the frame that follows does.
        Assert.False(vo.Source.IsPlaying);
        _w.Frames(1);
        Assert.True(vo.Source.IsPlaying);
        Assert.Same(_one, vo.Source.Clip);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_opening_clip_by_machine_key_takes_the_loop_flag_of_its_entry(bool loop)
    {
        // The source is given only a key, so the machine must be running with its table filled
        // before the frame that looks the key up.
        var machine = new FakeMachine().Run();
        machine.Table.Add("hello", _two, loop);
        var vo = _w.Add<VOSource>("opening", v => v.m_InitialAudioInGameBingoMachineKey = "hello");
        _w.Frames(1);
        Assert.Same(_two, vo.Source.Clip);
        Assert.Equal(loop, vo.Source.Loop);
    }

    [Theory]
    [InlineData(false, "hello")]
    [InlineData(true, "missing")]
    public void A_machine_key_without_a_machine_or_a_clip_plays_nothing(bool machineRuns, string key)
    {
        // The lookup fails in two ways: no machine runs at all, or one runs whose table holds
        // "hello" but not "missing".
        if (machineRuns) new FakeMachine().Run().Table.Add("hello", _two);
        var vo = _w.Add<VOSource>("opening", v => v.m_InitialAudioInGameBingoMachineKey = key);
        _w.Frames(1);
        Assert.False(vo.Source.IsPlaying);
    }
}
