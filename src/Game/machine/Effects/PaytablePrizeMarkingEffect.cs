/*
 * Alternates the label's colour in an endless routine that starts on activation and is stopped on
 * deactivation.
 */
using System.Collections;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.UI;

namespace Trovala.Machine.Effects;

/// <summary>A prize text that switches between two colours every 0.5 s while its object is active.</summary>
public class PaytablePrizeMarkingEffect : Component
{
    public Color Color_On = Color.White;
    public Color Color_Off = Color.Gray;
    public Label? m_RichTextLabel;

    private Routine? _routine;

    protected override void OnCreated() => m_RichTextLabel ??= GetComponent<Label>();

    protected override void OnActivated() => _routine = StartRoutine(Effect());

    protected override void OnDeactivated()
    {
        // The routine has no end of its own; left running, it would compete with the one the next
        // activation starts.
        StopRoutine(_routine);
        _routine = null;
    }

    private IEnumerator Effect()
    {
        var half = Wait.Seconds(0.5);
        while (true)
        {
            // The wait comes first, so the label keeps its current colour for the first 0.5 s
            // after activation.
            yield return half;
            if (m_RichTextLabel is not null) m_RichTextLabel.Color = Color_On;
            yield return half;
            if (m_RichTextLabel is not null) m_RichTextLabel.Color = Color_Off;
        }
    }
}
