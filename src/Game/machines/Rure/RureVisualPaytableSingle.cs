using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.Tweening;
using Trovala.Engine.UI;
using Trovala.Machine.Paytables;
using Trovala.Rules;

namespace Trovala.Machines.Rure;

/// <summary>
/// The Rure paytable entry: its pattern drawn as a grid of tiles (rows of five, lit where the pattern's code has
/// a "1"), its near-win markers on the tile of the missing cell, and its background yellow while a card has won
/// it, black otherwise.
/// </summary>
public class RureVisualPaytableSingle : VisualPaytableSingle
{
    public const int TilesPerRow = 5;
    public static readonly Color WonColor = new(255, 235, 4, 255);
    public static readonly Color IdleColor = new(0, 0, 0, 255);

    public Image? bg;
    public SceneObject? tilesParent;
    public Image[] tiles = [];
    public List<uint> m_patternCodes = new();
    public int m_Index;

    /// <summary>The tile the last near-win marker went to (-1 none).</summary>
    public int LastMarkedTile { get; private set; } = -1;

    private readonly List<Image> _found = new();

    protected override void OnCreated()
    {
        base.OnCreated();
        TakeTiles();
        m_Index = 0;
        m_patternCodes.Clear();
        foreach (var p in m_PaytablesToMark) m_patternCodes.Add(CodeOf(p.code));
        if (m_patternCodes.Count > 0) SetPattern(m_patternCodes[0], 0);
    }

    private void TakeTiles()
    {
        if (tilesParent is null) return;
        _found.Clear();
        // The parent's own image first, then its active children's, in child order.
        if (tilesParent.GetComponent<Image>() is { } own) _found.Add(own);
        foreach (var child in tilesParent.Transform.Children)
            if (child.Owner.ActiveSelf && child.Owner.GetComponent<Image>() is { } image) _found.Add(image);
        tiles = [.. _found];
    }

    /// <summary>A cell code read as a base-2 number, its first character the highest bit.</summary>
    public static uint CodeOf(string code)
    {
        uint value = 0;
        foreach (var ch in code) value = unchecked(value << 1 | (ch == '1' ? 1u : 0u));
        return value;
    }

    /// <summary>
    /// Lights the tiles from the code's bits: bit k drives tile n - 2 - k (over <paramref name="duration"/> s), so
    /// with a code one character shorter than the tiles tile j shows character j; the last tile keeps its look.
    /// </summary>
    public void SetPattern(uint patternCode, float duration)
    {
        var n = tiles.Length;
        if (n < 2) return;
        for (var k = 0; k <= n - 2; k++)
        {
            var tile = tiles[n - 2 - k];
            var alpha = k < 32 && (patternCode >> k & 1) != 0 ? 1f : 0f;
            if (duration <= 0)
            {
                tile.KillTweens();
                tile.Alpha = alpha;
            }
            else tile.FadeTo(alpha, duration).SetTarget(tile);
        }
    }

    public override void Mark(Paytable paytable, int cardId, bool oneMissing, Vector2 coordinate, int number)
    {
        if (!oneMissing)
        {
            base.Mark(paytable, cardId, oneMissing, coordinate, number);
            return;
        }
        if (cardId < 0 || cardId >= m_PerCardMarkers.Length || cardId >= m_PerCardWin.Length || m_PerCardWin[cardId]) return;
        int x = (int)coordinate.X, y = (int)coordinate.Y;
        var index = x + TilesPerRow * y;
        if (x < 0 || y < 0 || index >= tiles.Length) return;
        var marker = m_MarkerReference?.getMarker();
        if (marker is null) return;
        m_PerCardMarkers[cardId].Add(marker);
        marker.SetParent(Owner);
        marker.Transform.LocalScale = Vector2.One;
        marker.SetActive(true);
        var tile = tiles[index];
        if (marker.GetComponent<RectTransform>() is { } rect && GetComponent<RectTransform>() is { } own
            && Matrix3x2.Invert(Transform.WorldMatrix, out var toLocal))
        {
            // The tile's centre in this entry's box, measured from the box's centre (the marker's anchor).
            var centre = Vector2.Transform(tile.RectTransform.WorldRect.Center, toLocal);
            rect.Place(new Vector2(0.5f, 0.5f), centre - own.Rect.Center, tile.RectTransform.SizeDelta);
        }
        LastMarkedTile = index;
        PostprocessMarker(paytable, cardId, oneMissing, coordinate, number, marker);
    }

    public override void activateWinEffect(bool show)
    {
        base.activateWinEffect(show);
        if (bg is not null) bg.Color = show ? WonColor : IdleColor;
    }
}
