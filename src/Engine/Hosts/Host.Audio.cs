using Trovala.Engine.Audio;
using Trovala.Engine.Core;

namespace Trovala.Engine.Hosts;

public abstract partial class Host
{
    /// <summary>Output rate of the mixer; clips at other rates are resampled while mixing.</summary>
    public const int AudioSampleRate = 44100;

    // About 46 ms per sub-buffer at 44.1 kHz: three 60 fps frames of slack before the device runs dry.
    private const int AudioBufferFrames = 2048;

    partial void InstallAudio()
    {
        IAudioOutput output = new SilentAudioOutput();
        if (!IsHeadless && Options.AudioEnabled)
        {
            var device = RaylibAudioOutput.TryOpen(AudioSampleRate, AudioBufferFrames, out var reason);
            if (device is not null) output = device;
            else EngineLog.Warning($"Audio: {reason}; the game runs without sound.");
        }
        var audio = new AudioSystem(output, AudioSampleRate);
        World.Register(audio);
        World.AddSystem(audio);
    }
}
