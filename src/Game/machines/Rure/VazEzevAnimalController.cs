using Trovala.Machines.Kit;
using Trovala.Rules;
using Trovala.Shell.GameEvents;

namespace Trovala.Machines.Rure;

/// <summary>
/// The VazEzev animal: it idles, and plays "bingo" for <see cref="BingoTime"/> s when a card wins the bingo
/// paytable or the player wins the jackpot; "feature" is there for a scene to start.
/// </summary>
public class VazEzevAnimalController : CharacterAnimation
{
    public Paytable? m_BingoPaytable;
    public float BingoTime = 4f;
    public float FeatureTime = 3f;

    protected override void OnFirstFrame()
    {
        PlayIdleAnimation();
        var bus = Events.instance;
        bus.AddListener<ServerSpinEvent>(OnServerSpin);
        bus.AddListener<GPPaytableWinMarking>(OnGPPaytableWinMarking);
        bus.AddListener<ServerJackpotWinEvent>(onServerJackpotWinEvent);
    }

    protected override void OnTeardown()
    {
        var bus = Events.instance;
        bus.RemoveListener<ServerSpinEvent>(OnServerSpin);
        bus.RemoveListener<GPPaytableWinMarking>(OnGPPaytableWinMarking);
        bus.RemoveListener<ServerJackpotWinEvent>(onServerJackpotWinEvent);
    }

    // Heard and left alone: a spin does not cut a bingo short.
    private void OnServerSpin(ServerSpinEvent e) { }

    public void OnGPPaytableWinMarking(GPPaytableWinMarking e)
    {
        if (m_BingoPaytable is not null && e.param?.GetValueOrDefault("paytable") is Paytable p && ReferenceEquals(p, m_BingoPaytable)) PlayBingoAnimation();
    }

    public void onServerJackpotWinEvent(ServerJackpotWinEvent e) => PlayBingoAnimation();

    public void PlayBingoAnimation() => PlayFor(Bingo, BingoTime);

    public void PlayFeatureAnimation() => PlayFor(Feature, FeatureTime);
}
