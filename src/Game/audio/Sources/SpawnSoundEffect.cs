using Trovala.Engine.Audio;
using Trovala.Engine.Core;

namespace Trovala.Audio.Sources;

/// <summary>
/// Plays its object's clip when activated, but only on the right-hand side of the view: objects spawned on
/// the left (behind the camera's centre) stay silent.
/// </summary>
public sealed class SpawnSoundEffect : Component
{
    /// <summary>The horizontal world position of the view's centre: the middle of the 1280-unit design width.</summary>
    public static Func<float> MainCameraX { get; set; } = static () => 640f;

    private AudioSource m_Source = null!;
    private bool m_PlayPending;

    public AudioSource Source => m_Source;

    protected override void OnCreated() => m_Source = GetComponent<AudioSource>() ?? AddComponent<AudioSource>();

    protected override void OnActivated()
    {
        SoundManager.OnSFXChanged += OnSFXChanged;
        if (!SoundManager.EffectsOn || Transform.Position.X <= MainCameraX()) return;
        // A source added after this component comes back after it; the play then waits for the next tick.
        if (m_Source.IsActiveAndEnabled) m_Source.Play();
        else m_PlayPending = true;
    }

    protected override void OnTick(float deltaTime)
    {
        if (!m_PlayPending) return;
        m_PlayPending = false;
        if (SoundManager.EffectsOn) m_Source.Play();
    }

    protected override void OnDeactivated()
    {
        SoundManager.OnSFXChanged -= OnSFXChanged;
        m_PlayPending = false;
    }

    private void OnSFXChanged(bool sfxEnabled)
    {
        if (!sfxEnabled) m_Source.Stop();
    }
}
