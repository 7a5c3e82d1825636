/*
 * Shows the latest drawn ball, or the offer of an extra ball, in one place on the machine. Two bus
 * events drive it: a ball move shows the number at once, and an extra-ball expectation starts a
 * routine that switches to the empty ball later. Empty swaps the two pictures and SetEBText then
 * chooses the captions, so they must run in that order. m_Routine holds the pending switch, which
 * a new number cancels.
 */
using System.Collections;
using Trovala.Engine.Core;
using Trovala.Engine.UI;
using Trovala.Machine.Balls;
using Trovala.Shell.GameEvents;
using Trovala.Toolkit.Utilities;

namespace Trovala.Machine.Panels;

/// <summary>
/// The older drawn-ball display: the ball with its number (always drawn as a normal ball), or 2 s after an
/// extra-ball expectation the empty ball with the price and coin captions (or the free caption for a price of 0).
/// </summary>
public class UIBingoBall : BingoBall
{
    public const string k_EventBingoBallVariable = "bingoBall";
    public const float EmptyDelay = 2.0f;

    public SceneObject? m_EmptyImage;
    public Label? m_EBPriceText;
    public Label? m_EBCoinsText;
    public Label? m_FreeText;
    public BingoMachine? m_BingoMachine;
    public Routine? m_Routine;
    public bool m_ShowExtraBallPrice = true;

    /// <summary>
    /// Both pictures start hidden, so nothing shows until the first event arrives.
    /// </summary>
    protected override void OnFirstFrame()
    {
        m_BingoMachine = BingoMachine.GetInstance();
        Events.instance.AddListener<GPBallMoveEvent>(this, onUIBingoBallNumberChange);
        Events.instance.AddListener<GPExtraBallExpected>(this, onUIEBMode);
        m_EmptyImage?.SetActive(false);
        m_ImageBackgroundReference?.SetActive(false);
    }

    protected override void OnTeardown()
    {
        StopRoutine(m_Routine);
        Events.instance.RemoveListener<GPBallMoveEvent>(this, onUIBingoBallNumberChange);
        Events.instance.RemoveListener<GPExtraBallExpected>(this, onUIEBMode);
    }

    /// <summary>
    /// Stops the pending switch first, otherwise the empty ball would replace this number when the
    /// delay ends.
    /// </summary>
    public override void setNumber(int number, bool isExtra, bool isFree)
    {
        StopRoutine(m_Routine);
        base.setNumber(number, isExtra, isFree);
    }

    /// <summary>
    /// Switches all three captions together; with i_ShowText true, SetEBText must follow to turn
    /// off those that don't fit the price.
    /// </summary>
    public void Empty(bool i_Empty, bool i_ShowText)
    {
        m_ImageBackgroundReference?.SetActive(!i_Empty);
        if (m_EBPriceText is not null) m_EBPriceText.Enabled = i_ShowText;
        if (m_EBCoinsText is not null) m_EBCoinsText.Enabled = i_ShowText;
        if (m_FreeText is not null) m_FreeText.Enabled = i_ShowText;
        m_EmptyImage?.SetActive(i_Empty);
    }

    /// <summary>
    /// A missing machine counts as price 0. Without a free caption, a price of 0 is written as an
    /// ordinary price.
    /// </summary>
    public virtual void SetEBText()
    {
        var price = (m_BingoMachine ?? BingoMachine.GetInstance())?.currentEBPrice ?? 0;
        if (m_FreeText is not null && price == 0)
        {
            m_FreeText.Enabled = true;
            if (m_EBPriceText is not null) m_EBPriceText.Enabled = false;
            if (m_EBCoinsText is not null) m_EBCoinsText.Enabled = false;
            return;
        }
        if (m_EBPriceText is not null) m_EBPriceText.Text = Utils.FormatBalance(price);
        if (m_FreeText is not null) m_FreeText.Enabled = false;
    }

    /// <summary>
    /// The ball picture is turned on before the payload is read, so an event without a usable ball
    /// still ends the empty look but leaves the number unchanged.
    /// </summary>
    public void onUIBingoBallNumberChange(GPBallMoveEvent e)
    {
        StopRoutine(m_Routine);
        Empty(false, false);
        if (e.param is null || !e.param.TryGetValue(k_EventBingoBallVariable, out var b) || b is not IBingoBall ball) return;
        setNumber(ball.m_BallNumber, false, false);
    }

    /// <summary>
    /// Comparing with true also covers a missing machine: null is not true, so no switch is
    /// started.
    /// </summary>
    public void onUIEBMode(GPExtraBallExpected e)
    {
        if ((m_BingoMachine ?? BingoMachine.GetInstance())?.IsEBRound != true || !m_ShowExtraBallPrice || !IsActiveAndEnabled) return;
        m_Routine = StartRoutine(WaitAndEmpty(EmptyDelay));
    }

    public virtual IEnumerator WaitAndEmpty(float waitTime)
    {
        yield return Wait.Seconds(waitTime);
        Empty(true, true);
        SetEBText();
    }
}
