using System.Globalization;
using Trovala.Engine.Core;
using Trovala.Engine.Tweening;
using Trovala.Engine.UI;
using Trovala.Shell.GameEvents;
using Trovala.Toolkit.Utilities;
using Trovala.Audio.Sources;

namespace Trovala.Machine.Panels;

/// <summary>
/// The round's win: counts up to the cards' total prize at each first win of a pattern (longer for bigger
/// multipliers), to the credited win at the round over (4 s after a jackpot win), with the machine's balance
/// sound while it counts; cleared by the next spin or new card numbers.
/// </summary>
public class UIGameWinLabel : Component
{
    public double m_TotalWinAmount;
    public Tween? m_LabelTween;
    public bool m_CanTween;
    public VOSource? m_MusicSource;
    public double m_JackpotWin;
    public string m_BalanceSoundKey = "";
    public Label? m_Text;
    public IMachine? m_Machine;

    private Action? _redraw, _startSound, _stopSound;
    private Func<double>? _get;
    private Action<double>? _set;

    protected override void OnCreated()
    {
        m_Text = GetComponent<Label>();
        if (m_Text is not null) m_Text.Text = "";
        var bus = Events.instance;
        bus.AddListener<ServerSpinEvent>(this, OnServerSpin);
        bus.AddListener<GPCardWinEvent>(this, onGPCardWinEvent);
        bus.AddListener<ServerChangeNumberEvent>(this, OnChangeNumber);
        bus.AddListener<ServerJackpotWinEvent>(this, onJackpotWin);
        bus.AddListener<ServerRoundOverResponseEvent>(this, OnRoundOver);
        bus.AddListener<UpdateTotalWin>(this, OnUpdateTotalWinHandle);
        m_MusicSource = AddComponent<VOSource>();
        m_CanTween = true;
        _redraw = updateTxt;
        _startSound = StartSound;
        _stopSound = StopSound;
    }

    protected override void OnFirstFrame() => m_Machine = BingoMachine.GetInstance();

    protected override void OnTeardown()
    {
        var bus = Events.instance;
        bus.RemoveListener<ServerSpinEvent>(this, OnServerSpin);
        bus.RemoveListener<GPCardWinEvent>(this, onGPCardWinEvent);
        bus.RemoveListener<ServerChangeNumberEvent>(this, OnChangeNumber);
        bus.RemoveListener<ServerJackpotWinEvent>(this, onJackpotWin);
        bus.RemoveListener<ServerRoundOverResponseEvent>(this, OnRoundOver);
        bus.RemoveListener<UpdateTotalWin>(this, OnUpdateTotalWinHandle);
    }

    /// <summary>Seconds a count-up takes for a pattern's prize multiplier.</summary>
    public static float getAnimTime(int multiplier) => multiplier switch
    {
        < 2 => 1f,
        < 10 => 2f,
        < 50 => 3f,
        _ => 4f,
    };

    public void tweenTxt(int multiplier, double destination)
    {
        if (m_LabelTween is { IsActive: true, IsPlaying: true }) m_LabelTween.Complete();
        if (destination == 0 || !m_CanTween) return;
        m_LabelTween = World.Tweens.To(_get ??= () => m_TotalWinAmount, _set ??= v => m_TotalWinAmount = v, destination, getAnimTime(multiplier))
            .SetEase(Ease.Linear)
            .OnUpdate(_redraw)
            .OnPlay(_startSound)
            .OnComplete(_stopSound)
            .OnKill(_stopSound);
    }

    public void updateTxt()
    {
        if (m_TotalWinAmount == 0 || m_Text is null || Utils.ReadsAsBalance(m_Text.Text, m_TotalWinAmount)) return;
        m_Text.Text = Utils.FormatBalance(m_TotalWinAmount);
    }

    private void StartSound()
    {
        var clip = BingoMachine.GetInstance()?.GetSoundByKey(m_BalanceSoundKey);
        if (clip is null || m_MusicSource is null) return;
        m_MusicSource.PlayLoopDelayVO(clip, true, clip.Length);
    }

    private void StopSound()
    {
        if (m_MusicSource is not { IsAlive: true } source) return;
        source.StopLoopDelayVO();
        source.Stop();
    }

    public void onGPCardWinEvent(GPCardWinEvent e) =>
        tweenTxt(Payload.Has(e.param, "paytable_prize") ? Payload.Int(e.param, "paytable_prize") : 0, (m_Machine ?? BingoMachine.GetInstance())?.GetTotalPrize() ?? 0);

    /// <summary>Nothing subscribes it; an extra-ball reply counted like a card win.</summary>
    public void onServerEBEvent(ServerEBEvent e) =>
        tweenTxt(Payload.Int(e.param, "paytable_prize"), (m_Machine ?? BingoMachine.GetInstance())?.GetTotalPrize() ?? 0);

    public void onJackpotWin(ServerJackpotWinEvent e) => m_JackpotWin = Payload.Double(e.param, "jackpot");

    public void OnRoundOver(ServerRoundOverResponseEvent e)
    {
        var destination = Payload.Double(e.param, "totalWin");
        if (m_JackpotWin > 0)
        {
            tweenTxt(100, destination);
            m_JackpotWin = 0;
        }
        else
        {
            tweenTxt(1, destination);
        }
        EngineLog.Debug("winAmount = " + destination.ToString(CultureInfo.InvariantCulture));
    }

    public void OnServerSpin(ServerSpinEvent e) => Clean();

    public void OnChangeNumber(ServerChangeNumberEvent e) => Clean();

    public void OnUpdateTotalWinHandle(UpdateTotalWin e)
    {
        if (e.TotalWin == 0) Clean();
        else tweenTxt(e.bet, e.TotalWin);
    }

    /// <summary>
    /// Empties the label and stops a running count-up where it stands, with its sound: a count-up run to its end
    /// here would write its end value into the emptied label.
    /// </summary>
    public void Clean()
    {
        if (m_Text is not null) m_Text.Text = "";
        m_TotalWinAmount = 0;
        m_JackpotWin = 0;
        if (m_LabelTween is { IsActive: true, IsPlaying: true }) m_LabelTween.Kill();
        m_LabelTween = null;
        StopSound();
        m_CanTween = true;
    }
}
