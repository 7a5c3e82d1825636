using Trovala.Engine.Core;
using Trovala.Engine.Tweening;
using Trovala.Engine.UI;
using Trovala.Machine;
using Trovala.Rules;
using Trovala.Shell;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;

namespace Trovala.Machines.Dedize;

/// <summary>
/// A jackpot panel of its own: the value in a normal and a grey look, counted up over 2 s once a first value
/// is shown, and grey whenever the bet cannot win the jackpot. The bet is known from the login on and every bet
/// change is kept, and the activity is the shared jackpot rule's answer, so the panel never greys a bet that can
/// win (nor shows one active that cannot).
/// </summary>
public class UIJackPotBase : Component
{
    public const float CountUpSeconds = 2f;

    public sealed class JackpotLabelBridge
    {
        public Label? richTextLabel;
        public Label? plainLabel;

        public string Text
        {
            get => (richTextLabel ?? plainLabel)?.Text ?? "";
            set
            {
                if (richTextLabel is not null) richTextLabel.Text = value;
                else if (plainLabel is not null) plainLabel.Text = value;
            }
        }
    }

    public JackpotLabelBridge m_CurrentJackpotLabel = new();
    public JackpotLabelBridge m_CurrentJackpotLabel_Grey = new();
    public SceneObject? m_JackPotNormal;
    public SceneObject? m_JackPotGrey;
    public Tween? m_LabelTween;
    public double m_TotalWinAmount;
    public bool m_WasInitialized;
    public bool m_WasJackpotWon;
    public double m_JackpotWonAmount;
    public double m_MinBet;
    public double m_CurrentBet;
    public bool m_isJackpotActive;

    /// <summary>True when only a bet above the minimum wins (Dedize); otherwise reaching it is enough.</summary>
    public bool m_StrictlyAboveMinimum = true;

    private readonly List<Action> _removals = new();

    public bool IsGray => m_JackPotGrey is { ActiveSelf: true };

    protected override void OnCreated()
    {
        Listen<ServerJackpotUpdateEvent>(onServerJackpotUpdateEvent);
        Listen<ServerJackpotWinEvent>(onServerJackpotWinEvent);
        Listen<ServerLoginEvent>(onServerLogin);
        Listen<ServerRoundOverResponseEvent>(onRoundOver);
        Listen<GPLastBallArrivedEvent>(OnGPLastBallArrivedEvent);
        Listen<ServerSpinEvent>(OnServerSpinEvent);
        Listen<GBBetChangeEvent>(onGBBetChangeEvent);
    }

    protected override void OnFirstFrame() => SetGray(false);

    protected override void OnTeardown()
    {
        foreach (var remove in _removals) remove();
        _removals.Clear();
        m_LabelTween?.Kill();
    }

    protected void Listen<T>(Events.EventDelegate<T> handler) where T : GameEvent
    {
        Events.instance.AddListener(this, handler);
        _removals.Add(() => Events.instance.RemoveListener(this, handler));
    }

    public virtual void onServerLogin(ServerLoginEvent e)
    {
        // Held as a double, as every other panel holds it: a single-precision read rounds values above 2^24.
        m_TotalWinAmount = Payload.Double(e.param, "jackpot");
        updateTxt();
        m_MinBet = Payload.Double(e.param, "jackpot_min_bet");
        m_CurrentBet = GameEntry.CurrentBet;
        Evaluate();
    }

    public virtual void onServerJackpotUpdateEvent(ServerJackpotUpdateEvent e)
    {
        var v = Payload.Double(e.param, "jackpot");
        if (!Payload.Has(e.param, "switchBet"))
        {
            updateText(v);
            return;
        }
        m_LabelTween?.Complete();
        m_TotalWinAmount = v;
        updateTxt();
    }

    public void updateText(double destination)
    {
        m_LabelTween?.Complete();
        if (!m_WasInitialized)
        {
            m_TotalWinAmount = destination;
            updateTxt();
            m_WasInitialized = true;
            return;
        }
        m_LabelTween = World.Tweens.To(() => m_TotalWinAmount, v => { m_TotalWinAmount = v; updateTxt(); }, destination, CountUpSeconds)
            .SetEase(Ease.Linear).SetTarget(this);
    }

    public void updateTxt()
    {
        var text = m_TotalWinAmount.ConvertPtValueFormat();
        m_CurrentJackpotLabel.Text = text;
        m_CurrentJackpotLabel_Grey.Text = text;
    }

    public virtual void onServerJackpotWinEvent(ServerJackpotWinEvent e)
    {
        m_JackpotWonAmount = Payload.Double(e.param, "jackpotWinAmount");
        m_WasJackpotWon = true;
        updateText(Payload.Double(e.param, "jackpot"));
    }

    public virtual void OnGPLastBallArrivedEvent(GPLastBallArrivedEvent e)
    {
        if (BingoMachine.GetInstance() is { IsEBRound: true }) SetGray(!m_WasJackpotWon);
    }

    public virtual void OnServerSpinEvent(ServerSpinEvent e) { }

    public virtual void onRoundOver(ServerRoundOverResponseEvent e)
    {
        m_WasJackpotWon = false;
        m_JackpotWonAmount = 0;
        if (Payload.Has(e.param, "jackpot_min_bet") && Payload.Double(e.param, "jackpot_min_bet") is var min && min > m_MinBet) m_MinBet = min;
        Evaluate();
    }

    public virtual void SetGray(bool isGray)
    {
        m_JackPotGrey?.SetActive(isGray);
        m_JackPotNormal?.SetActive(!isGray);
    }

    public virtual void onGBBetChangeEvent(GBBetChangeEvent e)
    {
        // Every change is kept, a minimum known or not, so a later minimum is judged against the bet in play.
        m_CurrentBet = Payload.Double(e.param, "bet");
        Evaluate();
    }

    private void Evaluate()
    {
        m_isJackpotActive = JackpotRules.CanWinAt(m_CurrentBet, m_MinBet, m_StrictlyAboveMinimum);
        SetGray(!m_isJackpotActive);
    }
}
