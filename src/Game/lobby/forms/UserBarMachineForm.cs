using Trovala.Engine.UI;
using Trovala.Shell;
using Trovala.Toolkit;

namespace Trovala.Lobby.Forms;

/// <summary>
/// The in-machine user bar (form 30200), in its first, small form: a return button that fires
/// <see cref="OnLeaveMachineEventArgs"/>, and the coin and chip balances.
/// </summary>
public sealed class UserBarMachineForm : UGuiFormExtension
{
    public CommonButton? m_ReturnButton;
    public Label? m_CoinsText;
    public Label? m_DineroText;

    private PlayerShown m_Shown;

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        if (m_ReturnButton is not null)
        {
            m_ReturnButton.OnClick.RemoveListener(OnReturn);
            m_ReturnButton.OnClick.AddListener(OnReturn);
        }
        m_Shown = default;
        Refresh(force: true);
    }

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        Refresh(force: false);
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        m_ReturnButton?.OnClick.RemoveListener(OnReturn);
        base.OnClose(isShutdown, userData);
    }

    private void OnReturn() => GameEntry.Event?.Fire(this, new OnLeaveMachineEventArgs());

    private void Refresh(bool force)
    {
        var now = PlayerShown.Current();
        if (!force && now == m_Shown) return;
        m_Shown = now;
        if (m_CoinsText is not null) m_CoinsText.Text = Utils.FormatBalance(now.Coins);
        if (m_DineroText is not null) m_DineroText.Text = Utils.FormatBalance(now.Dinero);
    }
}
