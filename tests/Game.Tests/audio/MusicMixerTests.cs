/*
 * Covers what sits on top of the sound manager: the mixer that queues clips, the request component
 * that feeds it, the track that picks one of several layers, and the source that is preloaded in
 * silence. Mixer and track pass their choice to the SoundManager made in the constructor, and the
 * tests read the result from its current music layer. That layer changes in an update, so a frame
 * must run between a request and the check of its clip.
 */
using Trovala.Audio;
using Trovala.Engine.Audio;
using Trovala.Audio.Music;
using Trovala.Audio.Sources;

namespace Trovala.Tests.Audio;

[Collection(ProcessSingletons.Name)]
public sealed class MusicMixerTests : IDisposable
{
    /// <summary>
    /// Switch times below are given in terms of this length, which both clips share.
    /// </summary>
    private const int N = 20000;
    private readonly AudioWorld _w = new(frameSeconds: 0.02);
    private readonly AudioClip _a = AudioWorld.Constant(N, 1f, "A");
    private readonly AudioClip _b = AudioWorld.Constant(N, 1f, "B");
    private readonly SoundManager _m;

    public MusicMixerTests()
    {
        _m = _w.NewManager();
        _w.Frames(1);
    }

    public void Dispose() => _w.Dispose();

    private MusicMixer NewMixer() => _w.Add<MusicMixer>("mixer");

    [Fact]
    public void A_request_folds_runs_of_one_clip_into_repeats()
    {
        var mixer = NewMixer();
        // The runs fold to A with 1 repeat, B with 0 and A with 0; repeats counts the plays after
        // the first. The last A is not joined to the first, although they meet when the queue
        // cycles.
        mixer.RequestMusic([_a, _a, _b, _a]);
        // The first record has been handed on and moved to the end: the queue cycles.
        Assert.Equal([("B", 0), ("A", 0), ("A", 1)], mixer.Queue.Select(q => (q.musicClip.Name, q.repeats)));
        Assert.Same(_a, mixer.LastPlayedMusic!.musicClip);
        Assert.Equal(1, mixer.LastPlayedMusic.repeats);
    }

    [Fact]
    public void A_A_B_plays_A_twice_then_B_once_then_starts_again_each_switch_at_the_end_of_a_play()
    {
        var mixer = NewMixer();
        mixer.RequestMusic([_a, _a, _b]);
        var heard = new List<(string Clip, long At)>();
        var switchPositions = new List<int>();
        // 200 steps of 500 samples cover 100000, the length of A, A, B, A, A. The second B is
        // still heard within that, because each switch comes a little before the end of a play.
        for (var i = 0; i < 200; i++)
        {
            // Taken before the step, because a switch makes another layer the current one and the
            // old layer's position is needed.
            var before = _m.GetCurrentMusicLayer();
            _w.Advance(500);
            _w.Frames(1);
            var now = _m.GetCurrentMusicLayer();
            var clip = now.GetClip()?.Name ?? "-";
            if (heard.Count == 0 || heard[^1].Clip != clip)
            {
                heard.Add((clip, _w.Audio.DspSample));
                // The very first start is left out: the layer before it held no clip.
                if (!ReferenceEquals(before, now) && before.GetClip() is not null) switchPositions.Add(before.Source.TimeSamples);
            }
        }
        Assert.Equal(["A", "B", "A", "B"], heard.Select(h => h.Clip).Take(4));
        // A starts at once and is heard for two plays, B for one, A again for two.
        Assert.InRange(heard[1].At, 2 * N - 1000, 2 * N);
        // A synchronised piece starts up to 1900 samples in, and a switch comes up to 1000 before
        // the end, so one play may be heard for as little as N - 2900 samples.
        Assert.InRange(heard[2].At - heard[1].At, N - 2900, N);
        Assert.InRange(heard[3].At - heard[2].At, 2 * N - 2900, 2 * N);
        Assert.All(switchPositions, p => Assert.InRange(p, N - 1000, N));
    }

