namespace Trovala.Audio.Sources;

/// <summary>What a button play strategy needs of its button: the voice-over source the click plays on.</summary>
public interface IAudioButton
{
    VOSource GetAudioSource();
}
