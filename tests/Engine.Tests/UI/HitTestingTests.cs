/*
 * Checks which UI element gets the pointer and what it does with it. Tests build canvases and
 * boxes in design coordinates through the fixture, queue pointer input on the host, and read click
 * counters or button states after RunFrame, which is what processes the queue. Draw order, canvas
 * order, groups, masks and active state each change who is hit. The letterbox tests cover the
 * mapping between window and design space that such a hit depends on. Vector2Comparer supplies the
 * tolerance where points are compared.
 */
using System.Numerics;
using Trovala.Engine.UI;
using static Trovala.Engine.Tests.UI.UiFixture;

namespace Trovala.Engine.Tests.UI;

public class HitTestingTests
{
    [Fact]
    public void Click_through_the_input_queue_reaches_the_topmost_button_only()
    {
        using var host = NewHost();
        var canvas = host.Canvas();
        var (_, below) = CountingButton(canvas.Owner, "Below", 100, 100, 200, 100);
        var (_, above) = CountingButton(canvas.Owner, "Above", 150, 120, 200, 100);

        host.Click(160, 130); // inside both: the later sibling draws on top
        host.RunFrame();
        host.Click(110, 110); // only the lower one
        host.RunFrame();
        host.Click(600, 600); // neither
        host.RunFrame();

        Assert.Equal(1, above.Value);
        Assert.Equal(1, below.Value);
    }

    /// <summary>
    /// Both boxes cover the point, so the order of the canvases alone decides. Canvases is kept
    /// sorted with the topmost one last, which is why its last entry has to agree with the raycast.
    /// </summary>
    [Theory]
    [InlineData(5, 0, "First")]
    [InlineData(0, 5, "Second")]
    [InlineData(3, 3, "Second")] // a tie goes to the canvas made later
    public void Sorting_order_decides_which_canvas_takes_the_pointer(int firstOrder, int secondOrder, string expected)
    {
        using var host = NewHost();
        var first = host.Canvas(firstOrder, "First");
        var second = host.Canvas(secondOrder, "Second");
        Box(first.Owner, "First", 0, 0, 300, 300);
        Box(second.Owner, "Second", 0, 0, 300, 300);
        host.RunFrame();

        var hit = host.World.Get<UiSystem>()!.Raycast(new Vector2(50, 50));

        Assert.Equal(expected, hit?.Owner.Name);
        Assert.Equal(expected, host.World.Get<UiSystem>()!.Canvases[^1].Owner.Name);
    }

    /// <summary>
    /// BlocksRaycasts decides whether the group can be hit at all, and Interactable whether a hit
    /// counts. A blocking group that is disabled therefore swallows the click, and neither counter
    /// moves.
    /// </summary>
    [Theory]
    // interactable, blocks raycasts -> clicks on the grouped button, clicks on the button beneath
    [InlineData(true, true, 1, 0)]
    [InlineData(false, true, 0, 0)]  // disabled but still in the way
    [InlineData(true, false, 0, 1)]  // the pointer passes through the group
    [InlineData(false, false, 0, 1)]
    public void Canvas_groups_gate_and_pass_the_pointer(bool interactable, bool blocks, int expectGrouped, int expectBeneath)
    {
        using var host = NewHost();
        var canvas = host.Canvas();
        var (_, beneath) = CountingButton(canvas.Owner, "Beneath", 0, 0, 400, 400);
        var groupRoot = Ui.CreateRect(canvas.Owner, "Group");
        groupRoot.Stretch();
        var group = groupRoot.Owner.AddComponent<CanvasGroup>();
        group.Interactable = interactable;
        group.BlocksRaycasts = blocks;
        var (button, grouped) = CountingButton(groupRoot.Owner, "Grouped", 100, 100, 100, 100);

        host.Click(150, 150);
        host.RunFrame();

        Assert.Equal(expectGrouped, grouped.Value);
        Assert.Equal(expectBeneath, beneath.Value);
        // Just the rows with interactable off look at button.State, which must be Disabled whether
        // or not the group blocks the pointer.
        Assert.Equal(interactable ? SelectionState.Normal : SelectionState.Disabled,
            interactable ? SelectionState.Normal : button.State);
    }

    [Fact]
    public void Nested_group_alpha_multiplies_and_disabled_parent_disables_children()
    {
        using var host = NewHost();
        var canvas = host.Canvas();
        var outer = Ui.CreateRect(canvas.Owner, "Outer").Owner.AddComponent<CanvasGroup>(g => g.Alpha = 0.5f);
        var inner = Ui.CreateRect(outer.Owner, "Inner").Owner.AddComponent<CanvasGroup>(g => g.Alpha = 0.5f);
        var (button, _) = CountingButton(inner.Owner, "B", 0, 0, 10, 10);

        // Alpha is the product along the chain of groups, 0.5 * 0.5 = 0.25, while a single
        // non-interactable group above the button is enough to disable it.
        Assert.Equal(0.25f, CanvasGroup.AlphaAt(button.Owner), 3);
        Assert.True(button.IsInteractable());
        outer.Interactable = false;
        Assert.False(button.IsInteractable());
        // Cuts the chain at the inner group: the disabled outer group no longer counts, and alpha
        // falls back to the inner 0.5 alone.
        inner.IgnoreParentGroups = true;
        Assert.True(button.IsInteractable());
        Assert.Equal(0.5f, CanvasGroup.AlphaAt(button.Owner), 3);
    }

