using Trovala.Machine;

namespace Trovala.Machines.Riduzuda3.Cards;

/// <summary>The Riduzuda3 card's plain cell: the core cell under the family's name.</summary>
public class Riduzuda3CardNumber : BingoCardNumber
{
}
