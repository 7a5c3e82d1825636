using System.Globalization;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.UI;
using Trovala.Machines.Kit;
using Trovala.Shell;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;

namespace Trovala.Machines.RariDede3;

/// <summary>
/// The RariDede3 jackpot panel: the jackpot's value, its minimum bet and its won flag; grey once the draw ends
/// without a jackpot, back to normal at round over; a won jackpot opens the win show at round over, and the next
/// spin returns the panel to its idle look. Its graphics turn grey with the panel and the jackpot label takes
/// the grey colour.
/// </summary>
public class RariDede3UIJackpot : Component
{
    public JackpotWinShow? m_Show;
    public Label? m_JackPotText;
    public List<Graphic> graphics = new();
    public Color m_NormalColor = Color.White;
    public Color m_GreyColor = Color.FromHex("#9E9E9E");
    public Color m_GryMaterial = Color.FromHex("#8A8A8A");

    /// <summary>The jackpot value shown.</summary>
    public double m_TotalWinAmount;
    public int m_MinBet;
    public bool m_isJackpotActive = true;
    public bool m_WasJackpotWon;
    public double m_JackpotWonAmount;
    public bool IsGray { get; private set; }

    private readonly Dictionary<Graphic, Color> _normal = new();

    protected override void OnCreated()
    {
        var bus = Events.instance;
        bus.AddListener<ServerLoginEvent>(OnLogin);
        bus.AddListener<ServerJackpotUpdateEvent>(OnJackpotUpdate);
        bus.AddListener<ServerJackpotWinEvent>(onServerJackpotWinEvent);
        bus.AddListener<GBBetChangeEvent>(OnBetChange);
        bus.AddListener<ServerRoundOverResponseEvent>(onRoundOver);
        bus.AddListener<ServerSpinEvent>(onServerSpin);
        bus.AddListener<GPLastBallArrivedEvent>(OnLastBall);
        bus.AddListener<JackpotAnimationCompleteEvent>(OnJackpotAnimationCompleteEvent);
    }

    protected override void OnTeardown()
    {
        var bus = Events.instance;
        bus.RemoveListener<ServerLoginEvent>(OnLogin);
        bus.RemoveListener<ServerJackpotUpdateEvent>(OnJackpotUpdate);
        bus.RemoveListener<ServerJackpotWinEvent>(onServerJackpotWinEvent);
        bus.RemoveListener<GBBetChangeEvent>(OnBetChange);
        bus.RemoveListener<ServerRoundOverResponseEvent>(onRoundOver);
        bus.RemoveListener<ServerSpinEvent>(onServerSpin);
        bus.RemoveListener<GPLastBallArrivedEvent>(OnLastBall);
        bus.RemoveListener<JackpotAnimationCompleteEvent>(OnJackpotAnimationCompleteEvent);
    }

    private static bool TryNumber(Dictionary<string, object>? p, string key, out double value)
    {
        value = 0;
        return p is not null && p.TryGetValue(key, out var v)
            && double.TryParse(Convert.ToString(v, CultureInfo.InvariantCulture), NumberStyles.Float, CultureInfo.InvariantCulture, out value);
    }

    private void ShowValue()
    {
        if (m_JackPotText is not null) m_JackPotText.Text = m_TotalWinAmount.ConvertPtValueFormat();
    }

    private void OnLogin(ServerLoginEvent e)
    {
        if (TryNumber(e.param, "jackpot", out var v)) m_TotalWinAmount = v;
        if (TryNumber(e.param, "jackpot_min_bet", out var min)) m_MinBet = (int)min;
        ShowValue();
    }

    private void OnJackpotUpdate(ServerJackpotUpdateEvent e)
    {
        if (!TryNumber(e.param, "jackpot", out var v)) return;
        m_TotalWinAmount = v;
        ShowValue();
    }

    public void onServerJackpotWinEvent(ServerJackpotWinEvent e)
    {
        if (TryNumber(e.param, "jackpotWinAmount", out var won)) m_JackpotWonAmount = won;
        m_WasJackpotWon = true;
        if (TryNumber(e.param, "jackpot", out var v)) m_TotalWinAmount = v;
        ShowValue();
    }

    private void OnBetChange(GBBetChangeEvent e) => activateJackpotGraphics(m_MinBet <= GameEntry.CurrentBet);

    private void OnLastBall(GPLastBallArrivedEvent e)
    {
        if (!m_WasJackpotWon) SetGray(true);
    }

    /// <summary>The next spin: the idle look, a running win show cut short.</summary>
    public void onServerSpin(ServerSpinEvent e) => m_Show?.ToIdle();

    /// <summary>
    /// Round over: a won jackpot opens the win show, the won flag and amount clear, a higher minimum bet from the
    /// reply is taken (the graphics follow whether the current bet reaches it) and the grey look ends. The show
    /// counts the amount won; the value after the win is the jackpot's new start, not the player's prize.
    /// </summary>
    public void onRoundOver(ServerRoundOverResponseEvent e)
    {
        if (m_WasJackpotWon) PlayJackpotAnimation(m_JackpotWonAmount > 0 ? m_JackpotWonAmount : m_TotalWinAmount);
        m_WasJackpotWon = false;
        m_JackpotWonAmount = 0;
        if (TryNumber(e.param, "jackpot_min_bet", out var min) && (int)min > m_MinBet)
        {
            m_MinBet = (int)min;
            activateJackpotGraphics(m_MinBet <= GameEntry.CurrentBet);
        }
        SetGray(false);
    }

    public void PlayJackpotAnimation(double value) => m_Show?.PlayJackpotAnimation(value);

    public void StopJackPot() => m_Show?.StopJackPot();

    public void OnJackpotAnimationCompleteEvent(JackpotAnimationCompleteEvent e) => m_Show?.StopCoinParticleSystem();

    public virtual void activateJackpotGraphics(bool isActive)
    {
        m_isJackpotActive = isActive;
        if (m_JackPotText is not null) m_JackPotText.Color = isActive && !IsGray ? m_NormalColor : m_GreyColor;
    }

    /// <summary>Grey or normal: the graphics' tint and the jackpot label's colour.</summary>
    public virtual void SetGray(bool isGray)
    {
        IsGray = isGray;
        if (isGray) SetGrey();
        else SetNormal();
        if (m_JackPotText is not null) m_JackPotText.Color = isGray ? m_GreyColor : m_NormalColor;
    }

    public void SetGrey()
    {
        foreach (var g in graphics)
        {
            if (!_normal.ContainsKey(g)) _normal[g] = g.Color;
            g.Color = m_GryMaterial;
        }
    }

    public void SetNormal()
    {
        foreach (var g in graphics)
            if (_normal.TryGetValue(g, out var c)) g.Color = c;
    }
}

/// <summary>Sits on the jackpot's animated object; the animation's last event reports its end on the bus.</summary>
public class RariDede3JackpotAnimationListener : Component
{
    public void SendMessage() => Events.instance.Raise(new JackpotAnimationCompleteEvent());
}
