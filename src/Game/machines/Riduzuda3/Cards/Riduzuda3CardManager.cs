using Trovala.Machines.RariDede3;

namespace Trovala.Machines.Riduzuda3.Cards;

/// <summary>
/// The Riduzuda3 card manager: each ball in the cards' four marking steps, a stop that marks the draw only up to a
/// magic ball, the round's last ball replaying the near-win labels and round over stopping them, the cards' spin
/// step before their reset. It is the RariDede3 card manager's round, which the two families share.
/// </summary>
public class Riduzuda3CardManager : RariDede3CardManager
{
}
