using Trovala.Engine.Core;
using Trovala.Framework.Events;
using Trovala.Shell.Forms;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;

namespace Trovala.Lobby.Forms.Bars;

/// <summary>
/// The lobby's bottom tabs (Máquinas, Eventos, Loja): one tab selected at a time (their toggles share one
/// group), each opening its form in place of the one the bar opened last.
/// </summary>
public sealed class LobbyBottomBar : Component
{
    public BottomBarOpenUIItem? m_DefaultItem;
    public List<BottomBarOpenUIItem> m_Items = [];

    private EnumUIForm m_LastOpened;
    private bool m_Listening;

    public EnumUIForm LastOpened => m_LastOpened;

    public void OnOpen()
    {
        foreach (var item in m_Items) item.Bind(OpenOrRefocusUiForm);
        if (m_DefaultItem?.m_Toggle is { } toggle)
        {
            toggle.IsOn = true;
            // Already on from an earlier opening: its form may have been closed since (a machine visit).
            if (GameEntry.UI is { } ui && !ui.HasUIForm(m_DefaultItem.m_UIForm)) OpenOrRefocusUiForm(m_DefaultItem.m_UIForm);
        }
        if (m_Listening) return;
        m_Listening = true;
        GameEntry.Event?.Subscribe(LobbyCallOpenBankEventArgs.EventId, OnCallOpenBank);
    }

    public void OnClose()
    {
        if (!m_Listening) return;
        m_Listening = false;
        if (GameEntry.Event?.Check(LobbyCallOpenBankEventArgs.EventId, OnCallOpenBank) == true)
            GameEntry.Event.Unsubscribe(LobbyCallOpenBankEventArgs.EventId, OnCallOpenBank);
    }

    protected override void OnTeardown() => OnClose();

    /// <summary>Closes the form the bar opened last, when it is still open, and opens this one with the bar as user data.</summary>
    public void OpenOrRefocusUiForm(EnumUIForm form)
    {
        var ui = GameEntry.UI;
        if (ui is null) return;
        if (m_LastOpened != 0 && ui.GetUIForm(m_LastOpened) is { } last) ui.CloseUIForm(last);
        ui.OpenUIForm(form, this);
        m_LastOpened = form;
    }

    private void OnCallOpenBank(object sender, GameEventArgs e)
    {
        var form = ((LobbyCallOpenBankEventArgs)e).m_OpenFormEunm;
        foreach (var item in m_Items)
            if (item.m_UIForm == form && item.m_Toggle is { } toggle) toggle.IsOn = true;
    }
}
