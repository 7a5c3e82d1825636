/*
 * Switches the alpha of a canvas group between 1 and 0 in an endless routine tied to the object's
 * activation.
 */
using System.Collections;
using Trovala.Engine.Core;
using Trovala.Engine.UI;

namespace Trovala.Machine.Effects;

/// <summary>A win frame that shows and hides every 0.5 s while its object is active.</summary>
public class PaytableWinEffect_ShowHide : Component
{
    public CanvasGroup? m_canvasGroup;

    private Routine? _routine;

    protected override void OnCreated() => m_canvasGroup = GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();

    protected override void OnActivated() => _routine = StartRoutine(Effect());

    protected override void OnDeactivated()
    {
        // The loop never returns, so it has to be stopped here before another activation starts a
        // new one.
        StopRoutine(_routine);
        _routine = null;
    }

    private IEnumerator Effect()
    {
        var half = Wait.Seconds(0.5);
        while (true)
        {
            // Alpha stays as it was for 0.5 s, is 1 until 1.0 s, then 0 until 1.5 s.
            yield return half;
            if (m_canvasGroup is not null) m_canvasGroup.Alpha = 1;
            yield return half;
            if (m_canvasGroup is not null) m_canvasGroup.Alpha = 0;
        }
    }
}
