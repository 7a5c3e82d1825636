/*
 * Holds the values that MachineDizazed.Build reads while it builds the scene; a caller can pass
 * another instance in place of Default, while the animator state lists are static and shared by
 * all instances.
 */
using Trovala.Audio.Families;

namespace Trovala.Machines.Dizazed;

/// <summary>The Dizazed scene's values: ball release, extra-ball size, the bingo pattern, animator states, sounds.</summary>
public sealed record DizazedSettings(
    float BallDelay,
    float ExtraBallScale,
    string BingoPaytableGroup,
    string BallSound,
    string ExtraBallSound,
    string MissOneSound,
    string WinColour)
{
    public static DizazedSettings Default { get; } = new(
        BallDelay: 0.12f,
        ExtraBallScale: 1.3f,
        BingoPaytableGroup: "pyramid",
        BallSound: FamilySoundKeys.DizazedBall,
        ExtraBallSound: FamilySoundKeys.DizazedExtraBall,
        MissOneSound: FamilySoundKeys.DizazedMissOne,
        WinColour: "#1B5E20");

    /// <summary>The animators' states with their clip lengths.</summary>
    public static (string State, float Seconds, bool Loop)[] IdleStates => [("idle", 2f, true)];

    /// <summary>
    /// The 5 s clip lasts as long as ParohsAnimation's routine: FireAfter 2 s plus IdleAfter 3 s,
    /// so it ends as the idle picture returns.
    /// </summary>
    public static (string State, float Seconds, bool Loop)[] BingoStates => [("idle", 1f, true), (ParohsAnimation.BingoState, 5f, false)];

    /// <summary>
    /// 3 s equals ParohsAnimation.IdleAfter: fires started at 2 s end at 5 s, when the routine
    /// calls Idle.
    /// </summary>
    public static (string State, float Seconds, bool Loop)[] FireStates => [("idle", 1f, true), (ParohsAnimation.FireState, 3f, false)];

    public static (string State, float Seconds, bool Loop)[] CardEffectStates => [("idle", 1f, true), (DizazedBingoCard.PlayState, 4f, false)];
}
