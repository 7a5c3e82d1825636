/*
 * Drives the toolkit's button, switch slider and toggle group through simulated pointer input and
 * checks what a player would see. Each test gets its own ToolkitWorld; Common and Switch place a
 * widget at known coordinates and attach listeners that record events. Input only shows in a
 * widget after frames have run, so each test queues pointer actions, advances with Frames or
 * Seconds, and then asserts.
 */
using System.Numerics;
using Trovala.Engine.Input;
using Trovala.Engine.UI;
using Trovala.Toolkit.Widgets;

namespace Trovala.Tests.Toolkit;

[Collection(ProcessSingletons.Name)]
public sealed class WidgetTests : IDisposable
{
    private readonly ToolkitWorld _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The button covers x 100 to 300 and y 100 to 180, so (150, 120) hits it and (900, 600)
    /// misses. The returned list is the one the listeners keep filling, so it can be read after
    /// later input.
    /// </summary>
    private CommonButton Common(out List<string> events)
    {
        var image = Ui.CreateImage(_t.Canvas(), "Play");
        image.RectTransform.PlaceTopLeft(new Vector2(100, 100), new Vector2(200, 80));
        var button = image.Owner.AddComponent<CommonButton>();
        var log = new List<string>();
        button.m_OnHover.AddListener(() => log.Add("hover"));
        button.OnClick.AddListener(() => log.Add("click"));
        events = log;
        _t.Frames();
        return button;
    }

    [Fact]
    public void A_common_button_dims_on_hover_and_press_and_clicks_on_press()
    {
        var button = Common(out var events);
        var group = button.m_CanvasGroup!;
        _t.Host.PointerMove(150, 120);
        // The hover change is a fade: still under way after 0.15 seconds and finished by 0.35.
        _t.Seconds(0.15);
        Assert.InRange(group.Alpha, 0.8f, 0.9f);
        _t.Seconds(0.2);
        Assert.Equal(CommonButton.OnHoverAlpha, group.Alpha, 3);

        _t.Host.PointerDown(150, 120);
        _t.Frames();
        // A press takes effect at once, without a fade, and the click is already recorded before
        // the pointer goes up.
        Assert.Equal(CommonButton.OnClickAlpha, group.Alpha);
        Assert.Equal(["hover", "click"], events);
        _t.Host.PointerUp(150, 120);
        _t.Frames();
        // The pointer is still over the button on release, so the alpha returns to the hover level
        // and not to 1.
        Assert.Equal(CommonButton.OnHoverAlpha, group.Alpha, 3);

        _t.Host.PointerMove(900, 600);
        _t.Seconds(0.35);
        Assert.Equal(1f, group.Alpha, 3);
        button.Owner.SetActive(false);
        Assert.Equal(1f, group.Alpha);
    }

    [Fact]
    public void A_secondary_pointer_button_neither_dims_nor_clicks()
    {
        var button = Common(out var events);
        // The events go straight into the input queue with pointer button 1, the secondary one, in
        // place of the host's helper calls.
        _t.World.Input.QueuePointer(new PointerEvent(PointerKind.Down, new Vector2(150, 120), 1));
        _t.World.Input.QueuePointer(new PointerEvent(PointerKind.Up, new Vector2(150, 120), 1));
        _t.Frames();
        Assert.DoesNotContain("click", events);
        Assert.NotEqual(CommonButton.OnClickAlpha, button.m_CanvasGroup!.Alpha);
    }

    private (Slider Slider, List<float> Changes) Switch()
    {
        var slider = Ui.CreateSlider(_t.Canvas(), "Sound", null, null, null, new Vector2(200, 40));
        slider.RectTransform.PlaceTopLeft(new Vector2(100, 300), new Vector2(200, 40));
        slider.Owner.AddComponent<ToggleSlider>();
        var changes = new List<float>();
        slider.OnValueChanged.AddListener(changes.Add);
        _t.Frames();
        return (slider, changes);
    }

    [Fact]
    public void A_switch_slider_flips_end_to_end_on_a_tap_and_a_press_alone_moves_nothing()
    {
        var (slider, changes) = Switch();
        _t.Host.PointerMove(150, 320);
        _t.Host.PointerDown(150, 320);
        _t.Frames();
        // The press lands a quarter of the way along the track, yet the value must stay 0 until
        // release.
        Assert.Equal(0f, slider.Value);
        _t.Host.PointerUp(150, 320);
        _t.Frames();
        Assert.Equal(1f, slider.Value);
        _t.Host.Click(150, 320);
        _t.Frames();
        // The exact list shows that each tap raises one change and that no in-between value is
        // reported.
        Assert.Equal([1f, 0f], changes);
    }

    [Fact]
    public void A_switch_slider_can_still_be_dragged()
    {
        var (slider, _) = Switch();
        _t.Host.PointerMove(110, 320);
        _t.Host.PointerDown(110, 320);
        _t.Host.PointerMove(200, 320);
        _t.Host.PointerUp(200, 320);
        _t.Frames();
        // x = 200 is the middle of a track running from 100 to 300. The value follows that
        // position, not the 90 units travelled, which would give 0.45, and the release does not
        // flip it.
        Assert.Equal(0.5f, slider.Value, 2);
    }

    [Fact]
    public void A_common_toggle_group_brings_a_plain_toggle_group()
    {
        var group = _t.World.CreateObject("Tabs").AddComponent<CommonToggleGroup>();
        // Only CommonToggleGroup was added, so the ToggleGroup on the same object must have come
        // with it.
        Assert.Same(group.Owner.GetComponent<ToggleGroup>(), group.Group);
    }
}
