using Trovala.Engine.Core;
using Trovala.Machine;

namespace Trovala.Machines.Riduzuda3;

/// <summary>
/// The faint letter a <see cref="Riduzuda3BingoCard"/> shows while a cell is one ball short of the letter: it goes
/// as soon as the cell's near-win effect does (marked, replaced, set aside or cleaned with the card).
/// </summary>
public class Riduzuda3AnticipationLetter : Component
{
    public SceneObject? m_Effect;
    public BingoCardNumber? m_Cell;

    /// <summary>Whether the near-win effect it belongs to is still laid on its cell.</summary>
    public bool EffectLaid =>
        m_Effect is { IsAlive: true, ActiveInHierarchy: true } effect && m_Cell is { IsAlive: true } cell && ReferenceEquals(cell.effect, effect);

    protected override void OnTick(float deltaTime)
    {
        if (!EffectLaid) Owner.Destroy();
    }
}
