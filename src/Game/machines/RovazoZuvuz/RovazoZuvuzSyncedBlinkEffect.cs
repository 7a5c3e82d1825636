using Trovala.Engine.UI;
using Trovala.Machine.Blinks;

namespace Trovala.Machines.RovazoZuvuz;

/// <summary>
/// The RovazoZuvuz near-win marker: it blinks in step with every marker of its tag, and the picture above it
/// takes its place while it is off.
/// </summary>
public class RovazoZuvuzSyncedBlinkEffect : SyncedBlinkEffect
{
    public Image? m_ImageAbove;

    protected override void StepEnded(bool shown)
    {
        if (m_ImageAbove is not null) m_ImageAbove.Enabled = !shown;
        base.StepEnded(shown);
    }
}