    [Fact]
    public void An_empty_request_leaves_the_queue_empty_and_the_music_playing()
    {
        var mixer = NewMixer();
        // Started on the manager directly, so the mixer has no record of it and the empty request
        // must leave it alone.
        _m.PlayMusic(_a, false);
        _w.Frames(2);
        mixer.RequestMusic([]);
        _w.Frames(2);
        Assert.Empty(mixer.Queue);
        Assert.Same(_a, _m.GetCurrentMusicLayer().GetClip());
        Assert.True(_m.GetCurrentMusicLayer().IsFadingInOrPlaying());
    }

    [Fact]
    public void A_music_request_hands_its_clips_to_the_mixer_when_activated()
    {
        var mixer = NewMixer();
        // The object starts inactive because activation sends the request, and the clips must be
        // in place by then.
        var request = _w.World.CreateObject("request", active: false);
        request.AddComponent<MusicRequest>(r => r.musicClips = [_b, _b]);
        request.SetActive(true);
        Assert.Same(_b, mixer.LastPlayedMusic!.musicClip);
        Assert.Equal(1, mixer.LastPlayedMusic.repeats);
        _w.Frames(1);
        Assert.Same(_b, _m.GetCurrentMusicLayer().GetClip());
    }

    /// <summary>
    /// The track has layers 0 to 2, so -3 is held to 0 and 9 to 2.
    /// </summary>
    [Theory]
    [InlineData(-3, "plain")]
    [InlineData(0, "plain")]
    [InlineData(1, "middle")]
    [InlineData(2, "full")]
    [InlineData(9, "full")]
    public void A_track_clamps_the_layer_index(int index, string expected)
    {
        var track = Track();
        track.PlayLayer(index);
        _w.Frames(1);
        Assert.Equal(expected, _m.GetCurrentMusicLayer().GetClip()!.Name);
    }

    /// <summary>
    /// The cases fit cutting progress * 2 to a whole number: 0.49 gives 0.98 and layer 0, 0.5 gives
    /// layer 1, 1 gives layer 2.
    /// </summary>
    [Theory]
    [InlineData(0f, "plain")]
    [InlineData(0.49f, "plain")]
    [InlineData(0.5f, "middle")]
    [InlineData(1f, "full")]
    public void A_track_picks_a_layer_by_progress(float progress, string expected)
    {
        var track = Track();
        track.PlayLayerForProgress(progress);
        _w.Frames(1);
        Assert.Equal(expected, _m.GetCurrentMusicLayer().GetClip()!.Name);
        // Progress outside 0..1 throws, whereas an index out of range is clamped.
        Assert.Throws<ArgumentOutOfRangeException>(() => track.PlayLayerForProgress(1.5f));
    }

    [Fact]
    public void The_final_layer_is_the_fullest_and_the_track_is_the_instance()
    {
        var track = Track();
        Assert.Same(track, MusicTrack.Instance);
        track.PlayFinalLayer();
        _w.Frames(1);
        Assert.Equal("full", _m.GetCurrentMusicLayer().GetClip()!.Name);
    }

    /// <summary>
    /// The order matters: the last clip is the one PlayFinalLayer uses.
    /// </summary>
    private MusicTrack Track() => _w.Add<MusicTrack>("track", t => t.layerClips =
    [
        AudioWorld.Constant(N, 1f, "plain"), AudioWorld.Constant(N, 1f, "middle"), AudioWorld.Constant(N, 1f, "full"),
    ]);

    [Fact]
    public void A_preloaded_source_stays_silent_until_played_and_then_restores_its_volume()
    {
        var o = _w.World.CreateObject("preloaded");
        var source = o.AddComponent<AudioSource>();
        source.Volume = 0.7f;
        source.Clip = _a;
        // Adding the component stores the source's volume and sets it to zero, so the volume has
        // to be set before this line.
        var pre = o.AddComponent<PreloadedAudioSource>();
        Assert.Equal(0f, source.Volume);
        Assert.Equal(0.7f, pre.StoredVolume);
        // Time passes before Play, yet playback must begin at sample 0.
        _w.Advance(100);
        pre.Play();
        Assert.True(source.IsPlaying);
        Assert.Equal(0, source.TimeSamples);
        Assert.Equal(0.7f, _w.Record(10)[5], 3);
    }
}
