using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.UI;

namespace Trovala.Lobby.Forms;

/// <summary>
/// Lays the shown children out in rows of <see cref="Columns"/> cells from the top, in child order, each row
/// centred; one column makes a vertical stack. With <see cref="FitHeight"/> the box grows to hold every row (a
/// scroll list's content). It lays out again whenever the shown children change.
/// </summary>
public sealed class GridLayout : Component
{
    private long m_LastSignature = -1;

    public int Columns { get; set; } = 1;
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; } = new(16, 16);
    public float TopPadding { get; set; }
    public bool FitHeight { get; set; }

    /// <summary>How many rows the last layout used.</summary>
    public int Rows { get; private set; }

    protected override void OnActivated() => Arrange();

    protected override void OnTick(float deltaTime)
    {
        if (Signature() != m_LastSignature) Arrange();
    }

    public void Arrange()
    {
        m_LastSignature = Signature();
        var shown = new List<RectTransform>();
        foreach (var child in Transform.Children)
            if (child.Owner.ActiveSelf && child.Owner.GetComponent<RectTransform>() is { } r) shown.Add(r);
        var columns = Math.Max(1, Columns);
        Rows = (shown.Count + columns - 1) / columns;
        for (var i = 0; i < shown.Count; i++)
        {
            var row = i / columns;
            var inRow = Math.Min(columns, shown.Count - row * columns);
            var rowWidth = inRow * CellSize.X + (inRow - 1) * Spacing.X;
            var column = i % columns;
            var r = shown[i];
            r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 0f);
            r.Pivot = new Vector2(0.5f, 0.5f);
            r.SizeDelta = CellSize;
            r.AnchoredPosition = new Vector2(
                -rowWidth * 0.5f + column * (CellSize.X + Spacing.X) + CellSize.X * 0.5f,
                TopPadding + row * (CellSize.Y + Spacing.Y) + CellSize.Y * 0.5f);
        }
        if (FitHeight && GetComponent<RectTransform>() is { } box)
        {
            var height = TopPadding * 2 + Rows * CellSize.Y + Math.Max(0, Rows - 1) * Spacing.Y;
            box.SizeDelta = new Vector2(box.SizeDelta.X, height);
        }
    }

    private long Signature()
    {
        long signature = Transform.Children.Count;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
            signature = signature * 31 + (children[i].Owner.ActiveSelf ? i + 1 : 0) * 7919 + children[i].Owner.GetHashCode();
        return signature;
    }
}
