using Trovala.Engine.UI;
using Trovala.Shell;
using Trovala.Toolkit;

namespace Trovala.Lobby.Forms;

/// <summary>
/// The lobby's user bar (form 20300), in its first, small form: the player's name and level and the coin and
/// chip balances of the current player, redrawn whenever they change.
/// </summary>
public sealed class UserBarLobbyForm : UGuiFormExtension
{
    public Label? m_NameText;
    public Label? m_LevelText;
    public Label? m_CoinsText;
    public Label? m_DineroText;

    private PlayerShown m_Shown;

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        m_Shown = default;
        Refresh(force: true);
    }

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        Refresh(force: false);
    }

    private void Refresh(bool force)
    {
        var now = PlayerShown.Current();
        if (!force && now == m_Shown) return;
        m_Shown = now;
        if (m_NameText is not null) m_NameText.Text = string.IsNullOrWhiteSpace(now.Name) ? LobbyTexts.Get(LobbyTexts.Player) : now.Name!;
        if (m_LevelText is not null) m_LevelText.Text = LobbyTexts.Format(LobbyTexts.Level, now.Level);
        if (m_CoinsText is not null) m_CoinsText.Text = Utils.FormatBalance(now.Coins);
        if (m_DineroText is not null) m_DineroText.Text = Utils.FormatBalance(now.Dinero);
    }
}
