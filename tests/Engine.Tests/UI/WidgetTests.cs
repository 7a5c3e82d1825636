/*
 * Runs buttons, toggles, sliders, scroll lists, masks, alerts and UI events without a real
 * display. The widget tests build their tree under the canvas of a fresh host, queue pointer input
 * on that host and then run a frame. Widget state is read after the frame, so an assert placed
 * between the input and RunFrame would see the old state. Positions are measured from the top left
 * with y growing downward, and the expected numbers follow from the rectangles set up in each
 * test. The two drawing tests read counters on the NullRenderer, and the listener test calls
 * UiEvent directly.
 */
using System.Numerics;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;
using Trovala.Engine.UI;
using static Trovala.Engine.Tests.UI.UiFixture;

namespace Trovala.Engine.Tests.UI;

public class WidgetTests
{
    [Fact]
    public void Button_clicks_only_while_interactable_and_tints_by_state()
    {
        using var host = NewHost();
        var canvas = host.Canvas();
        // The button covers 0 to 100 on both axes, so a click at (50, 50) lands in its middle.
        var (button, clicks) = CountingButton(canvas.Owner, "B", 0, 0, 100, 100);
        var image = button.Owner.GetComponent<Image>()!;

        host.Click(50, 50);
        host.RunFrame();
        button.Interactable = false;
        host.Click(50, 50);
        // The tint is compared for exact equality below, so enough frames run first for a gradual
        // change to have ended.
        host.RunFrames(20);

        // The second click comes after Interactable is cleared, so the count stays at 1.
        Assert.Equal(1, clicks.Value);
        Assert.Equal(SelectionState.Disabled, button.State);
        Assert.Equal(button.Colors.Disabled, image.StateTint);
        Assert.Equal(Color.White, image.Color); // the state tint never overwrites the colour a tween drives
    }

    [Fact]
    public void Toggles_in_a_group_keep_one_on()
    {
        using var host = NewHost();
        var canvas = host.Canvas();
        var group = canvas.Owner.AddComponent<ToggleGroup>();
        var toggles = new List<Toggle>();
        // Passing i == 0 as the initial state starts the group with exactly one toggle on.
        for (var i = 0; i < 3; i++)
            toggles.Add(Ui.CreateToggle(canvas.Owner, "T" + i, null, null, new Vector2(50, 50), i == 0, group));
        // The toggles span x 0-50, 100-150 and 200-250, so a click at (125, 25) is the centre of
        // the second one.
        for (var i = 0; i < 3; i++) toggles[i].RectTransform.PlaceTopLeft(new Vector2(i * 100, 0), new Vector2(50, 50));
        var changes = new List<string>();
        toggles[1].OnValueChanged.AddListener(v => changes.Add("1:" + v));

        host.Click(125, 25); // second on, first off
        host.RunFrame();
        Assert.Equal([false, true, false], toggles.Select(t => t.IsOn));
        host.Click(125, 25); // clicking the one that is on keeps it on
        host.RunFrame();
        Assert.True(toggles[1].IsOn);
        // Until this is set, the group refuses to switch its last active toggle off; afterwards
        // the same click leaves no toggle active.
        group.AllowSwitchOff = true;
        host.Click(125, 25);
        host.RunFrame();

        Assert.Null(group.ActiveToggle);
        // Three clicks give two entries, because the second click changed nothing and so raised no
        // event.
        Assert.Equal(["1:True", "1:False"], changes);
        Assert.False(toggles[1].Checkmark!.Enabled);
    }

    [Fact]
    public void Slider_follows_press_and_drag_and_moves_its_fill()
    {
        using var host = NewHost();
        var canvas = host.Canvas();
        var slider = Ui.CreateSlider(canvas.Owner, "S", null, null, null, new Vector2(400, 20), 0, 100, 0);
        // The track runs from x = 100 to x = 500, so the value is (x - 100) / 400 of the 0 to 100
        // range.
        slider.RectTransform.PlaceTopLeft(new Vector2(100, 100), new Vector2(400, 20));
        slider.WholeNumbers = true;
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);

