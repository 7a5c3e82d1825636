using Trovala.Engine.Audio;
using Trovala.Engine.UI;
using Trovala.Audio.Sources;

namespace Trovala.Toolkit.Popups;

/// <summary>The text popup: a title, a text, an optional action button and a close button.</summary>
public class TextPopup : BasicPopup
{
    public Label? m_TitleLabel;
    public Label? m_TextLabel;
    public Label? m_ButtonLabel;
    public Button? m_Button;
    public Button? m_CloseButton;

    public Action? onClickButton;
    public Action? onClose;

    /// <summary>
    /// Title and text; with the button enabled its label and a click listener calling <paramref name="buttonAction"/>
    /// (each call adds one more listener); the button shows only when enabled. The opening clip plays when given.
    /// </summary>
    public void SetupBox(string title, string text, bool buttonEnabled, Action? buttonAction, string buttonText, AudioClip? openingClip)
    {
        if (m_TitleLabel is not null) m_TitleLabel.Text = title;
        if (m_TextLabel is not null) m_TextLabel.Text = text;
        if (buttonEnabled)
        {
            if (m_ButtonLabel is not null) m_ButtonLabel.Text = buttonText;
            m_Button?.OnClick.AddListener(() => buttonAction?.Invoke());
        }
        m_Button?.Owner.SetActive(buttonEnabled);
        PlayOpeningClip(openingClip);
    }

    public void SetupBox(string title, string text, bool buttonEnabled, bool showClose, Action? buttonAction, string buttonText,
        AudioClip? openingClip)
    {
        m_CloseButton?.Owner.SetActive(showClose);
        SetupBox(title, text, buttonEnabled, buttonAction, buttonText, openingClip);
    }

    /// <summary>As the first form, the button calling <see cref="onClickButton"/> when one is set.</summary>
    public TextPopup SetupBox(string title, string text, bool buttonEnabled, string buttonText, AudioClip? openingClip)
    {
        SetupBox(title, text, buttonEnabled, () => onClickButton?.Invoke(), buttonText, openingClip);
        return this;
    }

    public TextPopup OnClickButton(Action? action)
    {
        onClickButton = action;
        return this;
    }

    public TextPopup OnClose(Action? action)
    {
        onClose = action;
        return this;
    }

    public override void ClosePopup()
    {
        onClose?.Invoke();
        base.ClosePopup();
    }

    /// <summary>For a confirm button wired on the scene object.</summary>
    public void OnConfirm() => ClosePopup();

    private void PlayOpeningClip(AudioClip? clip)
    {
        if (clip is null) return;
        (GetComponent<VOSource>() ?? AddComponent<VOSource>()).PlayVO(clip, true);
    }
}
