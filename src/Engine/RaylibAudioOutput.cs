using Raylib_cs;
using Trovala.Engine.Audio;
using Trovala.Engine.Core;

namespace Trovala.Engine;

/// <summary>
/// Streams the mix to the sound device through one native float32 stereo stream, which plays two sub-buffers
/// in turn; <see cref="DeviceFeed"/> keeps the mixer moving with the frame clock and fills each sub-buffer the
/// device frees.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    private readonly AudioStream _stream;
    private readonly float[] _buffer;
    private readonly DeviceFeed _feed;
    private bool _started;
    private bool _disposed;

    private RaylibAudioOutput(AudioStream stream, int frames)
    {
        _stream = stream;
        _feed = new DeviceFeed(frames);
        _buffer = new float[frames * AudioMixer.Channels];
    }

    public string Name => "device";
    public bool IsSilent => false;

    /// <summary>Opens the default device, or returns null with the reason when none opens.</summary>
    public static RaylibAudioOutput? TryOpen(int sampleRate, int bufferFrames, out string reason)
    {
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                reason = "no playback device";
                return null;
            }
            Raylib.SetAudioStreamBufferSizeDefault(bufferFrames);
            var stream = Raylib.LoadAudioStream((uint)sampleRate, 32, AudioMixer.Channels);
            Raylib.SetAudioStreamBufferSizeDefault(0);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                Raylib.CloseAudioDevice();
                reason = "the device refused a float stereo stream";
                return null;
            }
            reason = "";
            return new RaylibAudioOutput(stream, bufferFrames);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            reason = "the native audio library could not be loaded";
            return null;
        }
    }

    public void Pump(AudioSystem audio, World world)
    {
        if (_disposed) return;
        _feed.Advance(audio, world.Time.UnscaledTime, world.Time.UnscaledDeltaTime);
        // At most one sub-buffer frees up per device period, but a long frame may have let both go.
        for (var i = 0; i < 2 && Raylib.IsAudioStreamProcessed(_stream); i++)
        {
            _feed.TakeBlock(audio, _buffer);
            fixed (float* p = _buffer) Raylib.UpdateAudioStream(_stream, p, _feed.BlockFrames);
        }
        if (!_started)
        {
            Raylib.PlayAudioStream(_stream);
            _started = true;
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
