/*
 * Maps a pointer position to a number and that number to anchors. A press or drag goes through
 * FollowPointer to NormalizedValue, then Value, then Set, where changes to the stored value are
 * made. Set clamps, rounds, lays out the fill and handle through UpdateVisuals, and only then
 * tells the listeners, so they see a finished slider. Changing Min or Max takes the same route.
 */
using System.Numerics;

namespace Trovala.Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="Min"/> and <see cref="Max"/> set by pressing or dragging along the slider's box.
/// The fill box stretches from the start edge to the value; the handle box sits at the value.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    private float _min;
    private float _max = 1f;
    private float _value;

    public UiEvent<float> OnValueChanged { get; } = new();
    public RectTransform? FillRect { get; set; }
    public RectTransform? HandleRect { get; set; }
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;
    public bool WholeNumbers { get; set; }

    /// <summary>Whether a press moves the value to the pointer; off, only a drag moves it (switch-like sliders).</summary>
    public bool MoveToPointerOnPress { get; set; } = true;

    /// <summary>
    /// Moving a bound can move the value and so notify: with Max 10 and Value 0, setting Min to 2
    /// makes Value 2.
    /// </summary>
    public float Min { get => _min; set { _min = value; Set(_value, true); } }
    public float Max { get => _max; set { _max = value; Set(_value, true); } }
    public float Value { get => _value; set => Set(value, true); }

    public float NormalizedValue
    {
        // Equal bounds give 0 instead of a division by zero. Reversed bounds work too: Min 10, Max
        // 0 and Value 2.5 give 0.75.
        get => Math.Abs(_max - _min) < 1e-6f ? 0 : (_value - _min) / (_max - _min);
        set => Value = _min + (_max - _min) * value;
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (e.Button == 0 && IsInteractable() && MoveToPointerOnPress) FollowPointer(e.Position);
    }

    /// <summary>
    /// Nothing to prepare: the first OnDrag follows from the same pointer move.
    /// </summary>
    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (e.Button == 0 && IsInteractable()) FollowPointer(e.Position);
    }

    private void FollowPointer(Vector2 designPoint)
    {
        var rt = Owner.GetComponent<RectTransform>();
        if (rt is null) return;
        var rect = rt.Rect;
        var local = Transform.InverseTransformPoint(designPoint);
        // Measures from the start edge, with Y growing downwards. For a box with X -100 and width
        // 200, a local X of 50 gives 0.75 left to right and 0.25 right to left.
        var t = Direction switch
        {
            SliderDirection.LeftToRight => (local.X - rect.X) / rect.Width,
            SliderDirection.RightToLeft => (rect.Right - local.X) / rect.Width,
            SliderDirection.TopToBottom => (local.Y - rect.Y) / rect.Height,
            _ => (rect.Bottom - local.Y) / rect.Height,
        };
        // A drag may run past the box; the value then stays at the nearer end.
        NormalizedValue = Math.Clamp(t, 0f, 1f);
    }

    private void Set(float value, bool notify)
    {
        // Math.Clamp throws when its lower bound is above the upper one, so the bounds are sorted
        // first.
        var lo = MathF.Min(_min, _max);
        var hi = MathF.Max(_min, _max);
        value = Math.Clamp(value, lo, hi);
        // Halves round to the even number: 2.5 becomes 2 and 3.5 becomes 4.
        if (WholeNumbers) value = MathF.Round(value);
        var changed = value != _value;
        _value = value;
        // Runs even when the value is unchanged, since a new Min or Max alters the fraction it
        // stands for.
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(value);
    }

    /// <summary>
    /// Only anchors are written, so the boxes follow when the slider is resized. At a fraction of
    /// 0.25 from right to left, the fill spans 0.75 to 1 and the handle sits at 0.75.
    /// </summary>
    private void UpdateVisuals()
    {
        var n = Math.Clamp(NormalizedValue, 0f, 1f);
        var horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        var reverse = Direction is SliderDirection.RightToLeft or SliderDirection.BottomToTop;
        if (FillRect is not null)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            if (horizontal) { if (reverse) min.X = 1 - n; else max.X = n; }
            else { if (reverse) min.Y = 1 - n; else max.Y = n; }
            FillRect.AnchorMin = min;
            FillRect.AnchorMax = max;
        }
        if (HandleRect is not null)
        {
            var at = reverse ? 1 - n : n;
            HandleRect.AnchorMin = horizontal ? new Vector2(at, 0) : new Vector2(0, at);
            HandleRect.AnchorMax = horizontal ? new Vector2(at, 1) : new Vector2(1, at);
        }
    }

    /// <summary>
    /// Assigning FillRect, HandleRect or Direction does not move anything by itself, so the layout
    /// is brought up to date here.
    /// </summary>
    protected override void OnActivated()
    {
        base.OnActivated();
        UpdateVisuals();
    }
}
