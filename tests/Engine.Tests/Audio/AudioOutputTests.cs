/*
 * Checks how mixed audio reaches an output, and how the host chooses between a device and silence.
 * The feed tests let frames mix into a queue through Advance while a simulated device drains it
 * through TakeBlock, then compare the clock, the queue length and the samples delivered. The host
 * tests capture the log before opening audio, so that a fallback can be judged by its warnings.
 */
using Trovala.Engine.Audio;
using Trovala.Engine.Core;
using Trovala.Engine.Hosts;

namespace Trovala.Engine.Tests.Audio;

public class AudioOutputTests
{
    private const double Frame = 1.0 / 60;

    [Fact]
    public void Device_feed_moves_the_clock_with_the_frames_and_loses_no_sample()
    {
        using var h = new AudioHarness();
        var audio = h.Audio;
        var source = h.NewSource(AudioHarness.Ramp(3000));
        source.Loop = true;
        source.Play();
        var recording = audio.StartRecording();
        // The device's block is 2048 samples and a frame is only 735, so the queue must carry the
        // difference between the two rhythms.
        var feed = new DeviceFeed(2048);
        var played = new List<float>();
        var block = new float[2048 * 2];
        var positions = new List<long>();
        var now = 0.0;
        for (var frame = 1; frame <= 120; frame++)
        {
            now += Frame;
            feed.Advance(audio, now, Frame);
            positions.Add(audio.DspSample);
            // The device takes a block whenever it has played one: every 2048 samples of real time.
            while ((played.Count / 2 + 2048) / 44100.0 <= now)
            {
                // The list holds interleaved stereo, hence the halving in the condition. The first
                // block falls due at 2048 / 44100 = 0.046 s, which is frame 3 at 0.05 s.
                feed.TakeBlock(audio, block);
                played.AddRange(block);
            }
            Assert.InRange(feed.Queued, 0, feed.Capacity);
        }

        // Smooth: 735 samples a frame, not a jump of a whole device block now and then.
        Assert.All(positions.Zip(positions.Skip(1), (a, b) => b - a), step => Assert.Equal(735, step));
        // Whole: what the device got is exactly the start of what was mixed.
        Assert.Equal(recording.Samples[..played.Count].ToArray(), played);
        // Samples mixed but not yet delivered may only be those that fit in the queue.
        Assert.InRange(audio.DspSample - played.Count / 2, 0, feed.Capacity);
    }

    [Fact]
    public void Device_feed_mixes_on_demand_when_the_device_runs_ahead_and_caps_its_queue()
    {
        using var h = new AudioHarness();
        var feed = new DeviceFeed(1024);
        var block = new float[1024 * 2];
        feed.TakeBlock(h.Audio, block);                   // nothing queued yet: mixed now
        feed.TakeBlock(h.Audio, block);
        Assert.Equal(2048, h.Audio.DspSample);
        Assert.Equal(0, feed.Queued);

        // A quarter of a second is 11025 samples, yet clock and queue may only grow by Capacity.
        feed.Advance(h.Audio, 10, 0.25);                  // a long stall is not caught up beyond the queue
        Assert.Equal(feed.Capacity, feed.Queued);
        Assert.Equal(2048 + feed.Capacity, h.Audio.DspSample);
        Assert.Throws<ArgumentException>(() => feed.TakeBlock(h.Audio, new float[10]));
    }

    /// <summary>
    /// The result depends on the machine, so both outcomes are accepted: silence with exactly one
    /// warning, or a device with none.
    /// </summary>
    [Fact]
    public void Without_a_device_the_host_audio_falls_back_to_silence_with_one_warning()
    {
        using var log = EngineLog.Capture();
        var audio = Host.OpenAudio(tryDevice: true);
        try
        {
            if (audio.IsSilent)
            {
                var warning = Assert.Single(log.At(LogLevel.Warning));
                Assert.EndsWith("the game runs without sound.", warning);
            }
            else
            {
                Assert.Equal("device", audio.OutputName);
                Assert.Empty(log.At(LogLevel.Warning));
            }
            Assert.Empty(log.At(LogLevel.Error));
        }
        finally
        {
            // Runs even when an assertion fails, because a real device may have been opened.
            audio.Shutdown(null!);
        }
    }

    [Fact]
    public void Sound_switched_off_never_tries_the_device()
    {
        using var log = EngineLog.Capture();
        var audio = Host.OpenAudio(tryDevice: false);
        Assert.True(audio.IsSilent);
        Assert.Empty(log.Lines);
    }
}
