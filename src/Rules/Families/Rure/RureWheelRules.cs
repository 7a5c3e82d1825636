using Trovala.Rules.Features;

namespace Trovala.Rules.Families.Rure;

/// <summary>
/// Which machines ring bells and what their wheel gives. Game 3 (Rure) plays its wheel as a mini-game kept for a
/// later visit at the round's bet; game 5 (VazEzev) shows the wheel, which stops on any of the four rewards.
/// </summary>
public static class RureWheelRules
{
    public const string RureKey = "rure";
    public const string VazEzevKey = "vazezev";
    public const int RureGame = 3;
    public const int VazEzevGame = 5;

    /// <summary>True for the machines whose cards carry bells.</summary>
    public static bool RingsBells(string key) => key is RureKey or VazEzevKey;

    /// <summary>The wheel's bonus for a round of the game won with the seed.</summary>
    public static int BonusOf(int gameId, int seed) => gameId == RureGame ? RureBellRules.SnowMan : RureBellRules.WheelOf(seed);
}
