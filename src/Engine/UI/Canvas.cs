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
