using Trovala.Engine.Core;

namespace Trovala.Engine.Audio;

/// <summary>
/// Where the mix goes. Once a frame the audio system asks its output to pull as many samples as it needs
/// through <see cref="AudioSystem.Render"/>; the device output pulls what the device has consumed, the silent
/// output what the world's real-time clock says has passed.
/// </summary>
public interface IAudioOutput : IDisposable
{
    string Name { get; }

    /// <summary>True when nothing reaches a speaker.</summary>
    bool IsSilent { get; }

    void Pump(AudioSystem audio, World world);
}
