using Trovala.Machine.Bar;
using Trovala.Shell;
using Trovala.Shell.GameEvents;

namespace Trovala.Machines.VazadIzudi;

/// <summary>
/// The VazadIzudi bar: while free spins are left only the free-spin button shows, the long-press list is closed
/// and auto-spin waits; at none left it is the core bar's round over (play, or the next auto spin).
/// </summary>
public class VazadIzudiUserBar : UserBar
{
    public int leftFreeSpinAmount;

    protected override void OnCreated()
    {
        base.OnCreated();
        Events.instance.AddListener<UIFreeSpinClicked>(this, OnFreeSpinClicked);
    }

    protected override void OnTeardown()
    {
        Events.instance.RemoveListener<UIFreeSpinClicked>(this, OnFreeSpinClicked);
        base.OnTeardown();
    }

    public override void OnServerRoundOverResponseEvent(ServerRoundOverResponseEvent e)
    {
        leftFreeSpinAmount = VazadIzudi.FreeSpinsLeft(e.param);
        if (leftFreeSpinAmount > 0)
        {
            ChangeButtonState(PlayButtonType.FreeSpin);
            ActiveButton(PlayButtonType.FreeSpin);
            HideSelectPanel();
            return;
        }
        base.OnServerRoundOverResponseEvent(e);
    }

    private void OnFreeSpinClicked(UIFreeSpinClicked e)
    {
        ButtonOf(PlayButtonType.FreeSpin)?.ChangeInteractableState(false);
        SetStopClickable(true);
        m_EndClicked = false;
        SetBetLabelClickable(false);
    }
}
