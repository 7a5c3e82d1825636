using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.Tweening;

namespace Trovala.Engine.UI;

/// <summary>
/// Something a canvas draws in its box: an image, a label, a particle emitter. Its colour is the tint a
/// colour tween drives; widgets add a separate state tint (hover, pressed) so the two never fight.
/// </summary>
public abstract class Graphic : Component, IAlphaTarget, IColorTarget
{
    private RectTransform? _rect;

    public Color Color { get; set; } = Color.White;

    public float Alpha
    {
        get => Color.A / 255f;
        set => Color = Color with { A = (byte)Math.Clamp(MathF.Round(value * 255f), 0, 255) };
    }

    /// <summary>Whether the pointer can hit this graphic. Images take hits by default, labels do not.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Set by a widget's colour transition; multiplied with <see cref="Color"/> when drawn.</summary>
    public Color StateTint { get; set; } = Color.White;

    public RectTransform RectTransform => _rect ??= RectTransform.Of(Owner);

    /// <summary>Colour to draw with under a group alpha.</summary>
    protected Color DrawColor(float groupAlpha)
    {
        var c = StateTint == Color.White ? Color : Color.Multiply(StateTint);
        return groupAlpha >= 1f ? c : c.WithAlpha(groupAlpha);
    }

    /// <summary>Draws into the box; <paramref name="toWindow"/> maps this object's local space to window pixels.</summary>
    internal abstract void Draw(IRenderer renderer, in Matrix3x2 toWindow, float groupAlpha);

    /// <summary>Whether a design-space point hits this graphic (its box by default).</summary>
    internal virtual bool HitTest(Vector2 designPoint) => RectTransform.Contains(designPoint);

    // Every graphic has its box from the start.
    protected override void OnCreated() => _ = RectTransform;
    protected override void OnActivated() => UiSystem.MarkDirty(World);
    protected override void OnDeactivated() => UiSystem.MarkDirty(World);
}
