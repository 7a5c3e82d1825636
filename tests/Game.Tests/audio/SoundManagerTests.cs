/*
 * Tests the SoundManager as a whole: switching between pieces of music, stings over the music,
 * one-shot effects, on/off switches and saved volumes. A music request is only noted by the call
 * and carried out in a later update, so each test runs a frame before it checks the layers. Layers
 * change roles at a switch: the next one becomes current and the old one fades out as
 * LastMusicLayer. Frames and RunSeconds move the fades without moving the sample position, which
 * advances through Advance and Record, so the tests control phase and fade time separately.
 */
using Trovala.Audio;
using Trovala.Engine.Audio;
using Trovala.Engine.Platform;
using Trovala.Shell;
using Trovala.Audio.Music;
using State = Trovala.Audio.Music.MusicLayer.State;

namespace Trovala.Tests.Audio;

/// <summary>
/// The manager's instance and its effect event are static, so these tests share an xUnit collection
/// and do not run in parallel with others in it.
/// </summary>
[Collection(ProcessSingletons.Name)]
public sealed class SoundManagerTests : IDisposable
{
    private const int N = 44100;
    private readonly AudioWorld _w = new(frameSeconds: 0.05);
    private readonly AudioClip _a = AudioWorld.Constant(N, 1f, "A");
    private readonly AudioClip _b = AudioWorld.Constant(N, 1f, "B");
    private SoundManager _m = null!;

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The settings are applied to the manager as it is created, in the way a scene would set its
    /// fields. The frame lets it run its first update before the test continues.
    /// </summary>
    private SoundManager Start(Action<SoundManager>? settings = null)
    {
        _m = _w.NewManager(settings);
        _w.Frames(1);
        return _m;
    }

    /// <summary>
    /// Looked up on each use, because a switch puts another layer here. Tests that follow a piece
    /// through its fade-out keep their own reference, such as layerA.
    /// </summary>
    private MusicLayer Current => _m.GetCurrentMusicLayer();

    /// <summary>Starts <see cref="_a"/> without synchronisation and lets its fade-in finish.</summary>
    private void PlayingA()
    {
        _m.PlayMusic(_a, false);
        _w.Frames(1);
        // Outlasts the one-second fade-in. The sample position is still 0 afterwards, which the
        // tests use to count to the end of the piece.
        _w.RunSeconds(1.1);
        Assert.Equal(State.Playing, Current.CurrentState);
    }

    [Fact]
    public void Synchronised_switch_starts_the_next_clip_in_phase_with_a_two_second_cross_fade()
    {
        Start();
        PlayingA();
        var layerA = Current;
        _m.PlayMusic(_b, true);
        _w.Frames(1);
        Assert.Same(_a, Current.GetClip());               // far from A's end: the switch waits

        // The switch is allowed only in about the last 1000 samples of the running piece, so 1001
        // left must still wait.
        _w.Advance(N - 1001);
        _w.Frames(1);
        Assert.Same(_a, Current.GetClip());               // 1001 samples left: still outside the window

        _w.Advance(501);                                  // 500 left: t = n - 500
        _w.Frames(1);
        // With N = 44100 the start is 43600 + 1900 = 45500, which wraps to 1400 in a piece of the
        // same length.
        var layerB = Current;
        Assert.Same(_b, layerB.GetClip());
        Assert.Equal(1400, layerB.Source.TimeSamples);    // s = (n - 500) + 1900, modulo n
        Assert.Equal(State.FadingIn, layerB.CurrentState);
        Assert.Same(layerA, _m.LastMusicLayer);
        Assert.Equal(State.FadingOutToStop, layerA.CurrentState);
        // The unwrapped start of 45500 is not below half the clip, so Play itself counted nothing;
        // this update brings the count to 1.
        _w.Frames(1);
        Assert.Equal(1, layerB.NumberOfPlays);            // s was not below n / 2: the first check counts it

        // Together with the frame above this is 1 s of 2. The curve stands at about 0.74, so B is
        // near 0.259 and A near 0.091, which add up to the music volume of 0.35.
        _w.RunSeconds(0.95);                              // half-way through the two-second cross-fade
        Assert.Equal(0.35f * MusicLayer.FadeCurve(0.5), layerB.Source.Volume, 2);
        Assert.Equal(0.35f * (1 - MusicLayer.FadeCurve(0.5)), layerA.Source.Volume, 2);
        _w.RunSeconds(1.1);
        Assert.Equal(State.Playing, layerB.CurrentState);
        Assert.Equal(0.35f, layerB.Source.Volume, 3);
        Assert.Equal(State.None, layerA.CurrentState);
        Assert.Null(layerA.GetClip());
    }

