using Trovala.Machines.Kit;
using Trovala.Rules;
using Trovala.Shell.GameEvents;

namespace Trovala.Machines.DavizaVuziv;

/// <summary>The DavizaVuziv animal: "feature" for 7 s on its bingo pattern or a jackpot win, "bingo" for 8 s, idle at every spin.</summary>
public class DavizaVuzivAnimalController : CharacterAnimation
{
    public const float FeatureSeconds = 7f;
    public const float BingoSeconds = 8f;

    public Paytable? m_BingoPaytable;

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

    public void OnServerSpinEvent(ServerSpinEvent e) => PlayIdleAnimation();

    public void OnGPPaytableWinMarking(GPPaytableWinMarking e)
    {
        if (e.param is not null && e.param.TryGetValue("paytable", out var p) && ReferenceEquals(p, m_BingoPaytable)) PlayFeatureAnimation();
    }

    public void onServerJackpotWinEvent(ServerJackpotWinEvent e) => PlayFeatureAnimation();

    public void PlayFeatureAnimation() => PlayFor(Feature, FeatureSeconds);

    public void PlayBingoAnimation() => PlayFor(Bingo, BingoSeconds);
}
