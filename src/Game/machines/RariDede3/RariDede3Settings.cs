/*
 * Holds the tunable values that MachineRariDede3 copies onto balls, cards, character and jackpot
 * show while building the scene.
 */
using Trovala.Machines.Kit;
using Trovala.Audio.Families;

namespace Trovala.Machines.RariDede3;

/// <summary>The RariDede3 scene's values: extra-ball speed, the bingo pattern, the celebration, the jackpot show, animator states, sounds.</summary>
public sealed record RariDede3Settings(
    float EBBallSpeed,
    string BingoPaytableGroup,
    float BingoSeconds,
    float JackpotHoldSeconds,
    float JackpotCountSeconds,
    string BallSound,
    string ExtraBallSound,
    string MissOneSound,
    string WinColour)
{
    /// <summary>
    /// Used when Build gets no settings, and by BuildJackpot for the show's first times.
    /// </summary>
    public static RariDede3Settings Default { get; } = new(
        EBBallSpeed: 25f,
        BingoPaytableGroup: "full_card",
        BingoSeconds: BingoPresentation.RariDede3Seconds,
        JackpotHoldSeconds: 2f,
        JackpotCountSeconds: 4f,
        BallSound: FamilySoundKeys.RariDede3Ball,
        ExtraBallSound: FamilySoundKeys.RariDede3ExtraBall,
        MissOneSound: FamilySoundKeys.RariDede3MissOne,
        WinColour: "#AD1457");

    /// <summary>
    /// Only idle loops. The other lengths reuse the constants RariDede3Animation passes to PlayFor,
    /// so state and playing time stay equal.
    /// </summary>
    public static (string State, float Seconds, bool Loop)[] CharacterStates =>
        [("idle", 2f, true), ("bingo", RariDede3Animation.BingoSeconds, false), ("feature", RariDede3Animation.FeatureSeconds, false)];
}
