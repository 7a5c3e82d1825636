using Trovala.Machines.Kit;

namespace Trovala.Machines.RavoruZadi;

/// <summary>The RavoruZadi character: "bingo" for its bingo pattern and every jackpot win, for the scene's times.</summary>
public class RavoruZadiAnimalController : WinCharacterAnimation
{
    public float BingoTime = 6.5f;
    public float FeatureTime = 12f;

    protected override void OnWin() => PlayBingoAnimation();

    public void PlayBingoAnimation() => PlayFor(Bingo, BingoTime);

    public void PlayFeatureAnimation() => PlayFor(Feature, FeatureTime);
}
