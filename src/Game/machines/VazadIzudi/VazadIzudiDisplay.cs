using Trovala.Engine.Animation;
using Trovala.Engine.Core;
using Trovala.Engine.UI;
using Trovala.Machine;
using Trovala.Rules;
using Trovala.Shell.GameEvents;
using Trovala.Toolkit.LocalTexts;

namespace Trovala.Machines.VazadIzudi;

/// <summary>
/// What the VazadIzudi scene makes its top display and big-win show do: "Default" at each spin (the data reset
/// with it), "FreePlay" while free spins are left, "Bingo" when a card wins the bingo pattern, the extra-ball stage
/// when extra balls are offered (until the round is over), and the big win at a round over whose best won pattern
/// pays 100 or more. The
/// stage's caption follows the display's state. Nothing here holds the balls.
/// </summary>
public sealed class VazadIzudiDisplay : Component
{
    public const int BigWinPrize = 100;

    public BigBonusGameLobbyEffect? m_Display;
    public BigBonusEffect? m_BigWin;
    public Paytable? m_BingoPaytable;
    public LocalizedText? m_Caption;

    private int _best;
    private string? _shown;

    protected override void OnCreated()
    {
        var bus = Events.instance;
        bus.AddListener<ServerSpinEvent>(this, OnSpin);
        bus.AddListener<GPCardWinEvent>(this, OnCardWin);
        bus.AddListener<GPExtraBallExpected>(this, OnExtraBall);
        bus.AddListener<ServerRoundOverResponseEvent>(this, OnRoundOver);
    }

    protected override void OnFirstFrame()
    {
        if (m_BigWin?.m_Animator is { } a) a.EventFired += OnBigWinEvent;
        if (m_BigWin is { m_ChatterClips.Count: 0 } big && BingoMachine.GetInstance() is { } machine)
            big.m_ChatterClips.Add(machine.GetSoundByKey(Trovala.Audio.Families.MachineSoundKeys.VoBigWin));
        m_Display?.PlayLobbyEffect(AnimatonType.Default);
    }

    protected override void OnTeardown()
    {
        var bus = Events.instance;
        bus.RemoveListener<ServerSpinEvent>(this, OnSpin);
        bus.RemoveListener<GPCardWinEvent>(this, OnCardWin);
        bus.RemoveListener<GPExtraBallExpected>(this, OnExtraBall);
        bus.RemoveListener<ServerRoundOverResponseEvent>(this, OnRoundOver);
        if (m_BigWin?.m_Animator is { } a) a.EventFired -= OnBigWinEvent;
    }

    private void OnSpin(ServerSpinEvent e)
    {
        _best = 0;
        m_Display?.OnInitData();
        m_Display?.StopExtraBallAnimation();
        var free = BingoMachine.GetInstance() is VazadIzudi { leftFreeSpinAmount: > 0 };
        m_Display?.PlayLobbyEffect(free ? AnimatonType.FreePlay : AnimatonType.Default);
    }

    private void OnCardWin(GPCardWinEvent e)
    {
        if (e.param is null || !e.param.TryGetValue("paytable", out var p) || p is not Paytable paytable) return;
        _best = Math.Max(_best, paytable.prize);
        if (ReferenceEquals(paytable, m_BingoPaytable) || (m_BingoPaytable is not null && paytable.m_PaytableGroupName == m_BingoPaytable.m_PaytableGroupName))
            m_Display?.PlayLobbyEffect(AnimatonType.Bingo);
    }

    private void OnExtraBall(GPExtraBallExpected e) => m_Display?.PlayLobbyEffect(AnimatonType.ExtraBall);

    private void OnRoundOver(ServerRoundOverResponseEvent e)
    {
        // The round over ends the extra-ball stage: the display does not go on offering balls between rounds.
        m_Display?.StopExtraBallAnimation();
        if (_best >= BigWinPrize) m_BigWin?.PlayBigWinAnimation();
        _best = 0;
        if (VazadIzudi.FreeSpinsLeft(e.param) > 0) m_Display?.PlayLobbyEffect(AnimatonType.FreePlay);
    }

    private void OnBigWinEvent(Animator animator, ClipEvent e)
    {
        if (e.Name == CompleteEvent) m_BigWin?.OnBigWinAnimationComplete();
    }

    public const string CompleteEvent = "OnBigWinAnimationComplete";

    /// <summary>The caption key of what the display shows now.</summary>
    public string CaptionKey
    {
        get
        {
            if (m_Display?.m_BehindExtraBallAnimator?.CurrentStateName == BigBonusGameLobbyEffect.ExtraBallState
                && m_Display.m_BeforeExtraBallAnimator?.CurrentStateName is null or BigBonusGameLobbyEffect.DefaultState) return "vazadizudi_stage_extra_ball";
            return m_Display?.m_BeforeExtraBallAnimator?.CurrentStateName switch
            {
                "Bingo" => "vazadizudi_stage_bingo",
                "FreePlay" => "vazadizudi_stage_free_play",
                _ => "vazadizudi_stage_default",
            };
        }
    }

    protected override void OnTick(float deltaTime)
    {
        var key = CaptionKey;
        if (m_Caption is null || ReferenceEquals(key, _shown)) return;
        _shown = key;
        m_Caption.LocalizeText(key);
    }
}
