using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;

namespace Trovala.Engine.UI;

/// <summary>
/// The canvas world system. Early in each frame it maps the frame's pointer events into design space and
/// delivers them to the top-most element under the pointer; when rendering it draws every canvas in sorting
/// order, letterboxed into the window. Each canvas keeps a flat draw list that is rebuilt only when the tree
/// or a UI component's activity changes, so a steady frame walks arrays and allocates nothing.
/// </summary>
public sealed partial class UiSystem : IWorldSystem
{
    private readonly World _world;
    private readonly List<Canvas> _canvases = new();
    private readonly Dictionary<Canvas, CanvasList> _lists = new();
    private readonly List<CanvasList> _ordered = new();
    private int _hierarchySeen = -1;
    private bool _dirty = true;

    public UiSystem(World world)
    {
        _world = world;
        world.Register(this);
    }

    public int Order => 1000;

    /// <summary>The window size the canvas maps into; the host's renderer when it has one.</summary>
    public IRenderer? Renderer { get; set; }

    /// <summary>The letterbox of the last frame (input and drawing use the same one).</summary>
    public Letterbox Letterbox { get; private set; } = new(1, Vector2.Zero);

    /// <summary>Background filled behind every canvas inside the letterbox; clear by default (the host clears the window).</summary>
    public Color Background { get; set; } = Color.Clear;

    /// <summary>
    /// Whether <see cref="StaticLayer"/> subtrees are drawn from their textures (on a renderer that keeps them);
    /// off, they are drawn from their own draws every frame, as everything else.
    /// </summary>
    public bool StaticLayers { get; set; } = true;

