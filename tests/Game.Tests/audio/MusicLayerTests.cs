/*
 * Drives a single MusicLayer through preload, play, fade, pause, duck, mute and stop, and checks
 * its state, source volume and play count. Time has two independent parts here: Frames and
 * RunSeconds run updates that move the fades, while Advance moves the sample position that decides
 * wraps and clip ends. A test that advances samples therefore runs a frame afterwards, so that the
 * layer notices. Preload comes first in the layer tests, since it supplies the clip, the loop flag
 * and the target volume that Play then uses.
 */
using Trovala.Engine.Audio;
using Trovala.Audio.Music;
using State = Trovala.Audio.Music.MusicLayer.State;

namespace Trovala.Tests.Audio;

[Collection(ProcessSingletons.Name)]
public sealed class MusicLayerTests : IDisposable
{
    /// <summary>
    /// With 0.05 s a frame, 2 frames are 0.1 s of fade and 20 frames a full second.
    /// </summary>
    private readonly AudioWorld _w = new(frameSeconds: 0.05);
    private readonly MusicLayer _layer;
    /// <summary>
    /// The length fixes the numbers of the play-count tests: half the clip is 5000 samples.
    /// </summary>
    private readonly AudioClip _clip = AudioWorld.Constant(10000);

    public MusicLayerTests()
    {
        _layer = _w.Add<MusicLayer>("layer");
        _w.Frames(1);
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The expected values fit log10(1 + 9x) with x held to 0..1. For 0.2403 that is log10(3.1627),
    /// about 0.5.
    /// </summary>
    [Theory]
    [InlineData(-0.5, 0.0)]
    [InlineData(0.0, 0.0)]
    [InlineData(0.1, 0.27875)]   // log10(1.9)
    [InlineData(0.2403, 0.5)]    // the curve is half-way after a quarter of the fade
    [InlineData(0.5, 0.74036)]   // log10(5.5)
    [InlineData(1.0, 1.0)]
    [InlineData(3.0, 1.0)]
    public void Fade_curve_moves_fast_first_and_slowly_at_the_end(double x, double k) =>
        Assert.Equal(k, MusicLayer.FadeCurve(x), 3);

    [Fact]
    public void A_fade_in_follows_the_curve_on_real_time_then_plays_at_the_target()
    {
        _layer.Preload(_clip, true, 0.8f);
        Assert.Equal(State.WaitingToPlay, _layer.CurrentState);
        Assert.Equal(0f, _layer.Source.Volume);
        Assert.True(_layer.IsWaitingToPlay());

        _layer.Play(1f, 0);
        _w.Frames(2);                                     // 0.1 s into the fade
        // The curve scales the target, not full volume: 0.8 * 0.27875 is about 0.223.
        Assert.Equal(0.8f * MusicLayer.FadeCurve(0.1), _layer.Source.Volume, 3);
        _w.Frames(3);                                     // 0.25 s: just past half-way
        Assert.Equal(0.8f * MusicLayer.FadeCurve(0.25), _layer.Source.Volume, 3);
        Assert.True(_layer.Source.Volume > 0.4f);
        _w.Frames(5);                                     // 0.5 s
        Assert.Equal(0.8f * MusicLayer.FadeCurve(0.5), _layer.Source.Volume, 3);
        Assert.Equal(State.FadingIn, _layer.CurrentState);

        // 0.5 s have passed, so this reaches 1.1 s and outlasts the one-second fade; the volume
        // must then equal the target exactly.
        _w.RunSeconds(0.6);
        Assert.Equal(State.Playing, _layer.CurrentState);
        Assert.Equal(0.8f, _layer.Source.Volume);
    }

    [Fact]
    public void Fade_volumes_sampled_along_a_one_second_fade_out()
    {
        _layer.Preload(_clip, true, 1f);
        _layer.Play(0f, 0);
        _w.Frames(1);
        Assert.Equal(1f, _layer.Source.Volume);

        _layer.Stop(1f);
        var seen = new List<float>();
        for (var i = 0; i < 10; i++)
        {
            _w.Frames(2);                                // 0.1 s per sample point
            seen.Add(_layer.Source.Volume);
        }
        // A fade-out is one minus the same curve, so it also drops fast first: about 0.721 is left
        // after 0.1 s. The tenth sample falls right at the end of the fade and is not compared.
        for (var i = 0; i < 9; i++)
            Assert.Equal(1 - MusicLayer.FadeCurve((i + 1) * 0.1), seen[i], 3);
        _w.Frames(1);
        Assert.Equal(State.None, _layer.CurrentState);
        // A layer that has ended lets go of its clip, so a null clip marks it as free.
        Assert.Null(_layer.GetClip());
        Assert.False(_layer.Source.IsPlaying);
    }

    [Fact]
    public void A_fade_of_zero_ends_on_the_first_update_at_the_target()
    {
        _layer.Preload(_clip, true, 0.6f);
        // Play with a zero fade and one frame is also how other tests here bring a layer to
        // Playing quickly.
        _layer.Play(0f, 0);
        _w.Frames(1);
        Assert.Equal(0.6f, _layer.Source.Volume);
        Assert.Equal(State.Playing, _layer.CurrentState);
    }

    /// <summary>
    /// The half is judged on the start as given, before the modulo: 11400 lands on 1400, inside the
    /// first half, yet counts no play because 11400 is not below 5000.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(4999, 4999, 1)]
    [InlineData(5000, 5000, 0)]      // the second half: the tail of a play the first wrap counts
    [InlineData(11400, 1400, 0)]
    [InlineData(25000, 5000, 0)]
    public void Play_from_a_sample_takes_it_modulo_the_clip_and_counts_a_play_only_in_the_first_half(int start, int position, int plays)
    {
        _layer.Preload(_clip, true, 1f);
        _layer.Play(1f, start);
        Assert.Equal(position, _layer.Source.TimeSamples);
        Assert.Equal(plays, _layer.NumberOfPlays);
        Assert.True(_layer.IsFadingIn());
    }

    [Fact]
    public void Each_wrap_of_a_looping_clip_counts_one_play()
    {
        _layer.Preload(_clip, true, 1f);
        _layer.Play(0f, 0);
        _w.Frames(1);
        Assert.Equal(1, _layer.NumberOfPlays);
        _w.Advance(9000);
        _w.Frames(1);
        Assert.Equal(1, _layer.NumberOfPlays);
        _w.Advance(2000);                                 // wrapped to 1000
        _w.Frames(1);
        Assert.Equal(2, _layer.NumberOfPlays);
        // Five steps go from 1000 over 3000, 5000, 7000 and 9000 back to 1000, which is one more
        // wrap and makes the count 3.
        for (var i = 0; i < 5; i++)                       // a checked lap: position seen every 2000 samples
        {
            _w.Advance(2000);
            _w.Frames(1);
        }
        Assert.Equal(3, _layer.NumberOfPlays);
    }

    [Fact]
    public void A_clip_that_does_not_loop_ends_the_layer()
    {
        _layer.Preload(_clip, false, 1f);
        _layer.Play(0f, 0);
        _w.Frames(1);
        Assert.Equal(State.Playing, _layer.CurrentState);
        // One sample past the end of the clip; the layer ends only when the next update sees it.
        _w.Advance(10001);
        _w.Frames(1);
        Assert.Equal(State.None, _layer.CurrentState);
        Assert.True(_layer.IsStopped());
    }

    [Fact]
    public void Pause_and_duck_only_act_on_a_sounding_layer_and_leave_it_waiting_to_play()
    {
        _layer.Preload(_clip, true, 0.8f);
        // The layer is preloaded but not sounding, so both calls are ignored and the duck volume
        // of 0.2 does not replace the target.
        _layer.Pause(0.5f);
        _layer.Duck(0.5f, 0.2f);
        Assert.Equal(State.WaitingToPlay, _layer.CurrentState);
        Assert.Equal(0.8f, _layer.Volume);

        _layer.Play(0f, 0);
        _w.Frames(1);
        _layer.Duck(0.5f, 0.2f);
        Assert.Equal(State.FadingOutToDuck, _layer.CurrentState);
        // IsStopped is already true while the fade to the duck volume runs, so it does not mean
        // silence.
        Assert.True(_layer.IsStopped());
        _w.RunSeconds(0.6);
        Assert.Equal(State.WaitingToPlay, _layer.CurrentState);
        Assert.Equal(0.2f, _layer.Source.Volume);

        _layer.Play(0f);
        _w.Frames(1);
        _layer.Pause(0.5f);
        _w.RunSeconds(0.6);
        Assert.Equal(State.WaitingToPlay, _layer.CurrentState);
        Assert.Equal(0f, _layer.Source.Volume);
        Assert.True(_layer.IsWaitingToPlay());          // still playing, silently
    }

    [Fact]
    public void Mute_silences_at_once_while_the_source_plays_on_and_set_volume_waits_for_a_sounding_state()
    {
        _layer.Preload(_clip, true, 0.8f);
        _layer.Play(0f, 0);
        _w.Frames(1);
        // No frame runs before the checks: muting acts within the call, without a fade.
        _layer.Mute();
        Assert.Equal(State.Muted, _layer.CurrentState);
        Assert.Equal(0f, _layer.Source.Volume);
        Assert.True(_layer.Source.IsPlaying);

        // While muted, the new volume is only stored. After Play has brought the layer back, the
        // same call reaches the source at once.
        _layer.SetVolume(0.3f);
        Assert.Equal(0f, _layer.Source.Volume);
        Assert.Equal(0.3f, _layer.Volume);
        _layer.Play(0f);
        _w.Frames(1);
        _layer.SetVolume(0.5f);
        Assert.Equal(0.5f, _layer.Source.Volume);
    }
}
