using Trovala.Engine.Animation;
using Trovala.Machine;
using Trovala.Rules;
using Trovala.Shell.GameEvents;

namespace Trovala.Machines.ZadeVovaz;

/// <summary>
/// The ZadeVovaz machine: the core machine with a goddess that stands still while balls are drawn and a role
/// character that plays "bingo" when the machine's bingo paytable is won.
/// </summary>
public class DuvuVadu : BingoMachine
{
    public const string Bingo = "bingo";

    public Animator? m_RoleAnimator;
    public Paytable? m_BingoPaytable;
    public Animator? m_GodNess;

    public override void onServerSpin(ServerSpinEvent e)
    {
        base.onServerSpin(e);
        if (m_GodNess is not null) m_GodNess.Speed = 0;
    }

    public override void onServerRoundOverResponseEvent(ServerRoundOverResponseEvent e)
    {
        base.onServerRoundOverResponseEvent(e);
        if (m_GodNess is not null) m_GodNess.Speed = 1;
    }

    public override void onGPCardWinEvent(GPCardWinEvent e)
    {
        base.onGPCardWinEvent(e);
        if (m_BingoPaytable is not null && e.param is not null && e.param.TryGetValue("paytable", out var p) && ReferenceEquals(p, m_BingoPaytable))
            m_RoleAnimator?.Play(Bingo, 0f);
    }
}
