using System.Collections;
using Trovala.Engine.Core;
using Trovala.Engine.UI;
using Trovala.Machine;
using Trovala.Machine.Balls;
using Trovala.Shell.GameEvents;
using Trovala.Toolkit.Utilities;

namespace Trovala.Machines.Dedize;

/// <summary>
/// The Dedize drawn-ball display: the number of the ball in flight (hidden in a mega-ball round), and 2 s into an
/// extra-ball offer the empty ball with the next ball's price, or the free caption when it costs nothing. The
/// mega-ball picture shows at the first mega-ball offer after a round-over reply and goes at the next one. It
/// follows the draw on the bus and never flies.
/// </summary>
public class DedizeUIBingoBall : BingoBall
{
    public const string k_EventBingoBallVariable = "bingoBall";
    public const float PriceWaitSeconds = 2f;

    public SceneObject? m_EmptyImage;
    public Label? m_EBPriceText;
    public Label? m_EBCoinsText;
    public Label? m_FreeText;
    public BingoMachine? m_BingoMachine;
    public Routine? m_PendingRoutine;
    public bool m_ShowExtraBallPrice = true;
    public SceneObject? m_MegaBall;

    /// <summary>A round-over reply has come since the last mega-ball offer.</summary>
    public bool Round = true;

    private Events.EventDelegate<GPBallMoveEvent>? _move;
    private Events.EventDelegate<GPExtraBallExpected>? _extra;
    private Events.EventDelegate<ServerRoundOverResponseEvent>? _over;
    private Events.EventDelegate<GPMegaBallExpected>? _mega;
    private double _priceShown = double.NaN;

    protected override void OnFirstFrame()
    {
        m_BingoMachine = BingoMachine.GetInstance();
        var bus = Events.instance;
        bus.AddListener(this, _move = onUIBingoBallNumberChange);
        bus.AddListener(this, _extra = onUIEBMode);
        bus.AddListener(this, _over = OnServerRoundOverResponseEvent);
        bus.AddListener(this, _mega = OnGPMegaBallExpected);
        m_EmptyImage?.SetActive(false);
        m_ImageBackgroundReference?.SetActive(false);
        m_MegaBall?.SetActive(false);
    }

    protected override void OnTeardown()
    {
        base.OnTeardown();
        StopRoutine(m_PendingRoutine);
        var bus = Events.instance;
        if (_move is not null) bus.RemoveListener(this, _move);
        if (_extra is not null) bus.RemoveListener(this, _extra);
        if (_over is not null) bus.RemoveListener(this, _over);
        if (_mega is not null) bus.RemoveListener(this, _mega);
    }

    private BingoMachine? Machine => m_BingoMachine ??= BingoMachine.GetInstance();

    public void onUIBingoBallNumberChange(GPBallMoveEvent e)
    {
        StopRoutine(m_PendingRoutine);
        // A mega ball's number stays a surprise until it lands on the cards.
        var shown = Machine?.IsMBRound != true;
        var labels = m_RichTextNumberReference.Count > 0 ? m_RichTextNumberReference : m_TextNumberReference;
        foreach (var label in labels) label.Enabled = shown;
        Empty(false, false);
        if (e.param?.GetValueOrDefault(k_EventBingoBallVariable) is IBingoBall ball) setNumber(ball.m_BallNumber, false, false);
    }

    public void onUIEBMode(GPExtraBallExpected e)
    {
        if (Machine?.IsEBRound != true || !m_ShowExtraBallPrice) return;
        StopRoutine(m_PendingRoutine);
        m_PendingRoutine = StartRoutine(WaitAndEmpty(PriceWaitSeconds));
    }

    public IEnumerator WaitAndEmpty(float waitTime)
    {
        yield return Wait.Seconds(waitTime);
        Empty(true, true);
        SetEBText();
    }

    public void SetEBText()
    {
        double price = Machine?.currentEBPrice ?? 0;
        if (m_FreeText is not null && price == 0)
        {
            m_FreeText.Enabled = true;
            if (m_EBPriceText is not null) m_EBPriceText.Enabled = false;
            if (m_EBCoinsText is not null) m_EBCoinsText.Enabled = false;
            return;
        }
        // The text is made anew only when the price changes: the offers of a round mostly repeat it.
        if (m_EBPriceText is not null && price != _priceShown)
        {
            m_EBPriceText.Text = Utils.FormatBalance(price);
            _priceShown = price;
        }
        if (m_FreeText is not null) m_FreeText.Enabled = false;
    }

    public void Empty(bool i_Empty, bool i_ShowText)
    {
        m_ImageBackgroundReference?.SetActive(!i_Empty);
        if (m_EBPriceText is not null) m_EBPriceText.Enabled = i_ShowText;
        if (m_EBCoinsText is not null) m_EBCoinsText.Enabled = i_ShowText;
        if (m_FreeText is not null) m_FreeText.Enabled = i_ShowText;
        m_EmptyImage?.SetActive(i_Empty);
    }

    public void OnServerRoundOverResponseEvent(ServerRoundOverResponseEvent e) => Round = true;

    public void OnGPMegaBallExpected(GPMegaBallExpected e)
    {
        if (Round)
        {
            m_MegaBall?.SetActive(true);
            Round = false;
            return;
        }
        m_MegaBall?.SetActive(false);
    }

    public override void setNumber(int number, bool isExtra, bool isFree)
    {
        StopRoutine(m_PendingRoutine);
        base.setNumber(number, isExtra, isFree);
    }
}
