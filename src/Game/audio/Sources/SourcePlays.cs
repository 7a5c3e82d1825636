using Trovala.Engine.Audio;

namespace Trovala.Audio.Sources;

/// <summary>The plays that the voice-over source and the chattering button share, on a given audio source.</summary>
internal static class SourcePlays
{
    /// <summary>A play goes ahead with a clip, effects on, and either force or a source that is free.</summary>
    public static bool MayPlay(AudioSource source, AudioClip? clip, bool force) =>
        clip is not null && (force || !source.IsPlaying) && SoundManager.EffectsOn;

    public static void AtEffectVolume(AudioSource source, AudioClip? clip, bool force, float? pitch, bool loop)
    {
        if (!MayPlay(source, clip, force)) return;
        source.Volume = SoundManager.EffectVolume;
        source.Clip = clip;
        source.Loop = loop;
        if (pitch is { } p) source.Pitch = p;
        source.Play();
    }

    public static void OneShot(AudioSource source, AudioClip? clip, bool force)
    {
        if (!MayPlay(source, clip, force)) return;
        source.PlayOneShot(clip);
    }

    public static void Delayed(AudioSource source, AudioClip? clip, bool force, float delay, bool loop)
    {
        if (!MayPlay(source, clip, force)) return;
        source.Volume = SoundManager.EffectVolume;
        source.Clip = clip;
        source.Loop = loop;
        source.PlayDelayed(delay);
    }
}
