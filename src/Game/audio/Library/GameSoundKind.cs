namespace Trovala.Audio.Library;

/// <summary>Where a game sound's asset lives: the music, interface-sound or effect folder.</summary>
public enum GameSoundKind
{
    Music,
    UISound,
    Sound,
}
