using Trovala.Engine.UI;
using Trovala.Machine;

namespace Trovala.Machines.VazadIzudi;

/// <summary>
/// The VazadIzudi card: the core card whose cells each carry a magic-number picker, closed until a magic ball
/// lands. These cards never dim.
/// </summary>
public class BigBonusCard : BasicBingoCard
{
    protected override void InitializeNumbers()
    {
        base.InitializeNumbers();
        foreach (var cell in bingoNumbers)
        {
            if (cell is null || cell.GetComponent<BigBonusSelectMagicBallNumber>() is not null) continue;
            var button = cell.GetComponent<Button>() ?? cell.Owner.AddComponent<Button>(b => b.TargetGraphic = cell.m_LabelNumber);
            button.Interactable = false;
            cell.Owner.AddComponent<BigBonusSelectMagicBallNumber>(p =>
            {
                p.m_CardNumber = cell;
                p.m_SelectNumberButton = button;
            });
        }
    }

    public override void Dim(bool isDim) { }
}