    [Fact]
    public void Synchronised_request_while_the_running_piece_has_not_counted_a_play_waits_for_its_next_end()
    {
        Start();
        // Twice as long as A, so the start at N + 1400 does not wrap and lies in the second half,
        // where no play is counted.
        var longB = AudioWorld.Constant(2 * N, 1f, "long B");
        PlayingA();
        _m.PlayMusic(longB, true);
        _w.Advance(N - 500);
        _w.Frames(1);
        var layerB = Current;
        Assert.Same(longB, layerB.GetClip());
        Assert.Equal(N + 1400, layerB.Source.TimeSamples); // in B's second half: no play counted yet
        Assert.Equal(0, layerB.NumberOfPlays);

        _m.PlayMusic(_a, true);
        // Brings B to 2N - 500, inside the switching window. Being near the end is not enough: the
        // running piece must also have counted a play.
        _w.Advance(N - 1400 - 500);                        // B is 500 samples from its end...
        _w.Frames(1);
        Assert.Same(longB, Current.GetClip());             // ...but has no play counted, so A waits
        // Seven quarter steps are 77175 samples. From 87700 they pass the end at 88200 and stop at
        // 76675, so B has wrapped once, counts one play and is still 11525 short of its next end.
        for (var i = 0; i < 7; i++) { _w.Advance(N / 4); _w.Frames(1); }   // through B's wrap, short of its next end
        Assert.Same(longB, Current.GetClip());
        Assert.Equal(1, layerB.NumberOfPlays);
        // Steps of 400 are shorter than the window, so one update is bound to fall inside it.
        while (ReferenceEquals(Current.GetClip(), longB)) { _w.Advance(400); _w.Frames(1); }
        Assert.InRange(layerB.Source.TimeSamples, 2 * N - 1000, 2 * N);
    }

    [Fact]
    public void A_synchronised_request_over_silence_starts_next_frame_from_the_start_with_a_one_second_fade_in()
    {
        Start();
        // With nothing sounding there is no end to wait for, so the synchronised request behaves
        // like a plain one.
        _m.PlayMusic(_a, true);
        _w.Frames(1);
        Assert.Same(_a, Current.GetClip());
        Assert.Equal(0, Current.Source.TimeSamples);
        // Half of a one-second fade; the two-second length applies only when another piece is
        // still playing.
        _w.RunSeconds(0.5);
        Assert.Equal(0.35f * MusicLayer.FadeCurve(0.5), Current.Source.Volume, 2);
        _w.RunSeconds(0.6);
        Assert.Equal(State.Playing, Current.CurrentState);
    }

    [Fact]
    public void Stop_then_play_fades_the_old_piece_out_over_one_second_while_the_new_fades_in_from_its_first_sample()
    {
        Start();
        PlayingA();
        var layerA = Current;
        _w.Advance(10000);
        // Stopping first changes the outcome: without it the synchronised request would wait for
        // A's end and start B in phase. After it, B starts in the next frame at sample 0, whatever
        // A's position.
        _m.StopMusic();
        _m.PlayMusic(_b, true);
        _w.Frames(1);
        Assert.Same(_b, Current.GetClip());
        Assert.Equal(0, Current.Source.TimeSamples);
        Assert.Equal(State.FadingOutToStop, layerA.CurrentState);
        _w.RunSeconds(0.5);
        Assert.Equal(0.35f * MusicLayer.FadeCurve(0.5), Current.Source.Volume, 2);
        Assert.Equal(0.35f * (1 - MusicLayer.FadeCurve(0.55)), layerA.Source.Volume, 2); // its stop began a frame earlier
        _w.RunSeconds(0.6);
        Assert.Equal(State.None, layerA.CurrentState);
        Assert.Equal(State.Playing, Current.CurrentState);
    }

    [Fact]
    public void Two_requests_in_one_frame_play_only_the_second()
    {
        Start();
        _m.PlayMusic(_a, false);
        // The second call replaces the first before any update has run, so A must not turn up in
        // another layer either.
        _m.PlayMusic(_b, false);
        _w.Frames(1);
        Assert.Same(_b, Current.GetClip());
        Assert.Null(_m.NextMusicLayer.GetClip());
        Assert.Null(_m.LastMusicLayer.GetClip());
    }

    [Fact]
    public void An_unsynchronised_request_over_a_running_piece_cross_fades_over_two_seconds()
    {
        Start();
        PlayingA();
        var layerA = Current;
        _m.PlayMusic(_b, false);
        _w.Frames(1);
        Assert.Same(_b, Current.GetClip());
        Assert.Same(layerA, _m.LastMusicLayer);
        // 1.5 s is past the length of a one-second fade, so both layers still fading proves the
        // longer one.
        _w.RunSeconds(1.5);
        Assert.Equal(State.FadingIn, Current.CurrentState);
        Assert.Equal(State.FadingOutToStop, layerA.CurrentState);
        _w.RunSeconds(0.6);
        Assert.Equal(State.Playing, Current.CurrentState);
        Assert.Equal(State.None, layerA.CurrentState);
    }

