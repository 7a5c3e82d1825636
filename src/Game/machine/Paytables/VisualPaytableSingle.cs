using System.Globalization;
using System.Numerics;
using System.Text;
using Trovala.Engine.Core;
using Trovala.Engine.UI;
using Trovala.Rules;

namespace Trovala.Machine.Paytables;

/// <summary>
/// One mini pattern panel: a small copy of the card's grid with its prize. It places a marker at each cell a card
/// still misses for its pattern, and shows its win text and outline while at least one card has won it.
/// </summary>
public class VisualPaytableSingle : Component
{
    public const string WinOutlineName = "WinOutline";

    public VisualPaytableMarker? m_MarkerReference;
    public Vector2[,] m_MarkerPositions = new Vector2[0, 0];
    public SceneObject? m_MarkingTemplate;
    public SceneObject? m_WinMark;
    public float m_XLineThickness;
    public float m_YLineThickness;
    public List<Paytable> m_PaytablesToMark = new();
    public Label? m_PrizeText;
    public Label? m_WinText;
    public List<SceneObject>[] m_PerCardMarkers = [];
    public bool[] m_PerCardWin = [];
    public bool isWon;

    protected override void OnCreated() => m_WinMark ??= Owner.Find(WinOutlineName);

    protected override void OnFirstFrame()
    {
        InitializePositions();
        DrawPrizeAmount();
        ClearAndReset();
    }

    public virtual void OnSpin() => ClearAndReset();

    /// <summary>
    /// Hides the win, gives every marker back and makes the per-card tables anew, one entry per card of the card
    /// manager (open or closed): the card manager's removals walk every card, and events carry card ids.
    /// </summary>
    public virtual void ClearAndReset()
    {
        activateWinText(false);
        activateWinEffect(false);
        foreach (var list in m_PerCardMarkers)
            if (list is not null) GiveBack(list);
        var count = CardCount();
        if (m_PerCardMarkers.Length != count)
        {
            m_PerCardMarkers = new List<SceneObject>[count];
            m_PerCardWin = new bool[count];
        }
        for (var i = 0; i < count; i++)
        {
            (m_PerCardMarkers[i] ??= new List<SceneObject>()).Clear();
            m_PerCardWin[i] = false;
        }
    }

    private static int CardCount() => CardManager.GetInstance() is { } cards ? Math.Max(cards.m_CardList.Length, cards.m_CurrentOpenCardAmount) : 0;

    private bool Known(int cardId) => cardId >= 0 && cardId < m_PerCardMarkers.Length && cardId < m_PerCardWin.Length;

    public virtual void ClearForCardNumber(int cardId)
    {
        // An id outside the tables (a card the panel was not set up for) leaves the panel as it is.
        if (!Known(cardId)) return;
        GiveBack(m_PerCardMarkers[cardId]);
    }

    private void GiveBack(List<SceneObject> markers)
    {
        foreach (var marker in markers)
        {
            if (m_MarkerReference is not null) m_MarkerReference.poolMarker(marker);
            else marker.SetActive(false);
        }
        markers.Clear();
    }

    public virtual void ClearWin(int cardId)
    {
        if (!Known(cardId)) return;
        m_PerCardWin[cardId] = false;
        foreach (var won in m_PerCardWin)
            if (won) return;
        activateWinText(false);
        activateWinEffect(false);
    }

    public bool HasPaytableWithName(string groupName)
    {
        foreach (var p in m_PaytablesToMark)
            if (p.m_PaytableGroupName == groupName) return true;
        return false;
    }

    public virtual void InitializePositions()
    {
        var cards = CardManager.GetInstance();
        int rows = cards?.vertSize ?? 5, columns = cards?.horzSize ?? 5;
        m_MarkerPositions = new Vector2[rows, columns];
        if (m_MarkingTemplate?.GetComponent<RectTransform>() is not { } reference) return;
        var size = reference.SizeDelta;
        var origin = reference.AnchoredPosition;
        for (var i = 0; i < rows; i++)
            for (var j = 0; j < columns; j++)
                m_MarkerPositions[i, j] = new Vector2(origin.X + (size.X + m_XLineThickness) * j, origin.Y - (size.Y + m_YLineThickness) * i);
        m_MarkingTemplate.SetActive(false);
    }

    /// <summary>
    /// Turns the grid upside down. The layout rule counts rows upwards from the reference marker; a panel whose
    /// reference sits on its bottom-left cell mirrors them so that the card's top row lands on the panel's top row.
    /// </summary>
    protected void MirrorRows()
    {
        var rows = m_MarkerPositions.GetLength(0);
        for (var i = 0; i < rows / 2; i++)
            for (var j = 0; j < m_MarkerPositions.GetLength(1); j++)
                (m_MarkerPositions[i, j], m_MarkerPositions[rows - 1 - i, j]) = (m_MarkerPositions[rows - 1 - i, j], m_MarkerPositions[i, j]);
    }

    public virtual void DrawPrizeAmount()
    {
        if (m_PaytablesToMark.Count == 0) return;
        var text = "x" + m_PaytablesToMark[0].prize.ToString(CultureInfo.InvariantCulture);
        if (m_PrizeText is not null) m_PrizeText.Text = text;
        if (m_WinText is not null) m_WinText.Text = text;
    }

    public virtual void Mark(Paytable paytable, int cardId, bool oneMissing, Vector2 coordinate, int number)
    {
        if (!Known(cardId)) return;
        if (!oneMissing)
        {
            m_PerCardWin[cardId] = true;
            activateWinText(true);
            activateWinEffect(true);
            return;
        }
        if (m_PerCardWin[cardId]) return;
        int row = (int)coordinate.Y, column = (int)coordinate.X;
        if (row < 0 || column < 0 || row >= m_MarkerPositions.GetLength(0) || column >= m_MarkerPositions.GetLength(1)) return;
        var marker = m_MarkerReference?.getMarker();
        if (marker is null) return;
        m_PerCardMarkers[cardId].Add(marker);
        marker.SetParent(Owner);
        marker.Transform.LocalScale = Vector2.One;
        marker.SetActive(true);
        if (marker.GetComponent<RectTransform>() is { } rect)
        {
            if (m_MarkingTemplate?.GetComponent<RectTransform>() is { } reference)
            {
                rect.AnchorMin = reference.AnchorMin;
                rect.AnchorMax = reference.AnchorMax;
                rect.Pivot = reference.Pivot;
                rect.SizeDelta = reference.SizeDelta;
            }
            rect.AnchoredPosition = m_MarkerPositions[row, column];
        }
        PostprocessMarker(paytable, cardId, oneMissing, coordinate, number, marker);
    }

    public virtual void PostprocessMarker(Paytable paytable, int cardId, bool oneMissing, Vector2 coordinate, int number, SceneObject marker) { }

    public void activateWinText(bool show)
    {
        if (m_WinText is { } text && text.Owner.ActiveSelf != show) text.Owner.SetActive(show);
    }

    public virtual void activateWinEffect(bool show)
    {
        isWon = show;
        if (m_WinMark is { } mark && mark.ActiveSelf != show) mark.SetActive(show);
    }

    /// <summary>Builds a listing of the grid positions, row by row.</summary>
    public void PrintOutArray()
    {
        var b = new StringBuilder();
        for (var i = 0; i < m_MarkerPositions.GetLength(0); i++)
        {
            for (var j = 0; j < m_MarkerPositions.GetLength(1); j++) b.Append(m_MarkerPositions[i, j]).Append(' ');
            b.AppendLine();
        }
        _ = b.ToString();
    }
}
