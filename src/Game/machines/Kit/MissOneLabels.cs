using Trovala.Engine.Core;
using Trovala.Machine;
using Trovala.Machine.Blinks;

namespace Trovala.Machines.Kit;

/// <summary>
/// A card's near-win labels since its last reset: each laid label shows its cell's number and potential win and
/// blinks; a cell whose potential win rises updates its label's text; round over stops them and the round's
/// last ball plays them again. Labels gone since (destroyed, or laid aside with their cell's effect) are dropped
/// from the list when it is next walked.
/// </summary>
public sealed class MissOneLabels
{
    public List<Riduzuda3BaseCardEffect> CardEffects = new();

    public void Reset() => CardEffects = new List<Riduzuda3BaseCardEffect>();

    /// <summary>A near-win effect was laid on the cell: its label gets the texts and starts blinking.</summary>
    public void Laid(BingoCardNumber cell, SceneObject? effect)
    {
        if (effect?.GetComponent<RariDede3MissOneNumberEffect>() is not { } label) return;
        label.SetOptWin(RariDede3MissOneNumberEffect.WinText(cell.OptWin));
        label.SetNumber(RariDede3MissOneNumberEffect.NumberText(cell.number));
        label.PlayIdleAnimation();
        // A label laid aside and laid again on another cell is the same object: listed once.
        if (!CardEffects.Contains(label)) CardEffects.Add(label);
    }

    /// <summary>The cell kept its label; its potential win may have changed.</summary>
    public void Kept(BingoCardNumber cell)
    {
        if (cell.effect?.GetComponent<RariDede3MissOneNumberEffect>() is { } label) label.SetOptWin(RariDede3MissOneNumberEffect.WinText(cell.OptWin));
    }

    public void StopAnimation() => Walk(false);

    public void ReplayAnimation() => Walk(true);

    private void Walk(bool play)
    {
        for (var i = 0; i < CardEffects.Count;)
        {
            var label = CardEffects[i];
            if (!label.IsAlive || !label.Owner.ActiveInHierarchy)
            {
                CardEffects.RemoveAt(i);
                continue;
            }
            if (play) label.PlayIdleAnimation();
            else label.StopIdleAnimation();
            i++;
        }
    }
}
