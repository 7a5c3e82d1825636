/*
 * Checks the audio system as a whole: who drives its clock, what a recording holds and how the
 * final mix is limited. Under a host the clock follows the frames unless it is set to manual, when
 * only Advance moves it. A bare world drives the clock through Step instead. Recordings are
 * compared with the clock in samples, including after a round trip through a WAV file.
 */
using Trovala.Engine.Audio;
using Trovala.Engine.Core;

namespace Trovala.Engine.Tests.Audio;

public class AudioSystemTests
{
    [Fact]
    public void Headless_host_gets_the_silent_back_end_driven_by_its_deterministic_clock()
    {
        using var h = new AudioHarness(manualClock: false);
        Assert.True(h.Audio.IsSilent);
        Assert.Equal("silent", h.Audio.OutputName);
        var source = h.NewSource(AudioHarness.Constant(44100 * 10));
        source.Play();
        h.Host.RunFrames(60);                             // one second at 60 frames per second
        // At 60 frames per second a frame is worth 44100 / 60 = 735 samples, so 60 frames make
        // 44100 with no rounding drift.
        Assert.Equal(44100, h.Audio.DspSample);
        Assert.Equal(1.0, h.Audio.DspTime, 9);
        Assert.Equal(44100, source.TimeSamples);
    }

    [Fact]
    public void Manual_clock_stands_still_through_frames_and_does_not_catch_up_when_released()
    {
        using var h = new AudioHarness(manualClock: true);
        h.Host.RunFrames(30);
        Assert.Equal(0, h.Audio.DspSample);
        h.Audio.Advance(123);
        Assert.Equal(123, h.Audio.DspSample);
        h.Audio.ManualClock = false;
        h.Host.RunFrames(2);
        // The 30 frames run under the manual clock would be 22050 samples. They are dropped, and
        // only the two later frames add to 123, giving 1593.
        Assert.Equal(123 + 2 * 735, h.Audio.DspSample);
    }

    [Fact]
    public void A_world_without_a_host_gets_silent_audio_on_first_use()
    {
        var world = new World(TempFolder.NewPath());
        var audio = world.Audio;
        Assert.Same(audio, world.Audio);
        Assert.True(audio.IsSilent);
        // Each step of 0.25 s adds 11025 samples, although no host is running.
        world.Step(0.25);
        world.Step(0.25);
        Assert.Equal(22050, audio.DspSample);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(4410, 4410)]
    [InlineData(44100 * 3 + 17, 44100 * 3 + 17)]
    public void Recorder_captures_exactly_the_mixed_samples_and_writes_a_wav_of_that_length(long advance, int frames)
    {
        using var h = new AudioHarness();
        // Five seconds of tone outlast the longest row, so the clip does not end during a
        // recording.
        var source = h.NewSource(Synth.Tone(440, 5, amplitude: 0.5f));
        source.Play();
        var recording = h.Audio.StartRecording();
        Assert.Equal(h.Audio.DspSample, recording.StartDspSample);
        h.Audio.Advance(advance);
        recording.Stop();
        h.Audio.Advance(1000);                            // nothing after the stop is kept
        Assert.Equal(frames, recording.SampleCount);

        var path = Path.Combine(Path.GetTempPath(), $"trovala-rec-{Guid.NewGuid():N}.wav");
        try
        {
            recording.SaveWav(path);
            // A 44-byte header is followed by two channels of 16-bit samples, 4 bytes a frame:
            // 4410 frames make 17684 bytes, and an empty recording is the header alone.
            Assert.Equal(44 + frames * 2 * 2, new FileInfo(path).Length);
            var clip = AudioClip.Load(path);
            Assert.Equal(frames, clip.SampleCount);
            Assert.Equal(2, clip.Channels);
            Assert.Equal(44100, clip.SampleRate);
            if (frames > 4000) Assert.InRange(clip.Rms(), 0.3f, 0.4f);   // a 0.5 sine: rms 0.354
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Recording_stops_by_itself_at_its_length_limit()
    {
        using var h = new AudioHarness();
        var recording = h.Audio.StartRecording(maxSeconds: 0.01);
        h.Audio.Advance(10000);
        Assert.False(recording.IsRecording);
        // 0.01 s * 44100 = 441 samples. The limit cuts inside a single large Advance, not at its
        // end.
        Assert.Equal(441, recording.SampleCount);
    }

    [Fact]
    public void The_mix_is_clipped_at_full_scale()
    {
        using var h = new AudioHarness();
        for (var i = 0; i < 3; i++) h.NewSource(AudioHarness.Constant(100, 0.6f)).Play();
        // Three voices at 0.6 add up to 1.8, which must come out as 1.
        Assert.Equal(1f, h.Record(10)[0]);
    }
}
