using Trovala.Engine.Core;

namespace Trovala.Framework.Sounds;

/// <summary>
/// Plays one sound at a time for a sound agent: the link to the audio back end. The component
/// makes one helper per agent through its factory; <see cref="MemorySoundAgentHelper"/> is the silent one.
/// </summary>
public interface ISoundAgentHelper : IDisposable
{
    bool IsPlaying { get; }

    /// <summary>Seconds of the current asset.</summary>
    float Length { get; }

    /// <summary>Playback position in seconds.</summary>
    float Time { get; set; }

    bool Mute { get; set; }
    bool Loop { get; set; }
    int Priority { get; set; }
    float Volume { get; set; }
    float Pitch { get; set; }
    float PanStereo { get; set; }
    float SpatialBlend { get; set; }
    float MaxDistance { get; set; }
    float DopplerLevel { get; set; }

    void Play(float fadeInSeconds);
    void Stop(float fadeOutSeconds);
    void Pause(float fadeOutSeconds);
    void Resume(float fadeInSeconds);

    /// <summary>Forgets the asset and returns to the defaults.</summary>
    void Reset();

    /// <summary>Takes the loaded asset; false when it is not something this back end can play.</summary>
    bool SetSoundAsset(object soundAsset);

    /// <summary>Follows a scene object (null for none).</summary>
    void SetBindingObject(SceneObject? bindingObject);

    /// <summary>Advances fades and playback by real seconds.</summary>
    void Update(float realElapseSeconds);
}