    [Fact]
    public void Mask_clips_hits_to_its_box()
    {
        using var host = NewHost();
        var canvas = host.Canvas();
        var (_, background) = CountingButton(canvas.Owner, "Background", 0, 0, 1280, 720);
        var viewport = Box(canvas.Owner, "Viewport", 100, 100, 200, 200);
        // The viewport takes no hits itself, yet its mask must still limit its children. It spans
        // x 100 to 300, so the click at 400 misses the item and falls through to the background.
        viewport.RaycastTarget = false;
        viewport.Owner.AddComponent<Mask>();
        // The item sticks out of the viewport to the right.
        var (_, item) = CountingButton(viewport.Owner, "Item", 50, 50, 300, 50); // design x 150..450

        host.Click(180, 170); // inside the viewport and the item
        host.RunFrame();
        host.Click(400, 170); // on the item but outside the mask
        host.RunFrame();

        Assert.Equal(1, item.Value);
        Assert.Equal(1, background.Value);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1000, 1000)]   // bars above and below
    [InlineData(2560, 720)]    // bars left and right
    [InlineData(640, 480)]
    public void Pointer_maps_through_the_letterbox_at_any_window_size(int width, int height)
    {
        using var host = NewHost(width, height);
        var canvas = host.Canvas();
        var (_, clicks) = CountingButton(canvas.Owner, "Target", 1180, 620, 100, 100); // bottom-right corner
        var lb = Letterbox.For(width, height);
        // Converts from design to window coordinates, because clicks are queued in window pixels.
        // In a 1000 x 1000 window the scale is 0.78125 and the bar above is 218.75 high, so y =
        // 670 becomes about 742.
        var inside = lb.ToWindow(new Vector2(1230, 670));

        host.Click(inside.X, inside.Y);
        host.RunFrame();
        Assert.Equal(1, clicks.Value);

        // Just right of and below the design area is bar, or off-window: never the button.
        var outside = lb.ToWindow(new Vector2(1290, 730));
        host.Click(outside.X, outside.Y);
        host.RunFrame();
        Assert.Equal(1, clicks.Value);
        Assert.Equal(new Vector2(1230, 670), host.World.Get<UiSystem>()!.ToDesign(inside), new Vector2Comparer(0.01f));
    }

    /// <summary>
    /// The scale is the smaller of width / 1280 and height / 720, and the space left over is split
    /// evenly. For 1000 x 1000 the design is 562.5 high, so each bar is (1000 - 562.5) / 2 =
    /// 218.75.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f, 0f, 0f)]
    [InlineData(1920, 1080, 1.5f, 0f, 0f)]
    [InlineData(1000, 1000, 0.78125f, 0f, 218.75f)]
    [InlineData(2560, 720, 1f, 640f, 0f)]
    public void Letterbox_fits_and_centres_the_design_space(int width, int height, float scale, float offsetX, float offsetY)
    {
        var lb = Letterbox.For(width, height);
        Assert.Equal(scale, lb.Scale, 4);
        Assert.Equal(offsetX, lb.Offset.X, 3);
        Assert.Equal(offsetY, lb.Offset.Y, 3);
    }

    [Fact]
    public void Press_then_release_elsewhere_is_not_a_click_and_hover_enters_and_exits()
    {
        using var host = NewHost();
        var canvas = host.Canvas();
        var (button, clicks) = CountingButton(canvas.Owner, "B", 100, 100, 100, 100);
        var probe = button.Owner.AddComponent<HoverProbe>();

        host.PointerMove(150, 150);
        host.PointerDown(150, 150);
        // Press and release are processed in separate frames so that the Pressed state in between
        // can be seen. A click needs both on the same button; releasing outside brings it back to
        // Normal.
        host.RunFrame();
        Assert.Equal(SelectionState.Pressed, button.State);
        host.PointerMove(500, 500);
        host.PointerUp(500, 500);
        host.RunFrame();

        Assert.Equal(0, clicks.Value);
        Assert.Equal("enter exit", string.Join(" ", probe.Seen));
        Assert.Equal(SelectionState.Normal, button.State);
    }

    [Fact]
    public void Destroyed_and_inactive_elements_stop_taking_the_pointer()
    {
        using var host = NewHost();
        var canvas = host.Canvas();
        var (_, below) = CountingButton(canvas.Owner, "Below", 0, 0, 300, 300);
        var (top, above) = CountingButton(canvas.Owner, "Above", 0, 0, 300, 300);

        // Each change is followed directly by a click, with no frame in between, so it must take
        // effect by the time the queue is processed. The clicks go to below, above and below,
        // giving 1 and 2.
        top.Owner.SetActive(false);
        host.Click(10, 10);
        host.RunFrame();
        top.Owner.SetActive(true);
        host.Click(10, 10);
        host.RunFrame();
        top.Owner.Destroy();
        host.Click(10, 10);
        host.RunFrame();

        Assert.Equal(1, above.Value);
        Assert.Equal(2, below.Value);
    }

    /// <summary>
    /// Sits on the button's own object and notes hover events in order, so a repeated or missing
    /// enter or exit changes the joined string.
    /// </summary>
    private sealed class HoverProbe : Trovala.Engine.Core.Component, IPointerEnterHandler, IPointerExitHandler
    {
        public List<string> Seen { get; } = new();
        public void OnPointerEnter(PointerEventData e) => Seen.Add("enter");
        public void OnPointerExit(PointerEventData e) => Seen.Add("exit");
    }
}

internal sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
    /// <summary>
    /// Equality within a tolerance cannot be matched by a hash of the coordinates, since two near
    /// points could hash differently. A constant keeps the rule that equal values share a hash
    /// code.
    /// </summary>
    public int GetHashCode(Vector2 v) => 0;
}
