using System.Collections;
using Trovala.Engine.Core;
using Trovala.Rules.Features;
using Trovala.Shell.GameEvents;

namespace Trovala.Machines.RovazoZuvuz.Slots;

/// <summary>
/// The mini-game's four reels: spun together on a result, stopped one by one <see cref="m_TimeDef"/> apart, and
/// lit after the stop by the folded match mask of each winning icon, the same fold the server pays by.
/// </summary>
public sealed class RovazoZuvuzReelManager : Component
{
    public static float m_TimeDef = 0.5f;

    public RovazoZuvuzReel[] m_Reels = [];
    public Routine? m_SpinTween;

    public event EventHandler? m_SpinStopped;

    public void SpinReels(int[] result, bool isOver)
    {
        for (var i = 0; i < m_Reels.Length; i++)
        {
            m_Reels[i].Spin();
            m_Reels[i].SetSlot(i < result.Length ? result[i] : 0, isOver);
        }
    }

    public void StopReelsOneByOne()
    {
        StopRoutine(m_SpinTween);
        m_SpinTween = StartRoutine(StopSequence());
    }

    private IEnumerator StopSequence()
    {
        for (var k = 0; k < m_Reels.Length; k++)
        {
            yield return Wait.Seconds(m_TimeDef);
            m_Reels[k].Stop();
        }
        NotifySpinStopped();
    }

    public void NotifySpinStopped() => m_SpinStopped?.Invoke(this, EventArgs.Empty);

    /// <summary>Raises one paytable marking per winning icon and lights the reels its folded mask covers.</summary>
    public void ShowWins(int[] result, int[] iconWin)
    {
        Span<bool> won = stackalloc bool[m_Reels.Length];
        Span<int> icons = stackalloc int[SlotBonusRules.Reels];
        for (var j = 0; j < icons.Length; j++) icons[j] = j < result.Length ? result[j] : -1;
        foreach (var w in iconWin)
        {
            var mask = SlotBonusRules.Fold(SlotBonusRules.MaskOf(icons, w));
            Events.instance.Raise(new GPRovazoZuvuzMiniGamePaytableMarkingEvent(new Dictionary<string, object>
            {
                ["pattern"] = mask,
                ["iconWin"] = iconWin,
            }));
            for (var j = 0; j < won.Length && j < mask.Length; j++)
                if (mask[j] == '1') won[j] = true;
        }
        for (var j = 0; j < m_Reels.Length; j++) m_Reels[j].ShowSlotResult(won[j], iconWin);
    }
}
