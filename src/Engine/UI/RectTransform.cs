using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;

namespace Trovala.Engine.UI;

/// <summary>
/// A UI element's box, laid out in its parent's box. Anchors are fractions of the parent's box (0,0 top-left,
/// 1,1 bottom-right); the pivot is the point of this box that sits at the anchors' reference point plus
/// <see cref="AnchoredPosition"/>; <see cref="SizeDelta"/> is the size beyond the anchors' span. The object's
/// <see cref="Transform.LocalPosition"/> is written only when one of these inputs (or the parent's box)
/// changes, so a tween that moves the transform directly keeps its position until the next layout change.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);
    private RectF _rect = new(-50, -50, 100, 100);
    private bool _dirty = true;
    private bool _bound;
    private Transform? _parentSeen;
    private RectTransform? _parentRect;
    private int _parentVersionSeen = -1;

    /// <summary>Bumped when this box's local rectangle (size or pivot) changes; children re-lay out then.</summary>
    public int RectVersion { get; private set; }

    public Vector2 AnchorMin { get => _anchorMin; set => Set(ref _anchorMin, value); }
    public Vector2 AnchorMax { get => _anchorMax; set => Set(ref _anchorMax, value); }
    public Vector2 Pivot { get => _pivot; set => Set(ref _pivot, value); }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set => Set(ref _anchoredPosition, value); }
    public Vector2 SizeDelta { get => _sizeDelta; set => Set(ref _sizeDelta, value); }

    /// <summary>The box of <paramref name="o"/>, added first when it has none.</summary>
    internal static RectTransform Of(SceneObject o) => o.GetComponent<RectTransform>() ?? o.AddComponent<RectTransform>();

    /// <summary>This box in its own local space (the pivot is at 0,0).</summary>
    public RectF Rect { get { EnsureLayout(); return _rect; } }

    public Vector2 Size => Rect.Size;

    /// <summary>Axis-aligned bounds of this box in design space.</summary>
    public RectF WorldRect => Rect.Transform(Transform.WorldMatrix);

    /// <summary>True when a design-space point falls inside this box (rotation and scale respected).</summary>
    public bool Contains(Vector2 designPoint)
    {
        var rect = Rect;
        if (!Matrix3x2.Invert(Transform.WorldMatrix, out var inv)) return false;
        return rect.Contains(Vector2.Transform(designPoint, inv));
    }

    /// <summary>Sets anchors, pivot, position and size in one layout change.</summary>
    public RectTransform Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _pivot = pivot;
        _anchoredPosition = anchoredPosition;
        _sizeDelta = sizeDelta;
        _dirty = true;
        EnsureLayout();
        return this;
    }

    /// <summary>A fixed-size box anchored at one point of the parent (0,0 top-left .. 1,1 bottom-right).</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null) =>
        Set(anchor, anchor, pivot ?? new Vector2(0.5f, 0.5f), position, size);

    /// <summary>A fixed-size box whose top-left corner sits at <paramref name="topLeft"/> of the parent's top-left.</summary>
    public RectTransform PlaceTopLeft(Vector2 topLeft, Vector2 size) =>
        Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, topLeft, size);

    /// <summary>Fills the parent, inset by the given margins.</summary>
    public RectTransform Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0) =>
        Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f),
            new Vector2(-(left + right), -(top + bottom)));

    /// <summary>Changes the size along the current anchors (the anchors' span stays, the delta adapts).</summary>
    public void SetSize(Vector2 size)
    {
        var parent = ParentSize();
        SizeDelta = size - (_anchorMax - _anchorMin) * parent;
    }

    /// <summary>Lays out this box if its inputs or its parent's box changed since the last time.</summary>
    public void EnsureLayout()
    {
        if (Owner is null) return;
        var parentT = Transform.Parent;
        if (!_bound || !ReferenceEquals(parentT, _parentSeen))
        {
            _bound = true;
            _parentSeen = parentT;
            _parentRect = parentT?.Owner.GetComponent<RectTransform>();
            _dirty = true;
        }
        if (_parentRect is not null)
        {
            _parentRect.EnsureLayout();
            if (_parentRect.RectVersion != _parentVersionSeen) _dirty = true;
        }
        if (!_dirty) return;
        _dirty = false;
        _parentVersionSeen = _parentRect?.RectVersion ?? 0;

        var parent = _parentRect is not null ? _parentRect._rect : Letterbox.DesignRect;
        var aMin = parent.Position + _anchorMin * parent.Size;
        var aMax = parent.Position + _anchorMax * parent.Size;
        var size = aMax - aMin + _sizeDelta;
        var reference = aMin + (aMax - aMin) * _pivot;
        Transform.LocalPosition = reference + _anchoredPosition;
        var rect = new RectF(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        if (rect != _rect)
        {
            _rect = rect;
            RectVersion++;
            // Children follow at once so their transforms are right before anyone reads them.
            var children = Transform.Children;
            for (var i = 0; i < children.Count; i++) children[i].Owner.GetComponent<RectTransform>()?.EnsureLayout();
        }
    }

    protected override void OnCreated() => EnsureLayout();

    // Activation follows a reparent (a prefab moving from its staging place into a form): lay out in the new parent.
    protected override void OnActivated() => EnsureLayout();

    private Vector2 ParentSize()
    {
        EnsureLayout();
        return _parentRect is not null ? _parentRect._rect.Size : Letterbox.DesignSize;
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        field = value;
        _dirty = true;
        EnsureLayout();
    }
}
