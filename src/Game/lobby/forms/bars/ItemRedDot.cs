using System.Globalization;
using Trovala.Engine.Core;
using Trovala.Engine.UI;

namespace Trovala.Lobby.Forms.Bars;

/// <summary>
/// A lobby button's red dot: how many rewards wait to be collected, "9+" above nine, hidden at none. The count
/// may go below zero (a collect heard before a rebuild); that hides the dot too.
/// </summary>
public sealed class ItemRedDot : Component
{
    public SceneObject? m_RedDot;
    public Label? m_CountText;

    private int m_Count;

    public int Count => m_Count;

    /// <summary>Whether the dot shows, and its text.</summary>
    public bool Shown => m_RedDot?.ActiveSelf ?? false;
    public string Text => m_CountText?.Text ?? "";

    public void AddEvent()
    {
        m_Count++;
        Refresh();
    }

    public void RemoveEvent()
    {
        m_Count--;
        Refresh();
    }

    public void ClearEvent()
    {
        m_Count = 0;
        Refresh();
    }

    private void Refresh()
    {
        if (m_Count <= 0)
        {
            m_RedDot?.SetActive(false);
            return;
        }
        m_RedDot?.SetActive(true);
        if (m_CountText is not null) m_CountText.Text = m_Count > 9 ? "9+" : m_Count.ToString(CultureInfo.InvariantCulture);
    }
}
