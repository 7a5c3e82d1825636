using Trovala.Engine.Audio;
using Trovala.Engine.Core;

namespace Trovala.Audio.Music;

/// <summary>Hands its list of clips to the music mixer whenever its object is activated.</summary>
public sealed class MusicRequest : Component
{
    public AudioClip[] musicClips = [];

    protected override void OnActivated() => MusicMixer.Instance?.RequestMusic(musicClips);
}