    [Fact]
    public void Music_switched_off_fades_out_and_is_remembered_and_back_on_restarts_from_the_first_sample()
    {
        Start();
        PlayingA();
        // Moves A away from its start, so that the restart from sample 0 further down can be told
        // from a resume.
        _w.Advance(20000);
        _m.MusicEnabled = false;
        _w.Frames(1);
        Assert.Same(_a, _m.LastMusicClip);
        Assert.Equal(State.FadingOutToStop, Current.CurrentState);
        _m.PlayMusic(_b, false);                          // off: only remembered
        Assert.Same(_b, _m.LastMusicClip);
        // The latest request made while music is off wins, so A replaces B as the clip to bring
        // back.
        _m.PlayMusic(_a, false);
        _w.RunSeconds(1.1);
        Assert.Equal(State.None, Current.CurrentState);
        Assert.Same(_a, _m.LastMusicClip);

        // The return takes two updates: the first takes the remembered clip and clears
        // LastMusicClip, the second starts it on a layer.
        _m.MusicEnabled = true;
        _w.Frames(1);                                      // the remembered clip is loaded...
        Assert.Null(_m.LastMusicClip);
        _w.Frames(1);                                      // ...and started
        Assert.Same(_a, Current.GetClip());
        Assert.Equal(0, Current.Source.TimeSamples);
        Assert.Equal(State.FadingIn, Current.CurrentState);
        _w.RunSeconds(1.1);
        Assert.Equal(State.Playing, Current.CurrentState);
    }

    [Fact]
    public void A_sting_mutes_the_music_at_once_and_after_it_nothing_is_heard_until_the_next_request()
    {
        Start();
        PlayingA();
        // Clip samples are 1, so the recorded average equals the volume actually heard.
        Assert.Equal(0.35f, _w.Record(1000).Average(), 3);

        var sting = AudioWorld.Constant(4410, 1f, "sting");
        _m.PlaySting(sting, false);
        _w.Frames(1);
        Assert.Equal(State.Muted, Current.CurrentState);
        Assert.Equal(0f, Current.Source.Volume);
        // The muting shows after the first frame; this one gives the sting time to start before it
        // is recorded.
        _w.Frames(1);
        var during = _w.Record(2000);
        Assert.Equal(0.5f, during[1500], 3);               // past the one-block gain ramp: the sting alone, at its volume

        // The sting does not loop and is 4410 long, part of which has been recorded already, so
        // this takes it past its end.
        _w.Advance(4410);
        _w.Frames(2);
        Assert.False(_m.StingLayer.IsFadingInOrPlaying());
        Assert.Equal(0f, _w.Record(1000).Max(Math.Abs));   // the muted music stays silent

        _m.PlayMusic(_b, false);
        // Covers the fade-in of B. An average of exactly 0.35 also shows that the muted A adds
        // nothing to the mix.
        _w.RunSeconds(1.2);
        Assert.Equal(0.35f, _w.Record(1000).Average(), 3);
    }

    [Fact]
    public void Stop_sting_only_answers_to_its_own_clip_or_none()
    {
        Start();
        var sting = AudioWorld.Constant(N, 1f, "sting");
        // Looped, so that it cannot end by itself and only a stop call can change its state.
        _m.PlaySting(sting, true);
        _w.Frames(1);
        // A clip other than the running sting leaves it alone, so a late stop for an older sting
        // does no harm to a newer one.
        _m.StopSting(_a);
        Assert.True(_m.StingLayer.IsFadingInOrPlaying());
        _m.StopSting(sting);
        Assert.Equal(State.FadingOutToStop, _m.StingLayer.CurrentState);
        _w.RunSeconds(0.6);
        Assert.Equal(State.None, _m.StingLayer.CurrentState);
    }

    [Fact]
    public void Effect_switch_notifies_only_changes()
    {
        Start();
        var seen = new List<bool>();
        SoundManager.OnSFXChanged += seen.Add;
        // Effects are on from the start, so this is no change and sends nothing. Of the four
        // assignments only the second and the fourth are reported.
        _m.SFXEnabled = true;
        _m.SFXEnabled = false;
        _m.SFXEnabled = false;
        _m.SFXEnabled = true;
        Assert.Equal([false, true], seen);
    }

    [Fact]
    public void One_shot_effects_obey_the_switch_and_overlap()
    {
        Start();
        var click = AudioWorld.Constant(1000, 0.25f, "click");
        _m.PlaySound(click);
        _m.PlayRandomSound([click]);
        Assert.Equal(2, _m.EffectSource.OneShotCount);
        // Two clicks of 0.25 sound at once and add up to 0.5; if one cut off the other, this would
        // read 0.25.
        Assert.Equal(0.5f, _w.Record(10)[5], 3);
        _m.SFXEnabled = false;
        // None of these four calls may add to the count, including those with an empty list and
        // with null.
        _m.PlaySound(click);
        _m.PlayRandomSound([click]);
        _m.PlayRandomSound([]);
        _m.PlaySound(null);
        Assert.Equal(2, _m.EffectSource.OneShotCount);
    }

