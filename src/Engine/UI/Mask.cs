using Trovala.Engine.Core;

namespace Trovala.Engine.UI;

/// <summary>
/// Clips everything below this object to its box, for drawing and for the pointer alike (a scissor rectangle
/// on screen, so a rotated mask clips to its upright bounds).
/// </summary>
public sealed class Mask : Component
{
    private RectTransform? _rect;

    /// <summary>Draw this object's own graphic (the mask's backdrop) too.</summary>
    public bool ShowGraphic { get; set; } = true;

    public RectTransform RectTransform => _rect ??= RectTransform.Of(Owner);

    /// <summary>The nearest enabled mask above, found when the canvas rebuilds its draw list.</summary>
    internal Mask? ParentMask;

    internal bool ContainsInChain(System.Numerics.Vector2 designPoint)
    {
        for (var m = this; m is not null; m = m.ParentMask)
            if (!m.RectTransform.Contains(designPoint)) return false;
        return true;
    }

    protected override void OnActivated() => UiSystem.MarkDirty(World);
    protected override void OnDeactivated() => UiSystem.MarkDirty(World);
}
