using Trovala.Engine.Core;
using Trovala.Engine.UI;

namespace Trovala.Toolkit.Widgets;

/// <summary>
/// The slider of its object used as an on/off switch: a press does not move the handle, a tap (a release that
/// ends no drag) flips it to the other end and notifies, and a drag still moves it.
/// </summary>
public sealed class ToggleSlider : Component, IPointerUpHandler
{
    private Slider? m_Slider;

    public Slider Slider => m_Slider ??= GetComponent<Slider>() ?? AddComponent<Slider>();

    protected override void OnCreated() => Slider.MoveToPointerOnPress = false;

    public void OnPointerUp(PointerEventData e)
    {
        // The slider's own release handling has run by now: it sits before this component on the object.
        if (e.IsDragging || e.Button != 0) return;
        var slider = Slider;
        // A switch that is switched off stays as it is.
        if (!slider.IsInteractable()) return;
        slider.Value = slider.Value < slider.Max ? slider.Max : slider.Min;
    }
}
