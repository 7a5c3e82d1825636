using Trovala.Machines.Kit;

namespace Trovala.Machines.Rure;

/// <summary>
/// The VazEzev animal: it idles, and plays "bingo" for <see cref="BingoTime"/> s when a card wins the bingo
/// paytable or the player wins the jackpot; "feature" is there for a scene to start.
/// </summary>
public class VazEzevAnimalController : WinCharacterAnimation
{
    public float BingoTime = 4f;
    public float FeatureTime = 3f;

    protected override void OnWin() => PlayBingoAnimation();

    public void PlayBingoAnimation() => PlayFor(Bingo, BingoTime);

    public void PlayFeatureAnimation() => PlayFor(Feature, FeatureTime);
}
