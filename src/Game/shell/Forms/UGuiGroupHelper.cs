using System.Numerics;
using Trovala.Engine.UI;
using Trovala.Framework.UI;

namespace Trovala.Shell.Forms;

/// <summary>
/// The canvas of one UI group: it sorts by itself at 1000 per group depth, so every form of a deeper group draws
/// and takes the pointer above every form of a shallower one.
/// </summary>
public sealed class UGuiGroupHelper : UIGroupHelperBase
{
    public const int DepthFactor = 1000;

    /// <summary>The sorting layer the game's forms draw on (the canvas has one layer; the id is kept for reference).</summary>
    public const int SortingLayerId = 65740169;

    private int m_Depth;
    private Canvas? m_CachedCanvas;

    public int Depth => m_Depth;
    public int SortingLayer { get; private set; }
    public Canvas? CachedCanvas => m_CachedCanvas;

    protected override void OnCreated() => EnsureCanvas();

    protected override void OnFirstFrame()
    {
        ApplyDepth();
        var rect = EnsureCanvas().RectTransform;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = Vector2.Zero;
    }

    public override void SetDepth(int depth)
    {
        m_Depth = depth;
        ApplyDepth();
    }

    private void ApplyDepth()
    {
        var canvas = EnsureCanvas();
        canvas.OverrideSorting = true;
        SortingLayer = SortingLayerId;
        canvas.SortingOrder = DepthFactor * m_Depth;
    }

    private Canvas EnsureCanvas()
    {
        if (m_CachedCanvas is { IsAlive: true }) return m_CachedCanvas;
        m_CachedCanvas = GetComponent<Canvas>() ?? Owner.AddComponent<Canvas>(c => c.OverrideSorting = true);
        m_CachedCanvas.OverrideSorting = true;
        return m_CachedCanvas;
    }
}
