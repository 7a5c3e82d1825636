using Trovala.Machine;
using Trovala.Machines.Riduzuda3;
using Trovala.Rules;
using Trovala.Machines.Riduzuda3.Balls;
using Trovala.Audio.Sources;

namespace Trovala.Machines.ZadeVovaz;

/// <summary>
/// The ZadeVovaz ball manager: the Riduzuda3 one (release, queued win replay, free extra ball), the replay
/// playing each paytable's win sound on <see cref="m_PaytableWinPlayer"/> as it comes up. The ZadeVovaz cards
/// leave their wins' sounds to it, so each win sounds once, in the replay's order.
/// </summary>
public class ZadeVovazManager : Riduzuda3BallManager
{
    public VOSource? m_PaytableWinPlayer;

    protected override void ReplaySound(Paytable paytable)
    {
        var effect = paytable.effect;
        if (string.IsNullOrEmpty(effect?.m_ACKey) || m_Machine is not BingoMachine machine || machine.GetSoundByKey(effect.m_ACKey) is not { } clip) return;
        m_PaytableWinPlayer?.PlayVO(clip, true, effect.ACPitch);
    }
}