        host.PointerMove(200, 110);
        host.PointerDown(200, 110); // a quarter along
        host.RunFrame();
        Assert.Equal(25, slider.Value);
        // (400 - 100) / 400 is 0.75, giving 75; the small vertical shift does not matter.
        host.PointerMove(400, 112);
        host.RunFrame();
        host.PointerMove(900, 112); // past the end clamps
        host.PointerUp(900, 112);
        host.RunFrame();

        Assert.Equal(100, slider.Value);
        // Three values for press, drag and clamped drag: the release at the same point adds no
        // duplicate notification.
        Assert.Equal([25f, 75f, 100f], seen);
        Assert.Equal(new Vector2(1, 1), slider.FillRect!.AnchorMax);
    }

    [Fact]
    public void Scroll_list_drags_and_wheels_within_bounds_and_a_drag_is_not_a_click()
    {
        using var host = NewHost();
        var canvas = host.Canvas();
        // Content 1000 high in a view 200 high leaves 800 to scroll.
        var list = Ui.CreateScrollList(canvas.Owner, "List", new Vector2(300, 200), 1000);
        list.RectTransform.PlaceTopLeft(new Vector2(100, 100), new Vector2(300, 200));
        // With inertia on, the content could keep moving after the release and the exact positions
        // below would not hold.
        list.Inertia = false;
        var (_, itemClicks) = CountingButton(list.Content!.Owner, "Item", 0, 0, 300, 80);

        host.PointerMove(200, 250);
        host.PointerDown(200, 250);
        host.RunFrame();
        host.PointerMove(200, 150); // drag up by 100
        host.RunFrame();
        host.PointerUp(200, 150);
        host.RunFrame();
        // The content's top starts at 100, level with the view, and the drag of 100 takes it to 0,
        // so the difference is 100.
        Assert.Equal(100, 100 - list.Content.WorldRect.Y, 1);

        host.Scroll(200, 200, -100); // far past the end: clamped to the bottom
        host.RunFrame();
        // At the end of the range the content's bottom meets the view's bottom, 100 + 200 = 300.
        Assert.Equal(300, list.Content.WorldRect.Bottom, 1);
        Assert.Equal(1, list.NormalizedPosition.Y, 3);
        host.Scroll(200, 200, 100);
        host.RunFrame();
        Assert.Equal(100, list.Content.WorldRect.Y, 1);

        host.PointerMove(200, 120);
        // The press, the 60 of travel and the release are queued for a single frame, and the
        // travel alone must turn the press into a drag, so no click is counted.
        host.PointerDown(200, 120);
        host.PointerMove(200, 180); // a drag starting on the item
        host.PointerUp(200, 180);
        host.RunFrame();
        Assert.Equal(0, itemClicks.Value);
        // The same starting point without travel does click, which shows the item was reachable
        // and that the drag suppressed the earlier click.
        host.Click(200, 120);
        host.RunFrame();
        Assert.Equal(1, itemClicks.Value);
    }

    [Fact]
    public void A_hidden_mask_backdrop_is_not_drawn_but_still_takes_drags()
    {
        using var host = NewHost();
        var list = Ui.CreateScrollList(host.Canvas().Owner, "List", new Vector2(300, 200), 1000);
        list.RectTransform.PlaceTopLeft(new Vector2(0, 0), new Vector2(300, 200));
        list.Inertia = false;
        // Only the mask's own graphic is hidden; the object must stay a pointer target, or the
        // drag below would find nothing to grab.
        list.Owner.GetComponent<Mask>()!.ShowGraphic = false;
        var renderer = (NullRenderer)host.Renderer!;
        renderer.ResetCounts();

        host.PointerMove(150, 150);
        host.PointerDown(150, 150);
        host.RunFrame();
        host.PointerMove(150, 50);
        host.PointerUp(150, 50);
        host.RunFrame();

        Assert.Equal(0, renderer.ImageDraws);
        // The pointer rises from 150 to 50, so the content's top moves from 0 to -100.
        Assert.Equal(-100, list.Content!.WorldRect.Y, 1);
    }

    [Fact]
    public void Alert_is_modal_and_calls_back_after_its_button()
    {
        using var host = NewHost();
        var canvas = host.Canvas();
        // This button fills the area behind the alerts, so it counts a click that the alert lets
        // through.
        var (_, under) = CountingButton(canvas.Owner, "Under", 0, 0, 1280, 720);
        var alerts = host.World.Require<AlertService>();
        var closed = new List<string>();
        alerts.Show("Atenção", "Sem conexão com o servidor.", "OK", () => closed.Add("first"));
        // The second alert waits its turn: the title stays that of the first until its button is
        // clicked.
        alerts.Show("Segundo", "Outro aviso.", "Fechar", () => closed.Add("second"));
        host.RunFrame();

        host.Click(100, 100); // on the dimmed backdrop
        host.RunFrame();
        Assert.Equal(0, under.Value);
        Assert.Equal("Atenção", alerts.CurrentTitle);

        // The centre is taken once and used for both alerts, which relies on their buttons being
        // in the same place.
        var centre = alerts.CurrentButton!.RectTransform.WorldRect.Center;
        host.Click(centre.X, centre.Y);
        host.RunFrame();
        Assert.Equal(["first"], closed);
        Assert.Equal("Segundo", alerts.CurrentTitle);
        host.Click(centre.X, centre.Y);
        host.RunFrame();

        Assert.Equal(["first", "second"], closed);
        Assert.False(alerts.IsShowing);
        // This is the point that was blocked before; with both alerts closed, the click reaches
        // the button underneath.
        host.Click(100, 100);
        host.RunFrame();
        Assert.Equal(1, under.Value);
    }

    [Fact]
    public void Headless_frames_walk_the_draw_list_in_order_with_balanced_clips()
    {
        using var host = NewHost();
        var canvas = host.Canvas();
        var atlas = DefaultSprites.Atlas;
        var view = Box(canvas.Owner, "View", 0, 0, 200, 200);
        view.Owner.AddComponent<Mask>();
        Box(view.Owner, "A", 0, 0, 10, 10).Sprite = atlas.Get(DefaultSprites.White);
        // The text has nine characters, one of them a space, hence the eight glyph draws expected
        // below.
        var label = Ui.CreateLabel(canvas.Owner, "L", "Olá, você", 20);
        label.RectTransform.PlaceTopLeft(Vector2.Zero, new Vector2(300, 40));
        var renderer = (NullRenderer)host.Renderer!;

        renderer.ResetCounts();
        host.RunFrame();

        Assert.Equal(2, renderer.ImageDraws);     // the viewport and its child
        Assert.Equal(8, renderer.GlyphDraws);     // spaces draw nothing
        // A depth of zero after the frame means the clip opened for the mask was closed again.
        Assert.Equal(0, renderer.ClipDepth);
        var group = canvas.Owner.AddComponent<CanvasGroup>();
        // The group sits on the canvas root, so zero alpha removes the draws of the whole tree,
        // both images and glyphs.
        group.Alpha = 0;
        renderer.ResetCounts();
        host.RunFrame();
        Assert.Equal(0, renderer.ImageDraws + renderer.GlyphDraws);
    }

    [Fact]
    public void A_unique_listener_added_again_runs_once_per_click_and_after_the_others()
    {
        var calls = new List<string>();
        void Open() => calls.Add("open");
        var click = new UiEvent();
        click.AddUniqueListener(Open);
        click.AddListener(() => calls.Add("sound"));
        // Adding Open again moves it to the end instead of keeping its first place: open, sound
        // becomes sound, open.
        click.AddUniqueListener(Open);   // the form's set-up ran a second time
        click.Invoke();
        Assert.Equal(["sound", "open"], calls);

        var changed = new UiEvent<int>();
        var seen = new List<int>();
        changed.AddUniqueListener(seen.Add);
        // Each conversion of seen.Add makes a delegate, but delegates with the same target and
        // method compare equal, so this counts as the same listener.
        changed.AddUniqueListener(seen.Add);
        changed.Invoke(7);
        Assert.Equal([7], seen);
        Assert.Equal(1, changed.ListenerCount);
    }
}