    [Fact]
    public void Saved_effect_and_music_volumes_are_read_back_by_a_new_manager()
    {
        Start();
        Assert.Equal(1f, _m.getSFXVolume());
        Assert.Equal(0.35f, _m.getbgmVolumn());
        _m.setSFXVolumn(0.4f);
        _m.setBGMVolumn(0.2f);
        Assert.Equal(0.4f, _w.World.Prefs.GetFloat(LocalKeys.SoundManagerEffectVolume));
        Assert.Equal(0.2f, _w.World.Prefs.GetFloat(LocalKeys.SoundManagerMusicVolume));
        // The setters above have changed the preferences in memory; saving writes them out so that
        // a second world on the same data folder can load them.
        _w.World.Prefs.Save();

        using var nextRun = new AudioWorld(dataFolder: _w.DataFolder);
        var again = nextRun.NewManager();
        Assert.Equal(0.4f, again.getSFXVolume());
        Assert.Equal(0.2f, again.getbgmVolumn());
    }

    [Fact]
    public void Without_saved_volumes_the_scene_settings_hold()
    {
        // The volume set on the manager counts as its default and holds as long as no saved value
        // replaces it.
        Start(m => m.musicVolume = 0.5f);
        Assert.Equal(1f, _m.getSFXVolume());
        Assert.Equal(0.5f, _m.getbgmVolumn());
    }

    [Fact]
    public void Music_volume_sets_the_current_layer_unscaled_and_the_scale_applies_only_while_music_is_on()
    {
        Start();
        PlayingA();
        _m.SetMusicVolumeScale(0.5f);
        // 0.35 * 0.5, applied to the sounding layer at once, without a frame.
        Assert.Equal(0.175f, Current.Source.Volume, 4);
        _m.setBGMVolumn(0.6f);
        Assert.Equal(0.6f, Current.Source.Volume, 4);      // the scale is not applied here
        _m.MusicEnabled = false;
        // Ignored because music is off, so the scale keeps the earlier 0.5.
        _m.SetMusicVolumeScale(0.1f);
        Assert.Equal(0.5f, _m.MusicVolumeScale);
    }

    [Fact]
    public void Music_switched_off_during_a_sting_fades_the_sting_out()
    {
        Start();
        // Looped, so that the later end of the sting can only come from switching the music off.
        _m.PlaySting(AudioWorld.Constant(N, 1f, "sting"), true);
        _w.Frames(2);
        Assert.True(_m.StingLayer.IsFadingInOrPlaying());
        _m.MusicEnabled = false;
        _w.Frames(1);
        Assert.Equal(State.FadingOutToStop, _m.StingLayer.CurrentState);
        _w.RunSeconds(1.1);
        Assert.Equal(State.None, _m.StingLayer.CurrentState);
    }

    [Fact]
    public void Ducking_with_the_layers_in_place_fades_the_running_piece_out()
    {
        Start();
        PlayingA();
        var layerA = Current;
        // The running piece sits in the current layer and is faded to a stop, not lowered; the
        // duck itself goes to the next layer, which is empty here.
        _m.DuckMusic(0.5f);
        Assert.Equal(State.FadingOutToStop, layerA.CurrentState);
        Assert.Equal(State.None, _m.NextMusicLayer.CurrentState);   // nothing sounding there to duck
        _w.RunSeconds(1.1);
        Assert.Equal(State.None, layerA.CurrentState);
    }

    [Fact]
    public void While_music_is_off_a_sting_is_dropped()
    {
        Start();
        _m.MusicEnabled = false;
        // Unlike a music request made while music is off, a sting is not kept for later.
        _m.PlaySting(_a, false);
        _w.Frames(1);
        Assert.Null(_m.StingLayer.GetClip());
    }

    [Fact]
    public void The_latest_manager_is_the_instance_and_carries_a_voice_over_source()
    {
        var first = Start();
        // The first manager still exists, but the newer one takes over as the instance.
        var second = _w.NewManager();
        Assert.Same(second, SoundManager.Instance);
        Assert.NotNull(second.getVOSource());
        // Voice-over and effects share one audio source, so a change to that source affects both.
        Assert.Same(second.EffectSource, second.getVOSource().Source);
        second.Owner.Destroy();
        _w.Frames(1);
        // Destroying the newer manager does not hand the role back to the first, so callers must
        // expect a null instance.
        Assert.Null(SoundManager.Instance);
        Assert.NotSame(first, second);
    }
}
