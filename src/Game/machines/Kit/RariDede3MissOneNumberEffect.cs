namespace Trovala.Machines.Kit;

/// <summary>The shared near-win label of the RariDede3 and DavizaVuziv cards: number and win, blinking on its own clock.</summary>
public class RariDede3MissOneNumberEffect : MissOneBlink
{
}
