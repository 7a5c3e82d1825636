using Trovala.Machines.Kit;

namespace Trovala.Machines.DavizaVuziv;

/// <summary>The DavizaVuziv animal: "feature" for 7 s on its bingo pattern or a jackpot win, "bingo" for 8 s, idle at every spin.</summary>
public class DavizaVuzivAnimalController : WinCharacterAnimation
{
    public const float FeatureSeconds = 7f;
    public const float BingoSeconds = 8f;

    protected override void OnSpin() => PlayIdleAnimation();

    protected override void OnWin() => PlayFeatureAnimation();

    public void PlayFeatureAnimation() => PlayFor(Feature, FeatureSeconds);

    public void PlayBingoAnimation() => PlayFor(Bingo, BingoSeconds);
}
