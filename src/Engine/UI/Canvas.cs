using System.Numerics;
using Trovala.Engine.Core;

namespace Trovala.Engine.UI;

/// <summary>
/// The root of a UI tree drawn in design space (1280x720). Canvases draw in ascending
/// <see cref="SortingOrder"/>, ties in the order they were created; the pointer hits the last-drawn first. A
/// canvas nested in another tree draws as part of that tree unless <see cref="OverrideSorting"/> is set.
/// </summary>
public sealed class Canvas : Component
{
    private static int _sequence;
    private int _sortingOrder;

    public int SortingOrder
    {
        get => _sortingOrder;
        set { if (_sortingOrder != value) { _sortingOrder = value; if (Owner is not null) UiSystem.MarkDirty(World); } }
    }

    public bool OverrideSorting { get; set; }

    /// <summary>
    /// Set while the canvas cannot be seen (the form manager sets it on a form fully covered by an opaque one):
    /// it and the canvases inside it are neither laid out nor drawn, but keep their state, logic and pointer
    /// hits; the frame after it is cleared they draw again.
    /// </summary>
    public bool Culled { get; set; }

    /// <summary>
    /// The design-space box this canvas paints fully opaque, when it has one: the largest untinted, unfaded,
    /// upright image of an opaque sprite (or a flat colour) drawn in it outside any mask. A dimmed backdrop
    /// (alpha below 255) or a canvas still fading in has none.
    /// </summary>
    public bool TryGetOpaqueRect(out Trovala.Engine.Rendering.RectF rect)
    {
        rect = default;
        return World.Get<UiSystem>() is { } ui && ui.TryGetOpaqueRect(this, out rect);
    }

    internal int Sequence { get; private set; }

    public RectTransform RectTransform => RectTransform.Of(Owner);

    /// <summary>True for a canvas whose own draw list this is (a root, or a nested one that sorts by itself).</summary>
    internal bool IsRoot => OverrideSorting || Owner.Parent?.GetComponentInParent<Canvas>() is null;

    protected override void OnCreated()
    {
        Sequence = Interlocked.Increment(ref _sequence);
        var rect = RectTransform;
        if (Owner.Parent?.GetComponent<RectTransform>() is null)
            rect.Set(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Vector2.Zero);
    }

    protected override void OnActivated() => World.Get<UiSystem>()?.AddCanvas(this);
    protected override void OnDeactivated() => World.Get<UiSystem>()?.RemoveCanvas(this);
}
