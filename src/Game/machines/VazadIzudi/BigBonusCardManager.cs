using Trovala.Engine.Audio;
using Trovala.Machine;
using Trovala.Shell.GameEvents;
using Trovala.Audio.Sources;

namespace Trovala.Machines.VazadIzudi;

/// <summary>
/// The VazadIzudi card manager: stop marks nothing ahead (the draw marks as it lands), the magic ball's new
/// sequence replaces the kept one, and the one-missing patterns over all cards play a rising voice series.
/// </summary>
public class BigBonusCardManager : CardManager
{
    public int m_MagicBallIndex = -1;
    public int MaxMissOneSfxId = 3;
    public int RoundMissOneNearPatternSum;

    /// <summary>The series' sound keys in the machine's table, step 1 first (the scene's).</summary>
    public List<string> m_MissOneKeys = new();

    /// <summary>The steps played this round, in order (what the voice source was asked to play).</summary>
    public List<int> PlayedSteps { get; } = new();

    private VOSource? _vo;
    private readonly MissOnePositionEvent _missOnePosition = new();

    protected override void OnCreated()
    {
        _vo = GetComponent<VOSource>();
        Events.instance.AddListener<OnMagicBallNumberUpdate>(this, OnMagicBallNumberUpdate);
        Events.instance.AddListener<ServerRoundOverResponseEvent>(this, onServerRoundOverResponseEvent);
        Events.instance.AddListener<GPLastBallArrivedEvent>(this, onBallArrived);
        base.OnCreated();
    }

    protected override void OnTeardown()
    {
        Events.instance.RemoveListener<OnMagicBallNumberUpdate>(this, OnMagicBallNumberUpdate);
        Events.instance.RemoveListener<ServerRoundOverResponseEvent>(this, onServerRoundOverResponseEvent);
        Events.instance.RemoveListener<GPLastBallArrivedEvent>(this, onBallArrived);
        base.OnTeardown();
    }

    public override void onUIStopClicked(UIStopClicked e) { }

    public override void onSpin(ServerSpinEvent e)
    {
        foreach (var card in m_CardList) card.OnSpin();
        base.onSpin(e);
        RoundMissOneNearPatternSum = 0;
        PlayedSteps.Clear();
        m_MagicBallIndex = e.param is not null && e.param.TryGetValue(VazadIzudiBallManager.MagicBallPosKey, out var pos) && pos is int i ? i : -1;
    }

    /// <summary>
    /// Each ball on every card: the number, the number-win cells of every pattern its marks complete, the won
    /// patterns and the near wins; then the paytable markers and the near-win positions' announcement.
    /// </summary>
    public override void applyPatternMarking(int number, bool isFree, bool isExtra)
    {
        if (!m_StopCalled || isExtra)
        {
            foreach (var card in m_CardList)
            {
                card.markNumber(number, isFree);
                card.markWinNumber();
                card.markPattern();
                card.markMissing();
            }
            MarkPaytables();
        }
        Events.instance.Raise(_missOnePosition);
    }

    public override void onBallMove(GPBallMoveEvent e)
    {
        base.onBallMove(e);
        var sum = 0;
        foreach (var card in m_CardList) sum += MissOneCount(card);
        var (play, kept) = MissOneSeries.Next(sum, RoundMissOneNearPatternSum, MaxMissOneSfxId);
        RoundMissOneNearPatternSum = kept;
        if (play is not { } step) return;
        PlayedSteps.Add(step);
        if (step - 1 < m_MissOneKeys.Count && BingoMachine.GetInstance() is { } machine) _vo?.PlayVO(machine.GetSoundByKey(m_MissOneKeys[step - 1]), true);
    }

    public void OnMagicBallNumberUpdate(OnMagicBallNumberUpdate e)
    {
        if (m_MagicBallIndex < 0 || m_BallNumbers is null || m_MagicBallIndex >= m_BallNumbers.Length) return;
        m_BallNumbers = e.param is not null && e.param.TryGetValue("numbers", out var n) ? n as int[] : null;
    }

    private static int MissOneCount(BasicBingoCard card) => card is BigBonusCard bonus ? bonus.GetMissOneNearPatternsCount() : 0;

    public void onServerRoundOverResponseEvent(ServerRoundOverResponseEvent e)
    {
        foreach (var card in m_CardList) card.RoundOver();
    }

    public void onBallArrived(GPLastBallArrivedEvent e)
    {
        if (e.param is null || !e.param.TryGetValue("bingoBall", out var b) || b is not Trovala.Machine.Balls.BingoBall { isLastBall: true }) return;
        ReplayAnimation();
    }

    public void ReplayAnimation()
    {
        foreach (var card in m_CardList) card.ReplayAnimation();
    }
}
