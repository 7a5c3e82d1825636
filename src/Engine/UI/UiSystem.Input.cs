/*
 * Turns the frame's raw pointer events into hover, press, click, drag and scroll calls on
 * components. DispatchPointer handles the events in order: it fills the shared event data,
 * raycasts, updates the hover chain, then passes the event to Down, Move, Up or the scroll
 * handler. Down picks the targets of a gesture and they hold until Up clears them, so Move and Up
 * do not depend on what lies under the pointer, except to confirm a click. FindHandler chooses the
 * receiving object and SendTo delivers to its components.
 */
using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Input;

namespace Trovala.Engine.UI;

public sealed partial class UiSystem
{
    /// <summary>Design units the pointer must travel while pressed before the gesture becomes a drag.</summary>
    public float DragThreshold { get; set; } = 8f;

    /// <summary>
    /// One instance is refilled for each event, so a handler that keeps a reference sees later
    /// values in it.
    /// </summary>
    private readonly PointerEventData _data = new();
    /// <summary>
    /// The object under the pointer and its ancestors as of the last event, innermost first.
    /// </summary>
    private readonly List<SceneObject> _hovered = new();
    private readonly List<SceneObject> _hoverScratch = new();
    private readonly List<Component> _handlers = new();
    private SceneObject? _pressTarget;
    private SceneObject? _clickTarget;
    private SceneObject? _dragTarget;
    private bool _pressed;
    private bool _dragging;
    private Vector2 _lastPosition;

    /// <summary>The object under the pointer after the last pointer event.</summary>
    public SceneObject? HoverTarget => _data.Target;

