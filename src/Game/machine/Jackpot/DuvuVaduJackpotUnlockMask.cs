/*
 * Keeps the base mask's subscriptions, lock decision and routine handling, and replaces what is
 * shown: while locked, overlay and objects take turns; once unlocked, the objects stay on.
 */
using System.Collections;
using Trovala.Engine.Core;
using Trovala.Shell.GameEvents;

namespace Trovala.Machine.Jackpot;

/// <summary>The nine-ball machine's mask: swaps a set of objects in and out with the overlay instead of fading.</summary>
public class DuvuVaduJackpotUnlockMask : JackpotUnlockMask
{
    public SceneObject[] m_UnLockObjs = [];

    public override void OnGBBetChangeEvent(GBBetChangeEvent e)
    {
        if (Decide(e) is not { } locked || m_CanvasGroup is null) return;
        // Stopped before the unlocked state is written, or the loop would later hide the objects
        // again.
        StopSwap();
        if (locked)
        {
            RestartSwap();
            return;
        }
        m_CanvasGroup.Alpha = 0;
        foreach (var o in m_UnLockObjs) o.SetActive(true);
    }

    public override IEnumerator Swap()
    {
        var group = m_CanvasGroup!;
        var wait = Wait.Seconds(m_SwapSeconds);
        while (true)
        {
            // Overlay first, then the objects, m_SwapSeconds each: 8 s a cycle at the default 4.
            foreach (var o in m_UnLockObjs) o.SetActive(false);
            group.Alpha = 1;
            yield return wait;
            foreach (var o in m_UnLockObjs) o.SetActive(true);
            group.Alpha = 0;
            yield return wait;
        }
    }
}
