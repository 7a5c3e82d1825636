/*
 * Checks when a long-press button reports a long press, a short press or neither, by driving a
 * simulated pointer and clock. The constructor places one button, attaches the component and
 * connects three counters. Each test then presses, lets time pass, releases and compares the
 * counts.
 */
using System.Numerics;
using Trovala.Engine.UI;
using Trovala.Toolkit.Widgets;

namespace Trovala.Tests.Toolkit;

[Collection(ProcessSingletons.Name)]
public sealed class LongPressTests : IDisposable
{
    private readonly ToolkitWorld _t = new();
    private readonly UILongPressButton _press;
    private int _long, _short, _clicks;

    public LongPressTests()
    {
        var button = Ui.CreateButton(_t.Canvas(), "Bet", null, "Aposta", new Vector2(200, 80));
        button.RectTransform.PlaceTopLeft(new Vector2(100, 100), new Vector2(200, 80));
        _press = button.Owner.AddComponent<UILongPressButton>();
        _press.onLongPress.AddListener(() => _long++);
        _press.onShortPress.AddListener(() => _short++);
        button.OnClick.AddListener(() => _clicks++);
        // Runs a frame so that the component and layout are ready before any input.
        _t.Frames();
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The button covers 100 to 300 across and 100 to 180 down, so (200, 140) is its centre.
    /// </summary>
    private void Down() { _t.Host.PointerMove(200, 140); _t.Host.PointerDown(200, 140); }
    private void Up(float x = 200, float y = 140) => _t.Host.PointerUp(x, y);

    [Fact]
    public void A_press_held_past_the_threshold_is_one_long_press_and_no_short_one()
    {
        Down();
        // 1.9 seconds is too short and 2.1 is enough. The long press also raises the button's
        // click once, and holding on for 3 more seconds adds nothing.
        _t.Seconds(1.9);
        Assert.Equal(0, _long);
        _t.Seconds(0.2);
        Assert.Equal((1, 1), (_long, _clicks));
        _t.Seconds(3);
        Up();
        _t.Frames();
        Assert.Equal((1, 0), (_long, _short));
        // Releasing over the button still completes the button's own click.
        Assert.Equal(2, _clicks);
    }

    [Fact]
    public void A_quick_press_is_a_short_press()
    {
        Down();
        _t.Seconds(0.5);
        Up();
        // Waits beyond the threshold to show that the release has stopped the timer.
        _t.Seconds(2.5);
        Assert.Equal((0, 1), (_long, _short));
    }

    [Fact]
    public void A_press_that_leaves_the_button_gives_neither()
    {
        Down();
        _t.Seconds(0.5);
        // This point is outside the button, so the press is dropped although the pointer is still
        // down.
        _t.Host.PointerMove(700, 600);
        _t.Frames();
        Up(700, 600);
        _t.Seconds(2.5);
        Assert.Equal((0, 0, 0), (_long, _short, _clicks));
    }

    [Fact]
    public void A_disabled_button_gives_no_short_press()
    {
        _press.Button.Interactable = false;
        Down();
        _t.Frames(3);
        Up();
        _t.Frames();
        Assert.Equal(0, _short);
    }

    [Fact]
    public void The_threshold_runs_on_game_time()
    {
        // At half speed 2.5 seconds are 1.25 of game time, below the threshold, and 4.1 seconds
        // are 2.05, just past it.
        _t.World.Time.TimeScale = 0.5f;
        Down();
        _t.Seconds(2.5);
        Assert.Equal(0, _long);
        _t.Seconds(1.6);
        Assert.Equal(1, _long);
    }
}
