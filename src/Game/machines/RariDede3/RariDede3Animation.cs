using Trovala.Machines.Kit;
using Trovala.Rules;
using Trovala.Shell.GameEvents;

namespace Trovala.Machines.RariDede3;

/// <summary>The RariDede3 character: "bingo" for 8.571428 s on its bingo pattern or a jackpot win, "feature" for 17.928572 s.</summary>
public class RariDede3Animation : CharacterAnimation
{
    public const float BingoSeconds = 8.571428f;
    public const float FeatureSeconds = 17.928572f;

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

    public void OnServerSpinEvent(ServerSpinEvent e) { }

    public void OnGPPaytableWinMarking(GPPaytableWinMarking e)
    {
        if (e.param is not null && e.param.TryGetValue("paytable", out var p) && ReferenceEquals(p, m_BingoPaytable)) PlayBingoAnimation();
    }

    public void onServerJackpotWinEvent(ServerJackpotWinEvent e) => PlayBingoAnimation();

    public void PlayBingoAnimation() => PlayFor(Bingo, BingoSeconds);

    public void PlayFeatureAnimation() => PlayFor(Feature, FeatureSeconds);
}
