using Trovala.Audio.Families;

namespace Trovala.Machines.RavoruZadi;

/// <summary>The RavoruZadi scene's values: ball release, character timings and states, the bingo pattern, sounds.</summary>
public sealed record RavoruZadiSettings(
    float BallDelay,
    float BingoTime,
    float FeatureTime,
    string BingoPaytableGroup,
    string BallSound,
    string ExtraBallSound,
    string FreeBallSound)
{
    public static RavoruZadiSettings Default { get; } = new(
        BallDelay: 0.12f,
        BingoTime: 6.5f,
        FeatureTime: 12f,
        BingoPaytableGroup: "full_card",
        BallSound: FamilySoundKeys.RavoruZadiBall,
        ExtraBallSound: FamilySoundKeys.RavoruZadiExtraBall,
        FreeBallSound: FamilySoundKeys.RavoruZadiFreeBall);

    /// <summary>The character's states with their clip lengths.</summary>
    public (string State, float Seconds, bool Loop)[] CharacterStates =>
        [("idle", 2f, true), ("bingo", BingoTime, false), ("feature", FeatureTime, false)];
}
