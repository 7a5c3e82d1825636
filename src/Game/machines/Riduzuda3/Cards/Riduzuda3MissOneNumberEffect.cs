using Trovala.Machine.Blinks;

namespace Trovala.Machines.Riduzuda3;

/// <summary>The Riduzuda3 card's near-win label of a cell: the number ("07") and the win ("x20"), blinking on its own clock.</summary>
public class Riduzuda3MissOneNumberEffect : RariDede3MissOneNumberEffect
{
}
