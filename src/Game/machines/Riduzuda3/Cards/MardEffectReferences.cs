using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Machine;

namespace Trovala.Machines.Riduzuda3;

/// <summary>
/// The mark laid on a drawn cell: it colours the cell's number, and when it goes (destroyed, or set aside for
/// reuse by its card) the cell gets its own colours back, so a cell never keeps the look of a mark it lost.
/// </summary>
public class MardEffectReferences : EffectReferences
{
    public void OnInit(Color numberColor) => m_NumberRef?.setNumberColor(numberColor);

    protected override void OnDeactivated() => Revert();

    protected override void OnTeardown() => Revert();

    private void Revert()
    {
        if (m_NumberRef is { IsAlive: true } cell) cell.revertColor();
    }
}
