/*
 * Keeps a tree of 2D transforms and works out world matrices only when they are read. Setting a
 * local value runs MarkDirty, which flags the whole subtree; the next WorldMatrix read rebuilds
 * the matrix from the parent's and caches it. Position and the point conversions go through that
 * matrix or an inverse. AttachTo relinks the tree, leaving scene roots and activity to World.
 */
using System.Numerics;

namespace Trovala.Engine.Core;

/// <summary>
/// Position, rotation (degrees, clockwise on screen) and scale of a scene object relative to its parent,
/// with the parent/child tree and sibling order. Screen space is y-down, in design units.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector2 _localPosition;
    private float _localRotation;
    private Vector2 _localScale = Vector2.One;
    private Matrix3x2 _world = Matrix3x2.Identity;
    private bool _dirty = true;

    internal Transform(SceneObject owner) => Owner = owner;

    public SceneObject Owner { get; }
    public Transform? Parent { get; private set; }
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public IReadOnlyList<Transform> Children => _children;

    /// <summary>Bumped on every change of this transform or any ancestor; lets caches know they are stale.</summary>
    public int Version { get; private set; }

    public Vector2 LocalPosition
    {
        get => _localPosition;
        set { if (_localPosition != value) { _localPosition = value; MarkDirty(); } }
    }

    public float LocalRotation
    {
        get => _localRotation;
        set { if (_localRotation != value) { _localRotation = value; MarkDirty(); } }
    }

    public Vector2 LocalScale
    {
        get => _localScale;
        set { if (_localScale != value) { _localScale = value; MarkDirty(); } }
    }

    /// <summary>
    /// Vectors are rows, so the factors apply left to right. With scale 2, rotation 90 and position
    /// (10, 0), local point (1, 0) becomes (2, 0), then (0, 2), then (10, 2).
    /// </summary>
    public Matrix3x2 LocalMatrix =>
        Matrix3x2.CreateScale(_localScale)
        * Matrix3x2.CreateRotation(_localRotation * (MathF.PI / 180f))
        * Matrix3x2.CreateTranslation(_localPosition);

    /// <summary>Local to world (design space) matrix.</summary>
    public Matrix3x2 WorldMatrix
    {
        get
        {
            if (_dirty)
            {
                _world = Parent is null ? LocalMatrix : LocalMatrix * Parent.WorldMatrix;
                _dirty = false;
            }
            return _world;
        }
    }

    public Vector2 Position
    {
        get => WorldMatrix.Translation;
        set
        {
            if (Parent is null) { LocalPosition = value; return; }
            Matrix3x2.Invert(Parent.WorldMatrix, out var inv);
            LocalPosition = Vector2.Transform(value, inv);
        }
    }

    /// <summary>
    /// Per-axis product up the chain that ignores rotation: a child of scale (1, 1) turned 90
    /// degrees under a parent of scale (2, 1) still gives (2, 1).
    /// </summary>
    public Vector2 LossyScale => Parent is null ? _localScale : _localScale * Parent.LossyScale;
    public float Rotation => Parent is null ? _localRotation : _localRotation + Parent.Rotation;

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, WorldMatrix);

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        Matrix3x2.Invert(WorldMatrix, out var inv);
        return Vector2.Transform(world, inv);
    }

    public int SiblingIndex => Parent?._children.IndexOf(this) ?? Owner.Scene?.IndexOfRoot(Owner) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (Parent is null) { Owner.Scene?.MoveRoot(Owner, index); return; }
        var list = Parent._children;
        list.Remove(this);
        // The list is already one shorter here, so int.MaxValue clamps to an append and index is
        // the final place: moving A to 1 in A, B, C gives B, A, C.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        Parent.Version++;
        Owner.World.NotifyHierarchyChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>
    /// The walk starts at this transform, so it counts as its own child; World.Reparent needs that
    /// to refuse parenting an object to itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.Parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>Finds a descendant by a '/'-separated path of names.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // The first match in sibling order wins, with no return to a later namesake if the
            // rest of the path fails below it.
            foreach (var child in current._children)
                if (child.Owner.Name == part) { next = child; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    internal void AttachTo(Transform? parent, bool keepWorld)
    {
        // Read before Parent changes, or a dirty matrix would be rebuilt against the new parent.
        var world = WorldMatrix;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        if (keepWorld)
        {
            var parentWorld = parent?.WorldMatrix ?? Matrix3x2.Identity;
            Matrix3x2.Invert(parentWorld, out var inv);
            var local = world * inv;
            // The first matrix row is the scaled x axis and the second the scaled y axis, so the
            // angle of one gives rotation and their lengths give scale. Setting the fields
            // directly leaves a single MarkDirty for the end.
            _localPosition = local.Translation;
            _localRotation = MathF.Atan2(local.M12, local.M11) * (180f / MathF.PI);
            _localScale = new Vector2(
                MathF.Sqrt(local.M11 * local.M11 + local.M12 * local.M12),
                MathF.Sqrt(local.M21 * local.M21 + local.M22 * local.M22));
        }
        MarkDirty();
    }

    internal void DetachChild(Transform child) => _children.Remove(child);

    /// <summary>
    /// Descends even when already dirty, because each Version below must still move for caches that
    /// compare it.
    /// </summary>
    private void MarkDirty()
    {
        _dirty = true;
        Version++;
        for (var i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }
}
