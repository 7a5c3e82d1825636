namespace Trovala.Engine.UI;

/// <summary>A clickable widget: <see cref="OnClick"/> fires when a press and release land on it while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData e)
    {
        if (e.Button != 0 || !IsInteractable()) return;
        OnClick.Invoke();
    }
}
