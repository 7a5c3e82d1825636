using Trovala.Engine.Core;
using Trovala.Engine.UI;
using Trovala.Lobby.Forms;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Toolkit.Widgets;

namespace Trovala.Machine.Panels;

/// <summary>
/// The machine's title bar with the player's balances: a balance that fell is shown at once, one that grew counts
/// up over 2 s, at the machine login and after every balance update from the game server.
/// </summary>
public class TitleUserBar : Component
{
    public const float CountSeconds = 2f;

    public CoinBalanceLabelViewPresenter? m_CoinBalance;
    public ChipBalanceLabel? m_ChipBalance;
    public Button? m_BackBtn;

    protected override void OnCreated()
    {
        Events.instance.AddListener<ServerUserUpdateEvent>(this, onServerUserUpdate);
        Events.instance.AddListener<ServerLoginEvent>(this, OnServerLoginEvent);
        m_BackBtn?.OnClick.AddListener(BackToLogin);
    }

    // One balance display: the machine form's bars give way to this bar (the form may open before or after it).
    protected override void OnFirstFrame() => World.FindObjectOfType<UserBarMachineForm>()?.ShowBalanceBars(false);

    protected override void OnTeardown()
    {
        Events.instance.RemoveListener<ServerUserUpdateEvent>(this, onServerUserUpdate);
        Events.instance.RemoveListener<ServerLoginEvent>(this, OnServerLoginEvent);
    }

    public void onServerUserUpdate(ServerUserUpdateEvent e) => updateCoinBalance();

    public void OnServerLoginEvent(ServerLoginEvent e) => updateCoinBalance();

    /// <summary>The bar's back button has no effect.</summary>
    public void BackToLogin() { }

    public void updateCoinBalance()
    {
        if (GameEntry.User?.MySelf is not { } player) return;
        if (m_CoinBalance is { } coins)
        {
            if (coins.CurrentAmount >= player.Coins) coins.SetBalanceLabel(player.Coins);
            else coins.AnimateBalanceLabel(player.Coins, CountSeconds);
        }
        if (m_ChipBalance is { } chips)
        {
            if (chips.CurrentAmount >= player.Dinero) chips.SetBalanceLabel(player.Dinero);
            else chips.AnimateBalanceLabel(player.Dinero, CountSeconds);
        }
    }
}
