/*
 * Turns pointer callbacks into a colour on a graphic. The callbacks only set the hover and press
 * flags; State is worked out from those flags and IsInteractable on each read, so it is not stored
 * and cannot go stale. ApplyTint runs on activation and on each tick, compares the colour for the
 * current State with the one it is heading for, and starts a fade when they differ.
 */
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;

namespace Trovala.Engine.UI;

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>
/// The base of widgets the pointer works: it tracks hover and press, tints its target graphic per state and
/// answers whether it is interactable (its own flag and every canvas group above it).
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool _hovered;
    private bool _pressed;
    private Color _from = Color.White;
    private Color _to = Color.White;
    private float _fade = 1f;
    private bool _hasTint;

    public bool Interactable { get; set; } = true;

    public RectTransform RectTransform => RectTransform.Of(Owner);
    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>The graphic tinted by state; the image on the same object when not set.</summary>
    public Graphic? TargetGraphic { get; set; }

    public SelectionState State =>
        !IsInteractable() ? SelectionState.Disabled
        : _pressed ? SelectionState.Pressed
        : _hovered ? SelectionState.Highlighted
        : SelectionState.Normal;

    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.InteractableAt(Owner);

    /// <summary>
    /// A press needs an interactable widget but a release does not, so a widget disabled in
    /// mid-press still lets go.
    /// </summary>
    public virtual void OnPointerDown(PointerEventData e) { if (e.Button == 0 && IsInteractable()) _pressed = true; }
    public virtual void OnPointerUp(PointerEventData e) { if (e.Button == 0) _pressed = false; }
    public virtual void OnPointerEnter(PointerEventData e) => _hovered = true;
    public virtual void OnPointerExit(PointerEventData e) => _hovered = false;

    protected override void OnCreated() => TargetGraphic ??= Owner.GetComponent<Graphic>();

    protected override void OnActivated()
    {
        // Ends a fade that was cut short by deactivation, so ApplyTint goes straight to the target
        // even when the target has not changed.
        _fade = 1f;
        ApplyTint(true);
    }

    protected override void OnDeactivated()
    {
        // Pointer events reach only active components, so a release or exit during the inactive
        // time would be missed and the flag would stick.
        _pressed = false;
        _hovered = false;
    }

    protected override void OnTick(float deltaTime) => ApplyTint(false);

    private void ApplyTint(bool instant)
    {
        var g = TargetGraphic;
        if (g is null) return;
        var target = State switch
        {
            SelectionState.Disabled => Colors.Disabled,
            SelectionState.Pressed => Colors.Pressed,
            SelectionState.Highlighted => Colors.Highlighted,
            _ => Colors.Normal,
        };
        if (!_hasTint || target != _to)
        {
            // Starts from the tint on show, so a change in mid-fade does not jump.
            _from = g.StateTint;
            _to = target;
            _fade = instant || Colors.FadeSeconds <= 0 ? 1f : 0f;
            _hasTint = true;
        }
        // With FadeSeconds 0.1 and frames of 0.02 s the fade takes five ticks. A FadeSeconds of
        // zero does not reach this division when the fade begins, because _fade is then already 1.
        if (_fade < 1f) _fade = MathF.Min(1f, _fade + Time.UnscaledDeltaTime / Colors.FadeSeconds);
        g.StateTint = _fade >= 1f ? _to : Color.Lerp(_from, _to, _fade);
    }
}
