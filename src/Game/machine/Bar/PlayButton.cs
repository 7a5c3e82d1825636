using Trovala.Engine.Core;
using Trovala.Engine.UI;
using Trovala.Shell;

namespace Trovala.Machine.Bar;

/// <summary>
/// One play button of the user bar. A click turns into one bus event (the subclass's); the bar alone decides,
/// and shows and enables the buttons by their <see cref="m_ButtonType"/>.
/// </summary>
public class PlayButton : Component
{
    public PlayButtonType m_ButtonType;

    /// <summary>False when a press widget on the object decides what a click is (a long press is no click).</summary>
    public bool m_ClickFromButton = true;

    private Button? _button;

    protected override void OnCreated()
    {
        if (!m_ClickFromButton) return;
        _button = GetComponent<Button>();
        _button?.OnClick.AddListener(OnClicked);
    }

    protected override void OnTeardown() => _button?.OnClick.RemoveListener(OnClicked);

    public virtual void OnClicked() { }

    /// <summary>Clickable only with both the interactable flag and raycast blocking set on its own group.</summary>
    public void ChangeButtonState(bool state)
    {
        var group = GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();
        group.Interactable = state;
        group.BlocksRaycasts = state;
    }

    public bool IsClickable => GetComponent<CanvasGroup>() is not { } g || (g.Interactable && g.BlocksRaycasts);

    public void ChangeInteractableState(PlayButtonType t) => ChangeButtonState(t == m_ButtonType);

    public void ChangeInteractableState(bool state) => ChangeButtonState(state);

    public void ChangeActiveState(PlayButtonType t) => Owner.SetActive(t == m_ButtonType);

    public void ChangeActiveState(bool state) => Owner.SetActive(state);
}
