using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.UI;
using Trovala.Machine;

namespace Trovala.Machines.Riduzuda3.Cards;

/// <summary>
/// The mark laid on a drawn cell: it colours the cell's number, and when it goes (destroyed, or set aside for
/// reuse by its card) the cell gets its own colours back, so a cell never keeps the look of a mark it lost.
/// </summary>
public class MardEffectReferences : EffectReferences
{
    private Image? _image;
    private Color _tint;

    public void OnInit(Color numberColor) => m_NumberRef?.setNumberColor(numberColor);

    // A mark laid again from its card's spares starts in its own tint, whatever a blink left on it.
    protected override void OnCreated()
    {
        _image = GetComponent<Image>();
        if (_image is not null) _tint = _image.Color;
    }

    protected override void OnActivated()
    {
        if (_image is not null) _image.Color = _tint;
    }

    protected override void OnDeactivated() => Revert();

    protected override void OnTeardown() => Revert();

    private void Revert()
    {
        if (m_NumberRef is { IsAlive: true } cell) cell.revertColor();
    }
}
