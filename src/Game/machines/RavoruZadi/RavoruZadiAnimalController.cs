using Trovala.Machines.Kit;
using Trovala.Rules;
using Trovala.Shell.GameEvents;

namespace Trovala.Machines.RavoruZadi;

/// <summary>The RavoruZadi character: "bingo" for its bingo pattern and every jackpot win, for the scene's times.</summary>
public class RavoruZadiAnimalController : CharacterAnimation
{
    public Paytable? m_BingoPaytable;
    public float BingoTime = 6.5f;
    public float FeatureTime = 12f;

    protected override void OnFirstFrame()
    {
        PlayIdleAnimation();
        var bus = Events.instance;
        bus.AddListener<ServerSpinEvent>(OnServerSpinEvent);
        bus.AddListener<GPPaytableWinMarking>(OnGPPaytableWinMarking);
        bus.AddListener<ServerJackpotWinEvent>(onServerJackpotWinEvent);
    }

    protected override void OnTeardown()
    {
        var bus = Events.instance;
        bus.RemoveListener<ServerSpinEvent>(OnServerSpinEvent);
        bus.RemoveListener<GPPaytableWinMarking>(OnGPPaytableWinMarking);
        bus.RemoveListener<ServerJackpotWinEvent>(onServerJackpotWinEvent);
    }

    public void OnServerSpinEvent(ServerSpinEvent e) { }

    public void OnGPPaytableWinMarking(GPPaytableWinMarking e)
    {
        if (e.param is not null && e.param.TryGetValue("paytable", out var p) && ReferenceEquals(p, m_BingoPaytable)) PlayBingoAnimation();
    }

    public void onServerJackpotWinEvent(ServerJackpotWinEvent e) => PlayBingoAnimation();

    public void PlayBingoAnimation() => PlayFor(Bingo, BingoTime);

    public void PlayFeatureAnimation() => PlayFor(Feature, FeatureTime);
}
