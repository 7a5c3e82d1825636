/*
 * Carries a spin reply through to the end of its display. onServerSpin stores the reply and starts
 * the reels, and onSpinOver, shaped as a handler for the reel manager's m_SpinStopped, shows the
 * wins and starts the counts. The prize count starts the total count, whose completion leads to
 * finishMiniGame; a spin without a prize goes there directly. Only when m_IsOver is set does that
 * start the wait before the finished event.
 */
using System.Collections;
using Trovala.Engine.Core;
using Trovala.Engine.Tweening;
using Trovala.Engine.UI;
using Trovala.Machine;
using Trovala.Machines.RovazoZuvuz.Slots;
using Trovala.Shell.GameEvents;
using Trovala.Toolkit.Utilities;
using Trovala.Audio.Sources;

namespace Trovala.Machines.RovazoZuvuz;

/// <summary>
/// The mini-game's face: spins the reels on each reply, stops them one by one, lights the wins, counts the
/// spin's prize and the total up over <see cref="CountSeconds"/>, and, after the last spin, tells the machine
/// the mini-game has finished <see cref="FinishDelay"/> later.
/// </summary>
public sealed class RovazoZuvuzMiniGameView : Component
{
    public const float CountSeconds = 4f;
    public const float FinishDelay = 2.5f;
    public static float m_SpinTimeDef = 0.3f;

    public RovazoZuvuzReelManager? m_ReelManager;
    public string m_BalanceSoundKey = "";
    public Label? m_TotalWinText;
    public Label? m_PrizeText;
    public VOSource? m_MusicSource;
    public double m_ThisRoundWin;
    public double m_TotalWin;
    public double currentTotalWin;
    public double currentThisRoundWin;
    public int[] result = new int[SlotsCount];
    public int[] m_IconWin = [];
    public bool m_IsOver;
    public Tween? m_Tween;
    public Tween? m_Tween2;
    private Routine? _deactivate;

    private const int SlotsCount = 4;

    /// <summary>True once the finished event of this showing has been raised (tests).</summary>
    public bool Finished { get; private set; }

    protected override void OnCreated() => m_MusicSource ??= GetComponent<VOSource>();

    protected override void OnActivated() => InitializeView();

    public void InitializeView()
    {
        Finished = false;
        currentTotalWin = 0;
        currentThisRoundWin = 0;
        if (m_TotalWinText is not null) m_TotalWinText.Text = "";
        if (m_PrizeText is not null) m_PrizeText.Text = "";
        // An empty win list raises no paytable marking and just takes the won background off the
        // reels.
        m_ReelManager?.ShowWins(new int[SlotsCount], []);
    }

    public void onServerSpin(object? sender, MiniGameSpinEventArgs args)
    {
        // Completed rather than killed: their end steps (labels, the loop sound) still run.
        m_Tween?.Complete();
        m_Tween2?.Complete();
        // Has to follow the two completions and precede the new values. The total's end step calls
        // finishMiniGame, which must still read the previous spin's m_IsOver, and a later reset
        // would wipe the reply.
        resetView();
        result = args.IconIndexes;
        m_ThisRoundWin = args.SingleWin;
        m_TotalWin = args.TotalWin;
        m_IconWin = args.IconWin;
        m_IsOver = args.IsOver;
        m_ReelManager?.SpinReels(result, m_IsOver);
        // With four reels and the default times, the stops come 0.8, 1.3, 1.8 and 2.3 s after the
        // reply.
        After(m_SpinTimeDef, () => m_ReelManager?.StopReelsOneByOne());
    }

    public void resetView()
    {
        result = new int[SlotsCount];
        m_IconWin = [];
        m_ReelManager?.ShowWins(result, m_IconWin);
        m_ThisRoundWin = 0;
        m_TotalWin = 0;
        m_IsOver = false;
    }

    public void onSpinOver(object? sender, EventArgs args)
    {
        m_ReelManager?.ShowWins(result, m_IconWin);
        updatePrizeBoard();
    }

    public void updatePrizeBoard()
    {
        currentThisRoundWin = 0;
        // No prize means no count whose completion could end the game, so finishMiniGame is called
        // here; the total's label keeps its text.
        if (m_ThisRoundWin == 0)
        {
            if (m_PrizeText is not null) m_PrizeText.Text = "";
            finishMiniGame();
            return;
        }
        // The prize counts from 0, the total from where it stood: after a total of 300, a prize of
        // 200 runs 0 to 200 while the total runs 300 to 500.
        m_Tween2 = World.Tweens.To(() => currentThisRoundWin, v => { currentThisRoundWin = v; updateText(); }, m_ThisRoundWin, CountSeconds)
            .SetTarget(this)
            .OnStart(UpdateTotalWin);
    }

    public void UpdateTotalWin()
    {
        // A total count still running is brought to its end value first, so two counts never write
        // currentTotalWin together.
        if (m_Tween is { IsActive: true, IsPlaying: true }) m_Tween.Complete();
        var machine = BingoMachine.GetInstance();
        m_Tween = World.Tweens.To(() => currentTotalWin, v => { currentTotalWin = v; updateText(); }, m_TotalWin, CountSeconds)
            .SetTarget(this)
            .OnStart(() =>
            {
                if (machine?.GetSoundByKey(m_BalanceSoundKey) is { } clip && m_MusicSource is not null)
                    m_MusicSource.PlayLoopDelayVO(clip, true, clip.Length);
            })
            .OnComplete(finishMiniGame)
            .OnKill(() => m_MusicSource?.StopLoopDelayVO());
    }

    /// <summary>
    /// Both counts call this on each step, so each rewrites both labels from the current values.
    /// </summary>
    public void updateText()
    {
        if (m_TotalWinText is not null) m_TotalWinText.Text = Utils.FormatBalance(currentTotalWin);
        if (m_PrizeText is not null) m_PrizeText.Text = Utils.FormatBalance(currentThisRoundWin);
    }

    public void finishMiniGame()
    {
        if (!m_IsOver) return;
        // A wait already running is dropped and begun again, so repeated calls lead to one
        // finished event.
        StopRoutine(_deactivate);
        _deactivate = StartRoutine(deactivateMiniGame());
    }

    public IEnumerator deactivateMiniGame()
    {
        yield return Wait.Seconds(FinishDelay);
        // Set before the event is raised, so its listeners already read Finished as true.
        Finished = true;
        Events.instance.Raise(new GPRovazoZuvuzMiniGameFinishedEvent(new Dictionary<string, object>()));
    }
}
