using System.Numerics;
using Trovala.Machine.Paytables;

namespace Trovala.Machine.Panels;

/// <summary>
/// The kit's mini pattern panel. Its reference marker sits on the grid's bottom-left cell and the layout rule
/// counts rows upwards from it, so row 0 of the card (its top) lands on the panel's top row: the screen's y grows
/// downwards, so the rows are mirrored here. A card whose cells are not a grid (the pyramid) gives each cell's
/// place in <see cref="m_CellPlaces"/>, in cells from the grid's top-left corner, so a marker lands on the cell
/// the card misses.
/// </summary>
public sealed class BottomUpGridPanel : VisualPaytableSingle
{
    public Vector2[]? m_CellPlaces;

    public override void InitializePositions()
    {
        var pitch = m_MarkingTemplate?.GetComponent<Trovala.Engine.UI.RectTransform>()?.SizeDelta ?? Vector2.Zero;
        base.InitializePositions();
        MirrorRows();
        var rows = m_MarkerPositions.GetLength(0);
        var columns = m_MarkerPositions.GetLength(1);
        if (m_CellPlaces is not { } places || rows == 0 || columns == 0) return;
        var topLeft = m_MarkerPositions[0, 0];
        pitch += new Vector2(m_XLineThickness, m_YLineThickness);
        for (var i = 0; i < rows; i++)
            for (var j = 0; j < columns; j++)
                if (i * columns + j < places.Length) m_MarkerPositions[i, j] = topLeft + places[i * columns + j] * pitch;
    }
}
