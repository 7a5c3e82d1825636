using Trovala.Engine.Audio;
using Trovala.Engine.Core;

namespace Trovala.Audio.Music;

/// <summary>Variations of one piece, from the plainest to the fullest; asks for one by index or by progress, in phase.</summary>
public sealed class MusicTrack : Component
{
    public AudioClip[] layerClips = [];

    public static MusicTrack? Instance { get; private set; }

    public static void ResetInstance() => Instance = null;

    protected override void OnCreated() => Instance = this;

    protected override void OnTeardown()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void PlayLayer(int index)
    {
        if (layerClips.Length == 0) return;
        SoundManager.Instance?.PlayMusic(layerClips[Math.Clamp(index, 0, layerClips.Length - 1)], true);
    }

    public void PlayFinalLayer()
    {
        if (layerClips.Length == 0) return;
        SoundManager.Instance?.PlayMusic(layerClips[^1], true);
    }

    /// <summary>Progress from 0 to 1 picks the variation (count - 1) x progress, truncated; it is not clamped.</summary>
    public void PlayLayerForProgress(float progress)
    {
        if (layerClips.Length == 0) return;
        var index = (int)((layerClips.Length - 1) * progress);
        if (index < 0 || index >= layerClips.Length)
            throw new ArgumentOutOfRangeException(nameof(progress), "The progress must lie between 0 and 1.");
        SoundManager.Instance?.PlayMusic(layerClips[index], true);
    }
}
