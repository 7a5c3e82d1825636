using System.Numerics;
using Trovala.Engine.Core;

namespace Trovala.Engine.UI;

/// <summary>
/// A scroll rect: moves its <see cref="Content"/> inside the <see cref="Viewport"/> (this object's box unless
/// set) by dragging and by the wheel, clamped so the content never leaves a gap, with a little inertia after
/// a flick. Put a <see cref="Mask"/> on the viewport to clip the content.
/// </summary>
public sealed class ScrollList : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 _velocity;
    private bool _dragging;

    public RectTransform RectTransform => RectTransform.Of(Owner);
    public RectTransform? Content { get; set; }
    public RectTransform? Viewport { get; set; }
    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;

    /// <summary>Design units moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 48f;
    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the speed kept after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    public UiEvent<Vector2> OnValueChanged { get; } = new();

    private RectTransform View => Viewport ?? Owner.GetComponent<RectTransform>()!;

    /// <summary>0 at the top (or left) end, 1 at the bottom (or right) end, per axis.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            var (content, view) = Bounds();
            var range = content.Size - view.Size;
            return new Vector2(
                range.X > 0 ? Math.Clamp((view.X - content.X) / range.X, 0, 1) : 0,
                range.Y > 0 ? Math.Clamp((view.Y - content.Y) / range.Y, 0, 1) : 0);
        }
        set
        {
            var (content, view) = Bounds();
            var range = content.Size - view.Size;
            var want = new Vector2(view.X - value.X * MathF.Max(0, range.X), view.Y - value.Y * MathF.Max(0, range.Y));
            MoveContent(want - content.Position);
        }
    }

    public void OnBeginDrag(PointerEventData e) { _dragging = true; _velocity = Vector2.Zero; }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging) return;
        var moved = MoveContent(e.Delta);
        var dt = MathF.Max(Time.UnscaledDeltaTime, 1e-3f);
        _velocity = Vector2.Lerp(_velocity, moved / dt, 0.5f);
    }

    public void OnEndDrag(PointerEventData e) => _dragging = false;

    public void OnScroll(PointerEventData e)
    {
        var d = e.ScrollDelta * ScrollSensitivity;
        MoveContent(Vertical ? new Vector2(0, d) : new Vector2(d, 0));
        _velocity = Vector2.Zero;
    }

    protected override void OnTick(float deltaTime)
    {
        if (_dragging || !Inertia || _velocity == Vector2.Zero) return;
        var dt = Time.UnscaledDeltaTime;
        _velocity *= MathF.Pow(DecelerationRate, dt);
        if (_velocity.LengthSquared() < 1f) { _velocity = Vector2.Zero; return; }
        var moved = MoveContent(_velocity * dt);
        if (moved == Vector2.Zero) _velocity = Vector2.Zero;
    }

    /// <summary>Moves the content by a design-space delta within bounds; returns how far it moved.</summary>
    private Vector2 MoveContent(Vector2 delta)
    {
        if (Content is null) return Vector2.Zero;
        if (!Horizontal) delta.X = 0;
        if (!Vertical) delta.Y = 0;
        var (content, view) = Bounds();
        delta.X = Clamp(delta.X, content.Left, content.Right, view.Left, view.Right);
        delta.Y = Clamp(delta.Y, content.Top, content.Bottom, view.Top, view.Bottom);
        if (delta == Vector2.Zero) return delta;
        var scale = Content.Transform.Parent?.LossyScale ?? Vector2.One;
        Content.AnchoredPosition += delta / scale;
        OnValueChanged.Invoke(NormalizedPosition);
        return delta;
    }

    private static float Clamp(float delta, float cMin, float cMax, float vMin, float vMax)
    {
        var size = cMax - cMin;
        var view = vMax - vMin;
        // Content smaller than the view rests at its start edge.
        if (size <= view) return vMin - cMin;
        var lo = vMax - cMax;   // most negative allowed move
        var hi = vMin - cMin;   // most positive allowed move
        return Math.Clamp(delta, lo, hi);
    }

    private (Rendering.RectF Content, Rendering.RectF View) Bounds()
    {
        var view = View.WorldRect;
        var content = Content?.WorldRect ?? view;
        return (content, view);
    }
}