    private void DispatchPointer(World world)
    {
        var events = world.Input.PointerEvents;
        // A frame without pointer events skips the refresh and the raycasts.
        if (events.Count == 0) return;
        Refresh();
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            var pos = Letterbox.ToDesign(e.WindowPosition);
            _data.WindowPosition = e.WindowPosition;
            _data.Delta = pos - _lastPosition;
            _data.Position = pos;
            _data.Button = e.Button;
            _data.ScrollDelta = 0;
            _lastPosition = pos;
            var hit = Raycast(pos)?.Owner;
            _data.Target = hit;
            // Comes before the switch, so a widget hears the enter before a press in the same
            // event.
            UpdateHover(hit);
            switch (e.Kind)
            {
                case PointerKind.Down: Down(hit, pos, e.Button); break;
                case PointerKind.Up: Up(hit, e.Button); break;
                case PointerKind.Move: Move(pos); break;
                case PointerKind.Scroll:
                    _data.ScrollDelta = e.ScrollDelta;
                    Send<IScrollHandler>(FindHandler<IScrollHandler>(hit), static (h, d) => h.OnScroll(d));
                    break;
            }
        }
    }

    private void Down(SceneObject? hit, Vector2 pos, int button)
    {
        // Only button 0 starts a gesture, and a second press during one is ignored so that it
        // cannot replace the targets.
        if (button != 0 || _pressed) return;
        _pressed = true;
        _dragging = false;
        _data.PressPosition = pos;
        _data.IsDragging = false;
        // Each role is looked up on its own and may land on a different object: for a button
        // inside a scroll list, the button can take the press and click while the list takes the
        // drag.
        var down = FindHandler<IPointerDownHandler>(hit);
        _clickTarget = FindHandler<IPointerClickHandler>(hit);
        _pressTarget = down ?? _clickTarget;
        _dragTarget = FindHandler<IDragHandler>(hit);
        _data.PressTarget = _pressTarget;
        Send<IPointerDownHandler>(down, static (h, d) => h.OnPointerDown(d));
    }

    private void Move(Vector2 pos)
    {
        // Without a drag target the travel is ignored, so a press that wanders can still end as a
        // click.
        if (!_pressed || _dragTarget is null) return;
        if (!_dragging)
        {
            // With the default threshold of 8, a press at (100, 100) moved to (105, 105) has
            // travelled 7.07 and stays a press; at (106, 106) it is 8.49 and becomes a drag.
            if (Vector2.Distance(pos, _data.PressPosition) < DragThreshold) return;
            _dragging = true;
            _data.IsDragging = true;
            // A drag is not a click: the press no longer counts once the pointer travels.
            _clickTarget = null;
            Send<IBeginDragHandler>(_dragTarget, static (h, d) => h.OnBeginDrag(d));
        }
        Send<IDragHandler>(_dragTarget, static (h, d) => h.OnDrag(d));
    }

    private void Up(SceneObject? hit, int button)
    {
        if (button != 0 || !_pressed) return;
        _pressed = false;
        // Goes to the object that was pressed, wherever the pointer is now, so each widget that
        // saw the press can end it.
        Send<IPointerUpHandler>(_pressTarget, static (h, d) => h.OnPointerUp(d));
        if (_dragging)
        {
            Send<IEndDragHandler>(_dragTarget, static (h, d) => h.OnEndDrag(d));
        }
        else if (_clickTarget is not null && ReferenceEquals(FindHandler<IPointerClickHandler>(hit), _clickTarget))
        {
            // Press and release may hit different children, such as a label and its button, as
            // long as both lead to the same click handler.
            Send<IPointerClickHandler>(_clickTarget, static (h, d) => h.OnPointerClick(d));
        }
        _dragging = false;
        _data.IsDragging = false;
        _pressTarget = _clickTarget = _dragTarget = null;
        _data.PressTarget = null;
    }

    private void UpdateHover(SceneObject? hit)
    {
        _hoverScratch.Clear();
        for (var o = hit; o is not null; o = o.Parent) _hoverScratch.Add(o);
        // Only the difference between the chains is reported: moving from a button's label to the
        // button itself sends an exit to the label and nothing to the button.
        for (var i = 0; i < _hovered.Count; i++)
        {
            var o = _hovered[i];
            if (!_hoverScratch.Contains(o) && o.IsAlive) SendTo<IPointerExitHandler>(o, static (h, d) => h.OnPointerExit(d));
        }
        // Runs backwards so that parents are entered before their children.
        for (var i = _hoverScratch.Count - 1; i >= 0; i--)
        {
            var o = _hoverScratch[i];
            if (!_hovered.Contains(o)) SendTo<IPointerEnterHandler>(o, static (h, d) => h.OnPointerEnter(d));
        }
        _hovered.Clear();
        _hovered.AddRange(_hoverScratch);
    }

    /// <summary>The nearest object from <paramref name="start"/> up with an active component handling T.</summary>
    private static SceneObject? FindHandler<T>(SceneObject? start) where T : class
    {
        for (var o = start; o is not null && o.IsAlive; o = o.Parent)
        {
            var comps = o.Components;
            // A disabled handler is passed over, and the search goes on to the parents.
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return o;
        }
        return null;
    }

    private void Send<T>(SceneObject? target, Action<T, PointerEventData> call) where T : class
    {
        // Targets held since the press may have been destroyed before the release.
        if (target is null || !target.IsAlive) return;
        SendTo(target, call);
    }

    private void SendTo<T>(SceneObject target, Action<T, PointerEventData> call) where T : class
    {
        // Copy first: a handler may add or remove components (or destroy the object) while we deliver.
        _handlers.Clear();
        var comps = target.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is T && comps[i].IsActiveAndEnabled) _handlers.Add(comps[i]);
        var count = _handlers.Count;
        // The list is shared, so a handler that sets off another delivery refills it; the second
        // bound keeps the index valid if it came back shorter.
        for (var i = 0; i < count && i < _handlers.Count; i++)
        {
            var c = _handlers[i];
            // A handler that throws is reported, and the remaining handlers and the gesture's own
            // clean-up still run.
            try { call((c as T)!, _data); }
            catch (Exception ex) { _world.ReportFailure(ex, c, "pointer event"); }
        }
    }
}
