namespace Trovala.Engine.Audio;

/// <summary>
/// Sits between the mixer and a device that takes fixed-size blocks. The mixer advances by the real time
/// each frame reports, into a short queue, so positions and the DSP clock move smoothly from frame to frame
/// (game code watching for "less than 1000 samples left" sees the end of every loop); the device's blocks are
/// taken from the queue, topped up by mixing more when the device runs ahead of the frame clock. The queue
/// holds two blocks at most, which bounds the added latency when the frame clock runs fast.
/// </summary>
public sealed class DeviceFeed
{
    private readonly float[] _queue;
    private double? _lastTime;
    private double _carry;

    public DeviceFeed(int blockFrames)
    {
        if (blockFrames < 64) throw new ArgumentOutOfRangeException(nameof(blockFrames), "A device block holds at least 64 frames.");
        BlockFrames = blockFrames;
        _queue = new float[2 * blockFrames * AudioMixer.Channels];
    }

    public int BlockFrames { get; }

    /// <summary>Frames mixed ahead of the device.</summary>
    public int Queued { get; private set; }

    public int Capacity => _queue.Length / AudioMixer.Channels;

    /// <summary>Mixes the time that passed since the last call, as far as the queue has room.</summary>
    public void Advance(AudioSystem audio, double now, double frameDelta)
    {
        var last = _lastTime is { } t && !audio.ClockRestarted ? t : now - frameDelta;
        audio.ClockRestarted = false;
        _lastTime = now;
        _carry += (now - last) * audio.SampleRate;
        var due = (long)Math.Floor(_carry + 1e-6);
        if (due <= 0) return;
        _carry -= due;
        Mix(audio, (int)Math.Min(due, Capacity));
    }

    /// <summary>Hands the device its next block of <see cref="BlockFrames"/> frames (interleaved stereo).</summary>
    public void TakeBlock(AudioSystem audio, Span<float> block)
    {
        var take = BlockFrames * AudioMixer.Channels;
        if (block.Length != take) throw new ArgumentException("The block must hold exactly one device block.", nameof(block));
        if (Queued < BlockFrames) Mix(audio, BlockFrames - Queued);
        _queue.AsSpan(0, take).CopyTo(block);
        _queue.AsSpan(take, (Queued - BlockFrames) * AudioMixer.Channels).CopyTo(_queue);
        Queued -= BlockFrames;
    }

    private void Mix(AudioSystem audio, int frames)
    {
        frames = Math.Min(frames, Capacity - Queued);
        if (frames <= 0) return;
        audio.Render(_queue.AsSpan(Queued * AudioMixer.Channels, frames * AudioMixer.Channels));
        Queued += frames;
    }
}
