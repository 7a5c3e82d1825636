using Trovala.Machine;

namespace Trovala.Machines.VazadIzudi;

/// <summary>The BigBonus card's cell: the core cell as it is; the family names it so its scenes can ask for it.</summary>
public class BigBonusNumber : BingoCardNumber
{
}
