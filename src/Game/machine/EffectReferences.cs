using Trovala.Engine.Core;

namespace Trovala.Machine;

/// <summary>Put on every effect a card lays on a cell: the cell it decorates.</summary>
public class EffectReferences : Component
{
    public BingoCardNumber? m_NumberRef;
}
