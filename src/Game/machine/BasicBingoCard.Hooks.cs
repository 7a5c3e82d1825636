using Trovala.Engine.Core;

namespace Trovala.Machine;

// What a family's own marking needs of the card's effect bookkeeping: a cell's effect or a laid effect goes back
// to the card's spares, as the core marking does it, so a family card reuses them the same way.
public partial class BasicBingoCard
{
    /// <summary>Takes the cell's effect away (back to the spares when the card made it).</summary>
    protected void RemoveCellEffect(BingoCardNumber cell) => RemoveEffect(cell);

    /// <summary>Takes a laid effect away (back to the spares when the card made it).</summary>
    protected void ReleaseLaidEffect(SceneObject? effect) => ReleaseEffect(effect);

    /// <summary>Whether the effect is alive and still under a parent (laid, not set aside).</summary>
    protected static bool IsLaid(SceneObject? effect) => IsAttached(effect);

    /// <summary>Whether the card plays its best new win's sound itself; false where something else sounds each win.</summary>
    protected virtual bool PlaysWinSound => true;
}
