using Trovala.Machine;
using Trovala.Machine.Balls;

namespace Trovala.Machines.Riduzuda3.Balls;

/// <summary>
/// The Riduzuda3 flying ball: the core flight, silent on its way, with one sound as it sets off: an extra ball's
/// (the free one's when it is free and has its own), or the draw ball's after a pause that grows with its path.
/// </summary>
public class Riduzuda3BingoBall : GameBingoBall
{
    protected override void OnPoint(int index) { }

    public override void onStart()
    {
        base.onStart();
        if (vo is null || BingoMachine.GetInstance() is not { } machine) return;
        if (isExtra)
        {
            var key = isFree && !string.IsNullOrEmpty(m_FreeExtraBallACKey) ? m_FreeExtraBallACKey : m_ExtraBallACKey;
            vo.PlayVO(machine.GetSoundByKey(key), m_ForceSoundEffects);
        }
        else
        {
            vo.PlayDelayVO(machine.GetSoundByKey(m_NormalACKey), m_ForceSoundEffects, path.Length / 30, false);
        }
    }
}
