/*
 * Pins down how a source turns play, pause, seek, volume and scheduling calls into exact output
 * samples. Each test builds its own harness, whose clock stands still until Advance or Record
 * moves it, so positions can be asserted to the sample. Constant clips expose gain and the moments
 * sound starts or ends, while ramp clips expose the read position. Where voices should be
 * released, the tests also check the live voice count of the audio system.
 */
using Trovala.Engine.Audio;

namespace Trovala.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// Lets one theory drive the three scheduling calls, which take absolute seconds, relative
    /// seconds and an absolute sample, and expect the same result from each.
    /// </summary>
    public enum StartForm { PlayScheduled, PlayDelayed, PlayAtSample }

    /// <summary>
    /// The clock is moved first in some rows so that absolute and relative times differ. With 12345
    /// and a lead of 1 the start is sample 12346, and its value in seconds must convert back to
    /// that same sample.
    /// </summary>
    [Theory]
    [InlineData(StartForm.PlayScheduled, 0, 1000)]
    [InlineData(StartForm.PlayDelayed, 0, 1000)]
    [InlineData(StartForm.PlayAtSample, 0, 1000)]
    [InlineData(StartForm.PlayScheduled, 12345, 1)]
    [InlineData(StartForm.PlayAtSample, 12345, 3071)]
    [InlineData(StartForm.PlayDelayed, 500, 4410)]
    public void Scheduled_start_lands_on_the_exact_dsp_sample(StartForm form, long clockBefore, int lead)
    {
        using var h = new AudioHarness();
        h.Audio.Advance(clockBefore);
        var source = h.NewSource(AudioHarness.Constant(44100));
        var at = h.Audio.DspSample + lead;
        switch (form)
        {
            case StartForm.PlayScheduled: source.PlayScheduled((double)at / h.Audio.SampleRate); break;
            case StartForm.PlayDelayed: source.PlayDelayed((float)lead / h.Audio.SampleRate); break;
            default: source.PlayAtSample(at); break;
        }
        Assert.True(source.IsPlaying);
        Assert.True(source.IsScheduled);
        Assert.Equal(at, source.ScheduledStartSample);

        // Recording begins lead samples before the start, so index lead is the first audible one.
        // The 2000 samples left over are what the clip has played.
        var output = h.Record(lead + 2000);
        Assert.Equal(lead, AudioHarness.FirstNonZero(output));
        Assert.False(source.IsScheduled);
        Assert.Equal(2000, source.TimeSamples);
    }

    [Fact]
    public void A_start_scheduled_in_the_past_begins_at_once_and_can_be_moved_before_it_begins()
    {
        using var h = new AudioHarness();
        h.Audio.Advance(5000);
        var late = h.NewSource(AudioHarness.Constant(1000));
        // Sample 10 is long gone at clock 5000. The clip starts with the next mixed sample, so
        // index 0 already sounds.
        late.PlayAtSample(10);
        Assert.Equal(0, AudioHarness.FirstNonZero(h.Record(10)));

        var moved = h.NewSource(AudioHarness.Constant(1000));
        // The late clip has 990 samples left and would otherwise sound from index 0, hiding where
        // the moved one starts.
        late.Stop();
        moved.PlayAtSample(h.Audio.DspSample + 100);
        // The new time replaces the old one while the source is still waiting: silence lasts 300
        // samples, not 100.
        moved.SetScheduledStartTime((h.Audio.DspSample + 300) / (double)h.Audio.SampleRate);
        Assert.Equal(300, AudioHarness.FirstNonZero(h.Record(400)));
    }

    [Fact]
    public void Scheduled_end_cuts_the_voice_on_its_sample()
    {
        using var h = new AudioHarness();
        var source = h.NewSource(AudioHarness.Constant(44100));
        source.Loop = true;
        source.Play();
        // The end is an absolute time on the audio clock, which is still at 0 here. It is
        // exclusive: sample 1499 sounds and 1500 does not. Looping rules out the clip ending by
        // itself.
        source.SetScheduledEndTime(1500.0 / h.Audio.SampleRate);
        var output = h.Record(3000);
        Assert.Equal(1f, output[1499]);
        Assert.Equal(0f, output[1500]);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, h.Audio.LiveVoiceCount);
    }

    /// <summary>
    /// The clip has 1000 samples. A loop keeps the remainder, so 2500 gives 500. Without a loop,
    /// reaching sample 1000 ends playback and puts the position back to 0, while 999 is still the
    /// last playing position.
    /// </summary>
    [Theory]
    [InlineData(true, 2500, 500, true)]
    [InlineData(true, 1000, 0, true)]
    [InlineData(true, 999, 999, true)]
    [InlineData(false, 999, 999, true)]
    [InlineData(false, 1000, 0, false)]
    [InlineData(false, 2500, 0, false)]
    public void Looping_wraps_and_a_plain_clip_ends(bool loop, int advance, int position, bool playing)
    {
        using var h = new AudioHarness();
        var source = h.NewSource(AudioHarness.Ramp(1000));
        source.Loop = loop;
        source.Play();
        h.Audio.Advance(advance);
        Assert.Equal(position, source.TimeSamples);
        Assert.Equal(playing, source.IsPlaying);
    }

    [Fact]
    public void Loop_wrap_continues_the_clip_from_its_first_sample()
    {
        using var h = new AudioHarness();
        var source = h.NewSource(AudioHarness.Ramp(1000));
        source.Loop = true;
        source.Play();
        var output = h.Record(1500);
        // The ramp shows the seam: index 999 reads the last sample, 0.999, and index 1000 reads
        // sample 0 with no gap or repeat between them.
        Assert.Equal(999 / 1000f, output[999], 5);
        Assert.Equal(0f, output[1000]);
        Assert.Equal(499 / 1000f, output[1499], 5);
    }

    /// <summary>
    /// The position moves by advance * pitch * clipRate / 44100. For the 48000 clip, 441 * 48000 /
    /// 44100 = 480. Pitch 0 holds the position still. The clips last one second, so no row reaches
    /// the end.
    /// </summary>
    [Theory]
    [InlineData(1f, 44100, 300, 300)]
    [InlineData(2f, 44100, 300, 600)]
    [InlineData(0.5f, 44100, 300, 150)]
    [InlineData(1f, 22050, 300, 150)]
    [InlineData(2f, 22050, 300, 300)]
    [InlineData(1f, 48000, 441, 480)]
    [InlineData(0f, 44100, 300, 0)]
    public void Pitch_and_clip_rate_set_how_fast_the_position_moves(float pitch, int clipRate, int advance, int expected)
    {
        using var h = new AudioHarness();
        var source = h.NewSource(AudioHarness.Ramp(clipRate, clipRate));
        source.Pitch = pitch;
        source.Play();
        h.Audio.Advance(advance);
        Assert.Equal(expected, source.TimeSamples);
    }

    [Fact]
    public void Pitch_reads_between_samples_by_interpolation()
    {
        using var h = new AudioHarness();
        var source = h.NewSource(AudioHarness.Ramp(1000));
        source.Pitch = 0.5f;
        source.Play();
        var output = h.Record(5);
        // At half speed the read positions are 0, 0.5, 1, 1.5 and 2. Position 0.5 lies midway
        // between 0 and 0.001, which gives 0.0005. Rounding hides float noise.
        Assert.Equal(new[] { 0f, 0.0005f, 0.001f, 0.0015f, 0.002f }, output.Select(v => MathF.Round(v, 6)));
    }

    [Fact]
    public void One_shots_overlap_each_other_and_the_main_clip_and_are_released_when_done()
    {
        using var h = new AudioHarness();
        var source = h.NewSource(AudioHarness.Constant(10000, 0.1f));
        source.Play();
        // This shot covers clock samples 0 to 299 and the next one 100 to 399. Recording starts at
        // 100, so index 250 is clock sample 350, where only the second shot and the main clip
        // remain.
        source.PlayOneShot(AudioHarness.Constant(300, 0.2f));
        h.Audio.Advance(100);
        source.PlayOneShot(AudioHarness.Constant(300, 0.2f), volumeScale: 0.5f);
        Assert.Equal(2, source.OneShotCount);
        Assert.Equal(3, h.Audio.LiveVoiceCount);

        var output = h.Record(400);
        Assert.Equal(0.1f + 0.2f + 0.1f, output[0], 5);   // main + first + second (scaled)
        Assert.Equal(0.1f + 0.1f, output[250], 5);        // the first has ended
        Assert.Equal(0.1f, output[399], 5);
        Assert.Equal(0, source.OneShotCount);
        Assert.Equal(1, h.Audio.LiveVoiceCount);
        Assert.True(source.IsPlaying);
        Assert.Equal(500, source.TimeSamples);            // one-shots do not move the main position
    }

    [Fact]
    public void One_shots_follow_the_source_volume_and_stop_with_it()
    {
        using var h = new AudioHarness();
        var source = h.NewSource();
        source.PlayOneShot(AudioHarness.Constant(10000));
        // IsPlaying reports the main clip alone, so a source without a clip can sound through
        // one-shots and still say false.
        Assert.False(source.IsPlaying);
        source.Volume = 0.25f;
        h.Audio.Advance(1024);                            // the change ramps over one block
        Assert.Equal(0.25f, h.Record(10)[5], 5);
        source.Stop();
        Assert.Equal(0, source.OneShotCount);
        Assert.Equal(0, h.Audio.LiveVoiceCount);
        Assert.Equal(-1, AudioHarness.FirstNonZero(h.Record(100)));
    }

    [Fact]
    public void TimeSamples_set_while_stopped_starts_the_next_play_there()
    {
        using var h = new AudioHarness();
        var source = h.NewSource(AudioHarness.Ramp(1000));
        // The position is kept while stopped and Play does not reset it: the first output is 400 /
        // 1000 = 0.4.
        source.TimeSamples = 400;
        Assert.Equal(400, source.TimeSamples);
        source.Play();
        var output = h.Record(10);
        Assert.Equal(0.4f, output[0], 5);
        Assert.Equal(410, source.TimeSamples);
    }

    [Fact]
    public void TimeSamples_set_while_playing_jumps_and_stop_rewinds()
    {
        using var h = new AudioHarness();
        var source = h.NewSource(AudioHarness.Ramp(1000));
        source.Loop = true;
        source.Play();
        h.Audio.Advance(100);
        // A seek during playback shows in the property at once, before any mixing, and the next
        // mixed sample is read from there.
        source.TimeSamples = 900;
        Assert.Equal(900, source.TimeSamples);
        Assert.Equal(0.9f, h.Record(1)[0], 5);
        // Seconds held as a float must convert back to exactly 200 samples, not be cut to 199.
        source.TimeSeconds = 200f / 44100;
        Assert.Equal(200, source.TimeSamples);
        Assert.Equal(200f / 44100, source.TimeSeconds, 6);

        source.TimeSamples = 5000;                        // clamped into the clip
        Assert.Equal(999, source.TimeSamples);
        // Unlike Pause, Stop gives up the position.
        source.Stop();
        Assert.Equal(0, source.TimeSamples);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Pause_holds_the_position_until_unpaused()
    {
        using var h = new AudioHarness();
        var source = h.NewSource(AudioHarness.Ramp(1000));
        source.Play();
        h.Audio.Advance(100);
        source.Pause();
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        // The clock moves on 500 samples while the source is silent. Position 100 of the ramp is
        // not zero, so a source that kept sounding would be noticed.
        Assert.Equal(-1, AudioHarness.FirstNonZero(h.Record(500)));
        Assert.Equal(100, source.TimeSamples);
        source.UnPause();
        // Only the 100 samples before the pause and these 50 count, which gives 150.
        h.Audio.Advance(50);
        Assert.Equal(150, source.TimeSamples);
        Assert.True(source.IsPlaying);
    }

    /// <summary>
    /// The gains multiply: volume 0.5 with master 0.5 gives 0.25. Settings made before Play apply
    /// from the start, so index 5 already has the full gain.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 1f, 1f)]
    [InlineData(0.5f, false, 1f, 0.5f)]
    [InlineData(0.5f, false, 0.5f, 0.25f)]
    [InlineData(1f, true, 1f, 0f)]
    [InlineData(2f, false, 1f, 1f)]                       // source volume stops at 1
    public void Volume_mute_and_master_volume_scale_the_output(float volume, bool mute, float master, float expected)
    {
        using var h = new AudioHarness();
        h.Audio.MasterVolume = master;
        var source = h.NewSource(AudioHarness.Constant(1000));
        source.Volume = volume;
        source.Mute = mute;
        source.Play();
        Assert.Equal(expected, h.Record(10)[5], 5);
    }

    [Fact]
    public void Mute_keeps_the_clip_running_silently()
    {
        using var h = new AudioHarness();
        var source = h.NewSource(AudioHarness.Constant(1000));
        source.Mute = true;
        source.Play();
        // The position must follow the clock under mute, which is what sets it apart from a pause.
        h.Audio.Advance(300);
        Assert.True(source.IsPlaying);
        Assert.Equal(300, source.TimeSamples);
    }

    [Fact]
    public void Pan_moves_the_sound_between_the_channels()
    {
        using var h = new AudioHarness();
        var source = h.NewSource(AudioHarness.Constant(1000, 0.5f));
        source.Pan = -1;
        source.Play();
        var recording = h.Audio.StartRecording();
        h.Audio.Advance(4);
        // Samples are interleaved, left at even and right at odd indexes. Full left keeps the
        // clip's level of 0.5 and does not boost it.
        Assert.Equal(0.5f, recording.Samples[0]);
        Assert.Equal(0f, recording.Samples[1]);
    }

    [Fact]
    public void Changing_the_clip_or_deactivating_the_object_stops_playback()
    {
        using var h = new AudioHarness();
        var source = h.NewSource(AudioHarness.Constant(1000));
        source.Play();
        source.PlayOneShot(AudioHarness.Constant(1000));
        // Deactivating ends the main clip and the one-shots immediately, without a frame having to
        // run.
        source.Owner.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.OneShotCount);
        source.Play();                                    // an inactive source does not play
        Assert.False(source.IsPlaying);

        source.Owner.SetActive(true);
        source.Play();
        h.Audio.Advance(10);
        // Assigning another clip stops the voice and rewinds, so the old position of 10 is not
        // carried into the new clip.
        source.Clip = AudioHarness.Ramp(500);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.TimeSamples);
        Assert.Equal(0, h.Audio.LiveVoiceCount);
    }

    [Fact]
    public void Play_on_activate_starts_each_time_the_object_becomes_active()
    {
        using var h = new AudioHarness();
        // The object starts inactive so that the callback has set the clip and the flag before the
        // first activation.
        var obj = h.World.CreateObject("jingle", active: false);
        var source = obj.AddComponent<AudioSource>(s =>
        {
            s.Clip = AudioHarness.Constant(1000);
            s.PlayOnActivate = true;
        });
        Assert.False(source.IsPlaying);
        obj.SetActive(true);
        Assert.True(source.IsPlaying);
        obj.SetActive(false);
        obj.SetActive(true);
        Assert.True(source.IsPlaying);
        // The voice from the first activation must be gone, otherwise the second one would make
        // two.
        Assert.Equal(1, h.Audio.LiveVoiceCount);
    }

    [Fact]
    public void Destroying_the_object_releases_its_voices()
    {
        using var h = new AudioHarness();
        var source = h.NewSource(AudioHarness.Constant(1000));
        source.Loop = true;
        source.Play();
        source.PlayOneShot(AudioHarness.Constant(1000));
        source.Owner.Destroy();
        // Destruction takes effect during a frame. The manual clock does not move in it, so the
        // voices cannot have ended by playing out.
        h.Host.RunFrame();
        Assert.Equal(0, h.Audio.LiveVoiceCount);
    }

    [Fact]
    public void Source_less_one_shot_plays_once_and_is_released()
    {
        using var h = new AudioHarness();
        // Here a volume above 1 is applied, unlike on a source: 0.5 * 2 gives 1. The clip's 100
        // samples fill indexes 0 to 99.
        h.Audio.PlayOneShot(AudioHarness.Constant(100, 0.5f), volume: 2f);
        var output = h.Record(200);
        Assert.Equal(1f, output[0]);
        Assert.Equal(0f, output[100]);
        Assert.Equal(0, h.Audio.LiveVoiceCount);
    }
}
