using Trovala.Machine.Paytables;

namespace Trovala.Machine.Panels;

/// <summary>
/// The generic machine's mini pattern panel. Its reference marker sits on the grid's bottom-left cell and the
/// layout rule counts rows upwards from it, so row 0 of the card (its top) lands on the panel's top row: the
/// screen's y grows downwards, so the rows are mirrored here.
/// </summary>
public sealed class BottomUpGridPanel : VisualPaytableSingle
{
    public override void InitializePositions()
    {
        base.InitializePositions();
        var rows = m_MarkerPositions.GetLength(0);
        for (var i = 0; i < rows / 2; i++)
            for (var j = 0; j < m_MarkerPositions.GetLength(1); j++)
                (m_MarkerPositions[i, j], m_MarkerPositions[rows - 1 - i, j]) = (m_MarkerPositions[rows - 1 - i, j], m_MarkerPositions[i, j]);
    }
}
