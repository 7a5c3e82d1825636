using Trovala.Rules;
using Trovala.Shell.GameEvents;

namespace Trovala.Machines.Kit;

/// <summary>
/// A family character that reacts to the round: it idles from its first frame, and a family says what a spin, a
/// card winning its bingo paytable and a jackpot win make it play.
/// </summary>
public abstract class WinCharacterAnimation : CharacterAnimation
{
    public Paytable? m_BingoPaytable;

    protected override void OnFirstFrame()
    {
        PlayIdleAnimation();
        var bus = Events.instance;
        bus.AddListener<ServerSpinEvent>(OnServerSpinEvent);
        bus.AddListener<GPPaytableWinMarking>(OnGPPaytableWinMarking);
        bus.AddListener<ServerJackpotWinEvent>(onServerJackpotWinEvent);
    }

    protected override void OnTeardown()
    {
        var bus = Events.instance;
        bus.RemoveListener<ServerSpinEvent>(OnServerSpinEvent);
        bus.RemoveListener<GPPaytableWinMarking>(OnGPPaytableWinMarking);
        bus.RemoveListener<ServerJackpotWinEvent>(onServerJackpotWinEvent);
    }

    public void OnServerSpinEvent(ServerSpinEvent e) => OnSpin();

    public void OnGPPaytableWinMarking(GPPaytableWinMarking e)
    {
        if (m_BingoPaytable is not null && e.param?.GetValueOrDefault("paytable") is Paytable p && ReferenceEquals(p, m_BingoPaytable)) OnWin();
    }

    public void onServerJackpotWinEvent(ServerJackpotWinEvent e) => OnWin();

    /// <summary>A spin; by default it does not cut a running celebration short.</summary>
    protected virtual void OnSpin() { }

    /// <summary>The bingo paytable won on a card, or the jackpot won.</summary>
    protected abstract void OnWin();
}
