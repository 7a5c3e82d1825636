using Trovala.Engine.Audio;
using Trovala.Engine.Core;

namespace Trovala.Engine.Hosts;

public abstract partial class Host
{
    /// <summary>Output rate of the mixer; clips at other rates are resampled while mixing.</summary>
    public const int AudioSampleRate = 44100;

    // About 46 ms per device sub-buffer at 44.1 kHz: three 60 fps frames of slack before the device runs dry.
    private const int AudioBufferFrames = 2048;

    partial void InstallAudio()
    {
        var audio = OpenAudio(tryDevice: !IsHeadless && Options.AudioEnabled);
        World.Register(audio);
        World.AddSystem(audio);
    }

    /// <summary>
    /// The audio system a host installs: on the sound device when <paramref name="tryDevice"/> and one opens,
    /// otherwise (with one warning line when a device was tried) on the silent back end. Never throws for want
    /// of a device: the game runs on without sound.
    /// </summary>
    public static AudioSystem OpenAudio(bool tryDevice)
    {
        if (tryDevice)
        {
            var device = RaylibAudioOutput.TryOpen(AudioSampleRate, AudioBufferFrames, out var reason);
            if (device is not null) return new AudioSystem(device, AudioSampleRate);
            EngineLog.Warning($"Audio: {reason}; the game runs without sound.");
        }
        return new AudioSystem(new SilentAudioOutput(), AudioSampleRate);
    }
}
