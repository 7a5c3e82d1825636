namespace Trovala.Machine.Effects;

/// <summary>A reusable animation of an effect object: a blink or a pulse.</summary>
public interface IGenericEffect
{
    void Stop();

    bool IsPlaying();

    void Play();
}
