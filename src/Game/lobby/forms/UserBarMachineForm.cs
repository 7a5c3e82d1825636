using Trovala.Shell.Forms;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Toolkit.Widgets;

namespace Trovala.Lobby.Forms;

/// <summary>
/// The in-machine user bar (form 30200), in its first, small form: a return button that fires
/// <see cref="OnLeaveMachineEventArgs"/>, and the toolkit's coin and chip balance bars.
/// </summary>
public sealed class UserBarMachineForm : UGuiFormExtension
{
    public CommonButton? m_ReturnButton;
    public AssetBarCoins? m_CoinsBar;
    public AssetBarDinero? m_DineroBar;

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        if (m_ReturnButton is not null)
        {
            m_ReturnButton.OnClick.AddUniqueListener(OnReturn);
        }
        PlayerShown.ShowBalances(m_CoinsBar, m_DineroBar, PlayerShown.Current());
        // One balance display: a machine screen with its own title bar keeps only this form's return button.
        if (GameEntry.CurrentWorld?.FindObjectOfType<Trovala.Machine.Panels.TitleUserBar>() is not null) ShowBalanceBars(false);
        Events.instance.AddListener<ServerUserUpdateEvent>(this, OnServerUserUpdate);
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        Events.instance.RemoveListener<ServerUserUpdateEvent>(this, OnServerUserUpdate);
        m_ReturnButton?.OnClick.RemoveListener(OnReturn);
        base.OnClose(isShutdown, userData);
    }

    /// <summary>Shows or hides the coin and chip bars (a machine's own title bar shows the balances instead).</summary>
    public void ShowBalanceBars(bool show)
    {
        m_CoinsBar?.Owner.SetActive(show);
        m_DineroBar?.Owner.SetActive(show);
    }

    // The game server has just set the player's balances from a reply: the bars follow them.
    private void OnServerUserUpdate(ServerUserUpdateEvent e) => PlayerShown.ShowBalances(m_CoinsBar, m_DineroBar, PlayerShown.Current());

    private void OnReturn() => GameEntry.Event?.Fire(this, new OnLeaveMachineEventArgs());
}
