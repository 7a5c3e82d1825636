using Trovala.Engine.Audio;
using Trovala.Engine.Core;
using Trovala.Engine.UI;
using Trovala.Audio.Families;

namespace Trovala.Audio.Sources;

/// <summary>
/// Gives its object's button a click sound, a clip set on it or one looked up once in the running machine's
/// sound table by key, played by one of three strategies chosen at creation: looping, stopping with the button
/// (<see cref="m_DontPlayOutsideOfButton"/>), or outliving it. The button must be on the object before this
/// component is added: the click listener is attached once, at creation.
/// </summary>
public sealed class AudioButton : Component, IAudioButton
{
    public AudioClip? m_ButtonClickSound;
    public string m_ButtonDictionaryKey = "";
    public bool m_LoopSound;
    public bool m_DontPlayOutsideOfButton;

    private VOSource m_AudioSource = null!;
    private Button? m_Button;
    private ButtonAudioPlayStrategy m_PlayStrategy = null!;

    public ButtonAudioPlayStrategy PlayStrategy => m_PlayStrategy;

    protected override void OnCreated()
    {
        m_AudioSource = GetComponent<VOSource>() ?? AddComponent<VOSource>();
        m_Button = GetComponent<Button>();
        m_PlayStrategy = m_LoopSound ? new LoopingSoundPlayStrategy(this)
            : m_DontPlayOutsideOfButton ? new SoundPlayStrategy(this)
            : new OneTimeSoundPlayStrategy(this);
        m_Button?.OnClick.AddListener(OnButtonClicked);
    }

    protected override void OnTeardown() => m_Button?.OnClick.RemoveListener(OnButtonClicked);

    private void OnButtonClicked() => m_PlayStrategy.PlaySound(ClickSound);

    /// <summary>The click clip; a machine key is looked up on first use and the clip found is kept.</summary>
    public AudioClip? ClickSound
    {
        get
        {
            if (m_ButtonClickSound is null && !string.IsNullOrEmpty(m_ButtonDictionaryKey) && MachineSounds.GetInstance() is { } machine)
            {
                try
                {
                    m_ButtonClickSound = machine.GetSoundByKey(m_ButtonDictionaryKey);
                }
                catch (Exception e)
                {
                    EngineLog.Error($"Button sound '{m_ButtonDictionaryKey}' could not be looked up: {e.GetType().Name}: {e.Message}");
                }
            }
            return m_ButtonClickSound;
        }
    }

    public VOSource GetAudioSource() => m_AudioSource;

    public abstract class ButtonAudioPlayStrategy(IAudioButton audioButton)
    {
        protected IAudioButton m_AudioButton = audioButton;

        public abstract void PlaySound(AudioClip? clip);
    }

    /// <summary>Repeats the click sound back to back, once per clip length.</summary>
    public sealed class LoopingSoundPlayStrategy(IAudioButton audioButton) : ButtonAudioPlayStrategy(audioButton)
    {
        // A period of 0 would restart the clip on every frame; a continuous loop repeats at the clip's length.
        public override void PlaySound(AudioClip? clip) =>
            m_AudioButton.GetAudioSource().PlayLoopDelayVO(clip, true, clip?.Length ?? 0f);
    }

    /// <summary>Plays on the button's own source, so the sound stops when the button's object is deactivated.</summary>
    public sealed class SoundPlayStrategy(IAudioButton audioButton) : ButtonAudioPlayStrategy(audioButton)
    {
        public override void PlaySound(AudioClip? clip) => m_AudioButton.GetAudioSource().PlayVO(clip, true, 1f);
    }

    /// <summary>Plays on a temporary object, so the sound outlives the button.</summary>
    public sealed class OneTimeSoundPlayStrategy(IAudioButton audioButton) : ButtonAudioPlayStrategy(audioButton)
    {
        public override void PlaySound(AudioClip? clip) => m_AudioButton.GetAudioSource().PlayAndDispose(clip);
    }
}
