using Trovala.Machines.Kit;

namespace Trovala.Machines.RariDede3;

/// <summary>The RariDede3 character: "bingo" for 8.571428 s on its bingo pattern or a jackpot win, "feature" for 17.928572 s.</summary>
public class RariDede3Animation : WinCharacterAnimation
{
    public const float BingoSeconds = 8.571428f;
    public const float FeatureSeconds = 17.928572f;

    protected override void OnWin() => PlayBingoAnimation();

    public void PlayBingoAnimation() => PlayFor(Bingo, BingoSeconds);

    public void PlayFeatureAnimation() => PlayFor(Feature, FeatureSeconds);
}