    /// <summary>Canvases in draw order (bottom first).</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            Refresh();
            var list = new List<Canvas>(_ordered.Count);
            foreach (var c in _ordered) list.Add(c.Canvas);
            return list;
        }
    }

    internal static void MarkDirty(World? world)
    {
        if (world?.Get<UiSystem>() is { } ui) ui._dirty = true;
    }

    internal void AddCanvas(Canvas c)
    {
        if (!_canvases.Contains(c)) _canvases.Add(c);
        _dirty = true;
    }

    internal void RemoveCanvas(Canvas c)
    {
        _canvases.Remove(c);
        _lists.Remove(c);
        _dirty = true;
    }

    public void EarlyUpdate(World world)
    {
        UpdateLetterbox();
        DispatchPointer(world);
    }

    public void Render(World world, IRenderer renderer)
    {
        Renderer ??= renderer;
        UpdateLetterbox(renderer);
        Refresh();
        var view = Letterbox.DesignToWindow;
        var viewport = Letterbox.Viewport;
        // Clip to the design area only when there are bars to keep clean; a full window needs no scissor.
        var clip = viewport.X >= 0.5f || viewport.Y >= 0.5f
                   || viewport.Right <= renderer.WindowWidth - 0.5f || viewport.Bottom <= renderer.WindowHeight - 0.5f;
        if (clip) renderer.PushClip(viewport);
        if (Background.A > 0) renderer.FillRect(viewport, Background);
        var layers = StaticLayers && renderer.SupportsLayers;
        for (var i = 0; i < _ordered.Count; i++)
        {
            var list = _ordered[i];
            if (list.IsCulled) continue;
            DrawRange(list.Entries, 0, list.Entries.Count, renderer, view, layers ? viewport : default, layers);
        }
        if (clip) renderer.PopClip();
    }

    /// <summary>A static layer that changed this many frames in a row is drawn directly until it holds still.</summary>
    public const int LiveAfterFrames = 3;

    private static void DrawRange(List<DrawEntry> entries, int from, int to, IRenderer renderer, in Matrix3x2 view, RectF viewport, bool layers)
    {
        for (var i = from; i < to; i++)
        {
            var e = entries[i];
            switch (e.Op)
            {
                case DrawOp.LayerBegin:
                {
                    if (!layers) break;
                    var layer = e.Layer!.Layer;
                    var next = layer.Next;
                    next.Reset(renderer);
                    DrawRange(entries, i + 1, e.End, next, view, default, false);
                    var changed = !next.SameAs(layer.Content);
                    if (changed)
                    {
                        layer.Next = layer.Content;
                        layer.Content = next;
                        layer.Bounds = Snap(next.Bounds()).Intersect(viewport);
                        layer.ChangedFrames++;
                    }
                    else layer.ChangedFrames = 0;
                    if (layer.ChangedFrames >= LiveAfterFrames)
                    {
                        // Changing frame after frame (scrolled, animated): drawing it into its texture first would
                        // only add work, so it is drawn as it is until it holds still again.
                        layer.Content.Replay(renderer);
                        layer.Stale = true;
                    }
                    else if (!layer.Bounds.IsEmpty)
                    {
                        var redraw = changed || layer.Stale;
                        if (redraw) layer.Renders++;
                        layer.Stale = false;
                        renderer.DrawLayer(layer, layer.Content, redraw, 1f);
                    }
                    i = e.End;
                    break;
                }
                case DrawOp.LayerEnd:
                    break;
                case DrawOp.Graphic:
                {
                    var g = e.Graphic!;
                    if (e.HitOnly || !g.IsActiveAndEnabled || !g.IsAlive) continue;
                    var alpha = e.Group?.EffectiveAlpha ?? 1f;
                    if (alpha <= 0f) continue;
                    e.Rect.EnsureLayout();
                    var m = g.Transform.WorldMatrix * view;
                    g.Draw(renderer, m, alpha);
                    break;
                }
                case DrawOp.PushClip:
                {
                    e.Rect.EnsureLayout();
                    var m = e.Rect.Transform.WorldMatrix * view;
                    renderer.PushClip(e.Rect.Rect.Transform(m));
                    break;
                }
                case DrawOp.PopClip:
                    renderer.PopClip();
                    break;
            }
        }
    }

    /// <summary>Widens a box to whole pixels, with one pixel to spare for the edges' filtering.</summary>
    private static RectF Snap(RectF r)
    {
        if (r.IsEmpty) return r;
        var x = MathF.Floor(r.X) - 1;
        var y = MathF.Floor(r.Y) - 1;
        return new RectF(x, y, MathF.Ceiling(r.Right) + 1 - x, MathF.Ceiling(r.Bottom) + 1 - y);
    }

    /// <summary>See <see cref="Canvas.TryGetOpaqueRect"/>.</summary>
    internal bool TryGetOpaqueRect(Canvas canvas, out RectF rect)
    {
        rect = default;
        Refresh();
        if (!_lists.TryGetValue(canvas, out var list) || !_ordered.Contains(list)) return false;
        var best = 0f;
        foreach (var e in list.Entries)
        {
            if (e.Op != DrawOp.Graphic || e.HitOnly || e.Mask is not null) continue;
            var g = e.Graphic!;
            if (g is not Image image || !g.IsActiveAndEnabled || !g.IsAlive) continue;
            if (g.Color.A != 255 || g.StateTint.A != 255 || (e.Group?.EffectiveAlpha ?? 1f) < 1f) continue;
            if (image.Sprite is { IsOpaque: false }) continue;
            if (image.PreserveAspect && image.Sprite is not null) continue;
            if (image.Type == ImageType.Filled && image.FillAmount < 1f) continue;
            e.Rect.EnsureLayout();
            var m = g.Transform.WorldMatrix;
            if (m.M12 != 0 || m.M21 != 0) continue;
            var r = e.Rect.Rect.Transform(m);
            var area = r.Width * r.Height;
            if (area > best) { best = area; rect = r; }
        }
        return best > 0;
    }

    private void UpdateLetterbox(IRenderer? renderer = null)
    {
        var r = renderer ?? Renderer;
        if (r is null) return;
        var w = r.WindowWidth;
        var h = r.WindowHeight;
        var lb = Letterbox.For(w, h);
        if (lb != Letterbox) Letterbox = lb;
    }

    /// <summary>Rebuilds the canvas order and the stale draw lists.</summary>
    internal void Refresh()
    {
        if (!_dirty && _hierarchySeen == _world.HierarchyVersion) return;
        _dirty = false;
        _hierarchySeen = _world.HierarchyVersion;
        _ordered.Clear();
        for (var i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.IsAlive || !c.IsActiveAndEnabled || !c.IsRoot) continue;
            if (!_lists.TryGetValue(c, out var list)) _lists[c] = list = new CanvasList(c);
            list.Rebuild();
            _ordered.Add(list);
        }
        // Insertion sort: stable, allocation-free, and the list is short and nearly sorted.
        for (var i = 1; i < _ordered.Count; i++)
        {
            var x = _ordered[i];
            var j = i - 1;
            while (j >= 0 && Compare(_ordered[j].Canvas, x.Canvas) > 0)
            {
                _ordered[j + 1] = _ordered[j];
                j--;
            }
            _ordered[j + 1] = x;
        }
    }

    private static int Compare(Canvas a, Canvas b)
    {
        var c = a.SortingOrder.CompareTo(b.SortingOrder);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    }

    /// <summary>The top-most graphic that takes the pointer at a design-space point, or null.</summary>
    public Graphic? Raycast(Vector2 designPoint)
    {
        Refresh();
        for (var c = _ordered.Count - 1; c >= 0; c--)
        {
            var entries = _ordered[c].Entries;
            for (var i = entries.Count - 1; i >= 0; i--)
            {
                var e = entries[i];
                if (e.Op != DrawOp.Graphic) continue;
                var g = e.Graphic!;
                if (!g.RaycastTarget || !g.IsActiveAndEnabled || !g.IsAlive) continue;
                if (e.Group is not null && !e.Group.BlocksRaycastsInChain) continue;
                e.Rect.EnsureLayout();
                if (!g.HitTest(designPoint)) continue;
                if (e.Mask is not null && !e.Mask.ContainsInChain(designPoint)) continue;
                return g;
            }
        }
        return null;
    }

    /// <summary>Maps a window-pixel point into design space through the current letterbox.</summary>
    public Vector2 ToDesign(Vector2 windowPoint)
    {
        UpdateLetterbox();
        return Letterbox.ToDesign(windowPoint);
    }

    internal enum DrawOp : byte { Graphic, PushClip, PopClip, LayerBegin, LayerEnd }

    internal struct DrawEntry
    {
        public DrawOp Op;
        public Graphic? Graphic;
        public RectTransform Rect;
        public CanvasGroup? Group;
        /// <summary>For a graphic, the innermost mask around it; for a clip, the mask itself.</summary>
        public Mask? Mask;
        /// <summary>A mask's hidden backdrop: not drawn, but it still takes the pointer (a list dragged on its gaps).</summary>
        public bool HitOnly;
        /// <summary>For the start of a static layer, the layer and the index of its end entry.</summary>
        public StaticLayer? Layer;
        public int End;
    }

    /// <summary>One canvas's tree flattened in draw order.</summary>
    internal sealed class CanvasList(Canvas canvas)
    {
        private readonly List<Graphic> _scratch = new();
        private readonly List<Canvas> _outer = new();
        private bool _inLayer;
        public Canvas Canvas { get; } = canvas;
        public List<DrawEntry> Entries { get; } = new();

        /// <summary>Whether the canvas, or a canvas it lies in, is culled.</summary>
        public bool IsCulled
        {
            get
            {
                if (Canvas.Culled) return true;
                for (var i = 0; i < _outer.Count; i++)
                    if (_outer[i].Culled) return true;
                return false;
            }
        }

        public void Rebuild()
        {
            Entries.Clear();
            _outer.Clear();
            _inLayer = false;
            var root = Canvas.Owner;
            for (var p = root.Parent; p is not null; p = p.Parent)
                if (p.GetComponent<Canvas>() is { } outer) _outer.Add(outer);
            var group = root.Parent?.GetComponentInParent<CanvasGroup>();
            if (group is not null && !group.IsActiveAndEnabled) group = null;
            Walk(root, group, null, true);
        }

        private void Walk(SceneObject o, CanvasGroup? group, Mask? mask, bool isRoot)
        {
            if (!_inLayer && o.ActiveInHierarchy && o.IsAlive && o.GetComponent<StaticLayer>() is { IsActiveAndEnabled: true } layer)
            {
                var begin = Entries.Count;
                Entries.Add(new DrawEntry { Op = DrawOp.LayerBegin, Rect = null!, Layer = layer, Group = group, Mask = mask });
                _inLayer = true;
                WalkObject(o, group, mask, isRoot);
                _inLayer = false;
                Entries.Add(new DrawEntry { Op = DrawOp.LayerEnd, Rect = null!, Layer = layer });
                var e = Entries[begin];
                e.End = Entries.Count - 1;
                Entries[begin] = e;
                return;
            }
            WalkObject(o, group, mask, isRoot);
        }

        private void WalkObject(SceneObject o, CanvasGroup? group, Mask? mask, bool isRoot)
        {
            if (!o.ActiveInHierarchy || !o.IsAlive) return;
            if (!isRoot)
            {
                var nested = o.GetComponent<Canvas>();
                if (nested is not null && nested.IsActiveAndEnabled && nested.OverrideSorting) return;
            }
            var rect = o.GetComponent<RectTransform>();
            var g = o.GetComponent<CanvasGroup>();
            if (g is not null && g.IsActiveAndEnabled)
            {
                g.ParentGroup = group;
                group = g;
            }
            var m = o.GetComponent<Mask>();
            var masking = m is not null && m.IsActiveAndEnabled && rect is not null;
            if (rect is not null)
            {
                _scratch.Clear();
                o.GetComponents(_scratch);
                for (var i = 0; i < _scratch.Count; i++)
                {
                    var graphic = _scratch[i];
                    if (!graphic.IsActiveAndEnabled) continue;
                    var hidden = masking && !m!.ShowGraphic;
                    Entries.Add(new DrawEntry { Op = DrawOp.Graphic, Graphic = graphic, Rect = rect, Group = group, Mask = mask, HitOnly = hidden });
                }
            }
            if (masking)
            {
                m!.ParentMask = mask;
                mask = m;
                Entries.Add(new DrawEntry { Op = DrawOp.PushClip, Rect = rect!, Group = group, Mask = m });
            }
            var children = o.Transform.Children;
            for (var i = 0; i < children.Count; i++) Walk(children[i].Owner, group, mask, false);
            if (masking) Entries.Add(new DrawEntry { Op = DrawOp.PopClip, Rect = rect!, Mask = m });
        }
    }
}
