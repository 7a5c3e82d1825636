/*
 * Switches one display between its looks as the round goes on. Ball moves show a number, an
 * extra-ball expectation leads after a wait to the price or the free mark, and the end of a round
 * can bring back the idle picture after another wait. Each wait is a routine kept in its own
 * field, so that the event which overtakes it can cancel it. The looks are separate scene objects,
 * so every change must switch off the parts of the look before it.
 */
using System.Collections;
using Trovala.Engine.Core;
using Trovala.Machine.Balls;
using Trovala.Shell.GameEvents;

namespace Trovala.Machine.Panels;

/// <summary>
/// The drawn-ball display of the current machines, with four looks: the idle picture, the ball with its number,
/// the empty ball with the extra-ball price, and the empty ball with the free mark. It follows the draw on the bus
/// and never flies.
/// </summary>
public class UIBingoBallImproved : BingoBall
{
    public const string k_EventBingoBallVariable = "bingoBall";

    public SceneObject? m_EmptyBall;
    public SceneObject? m_Default;
    public SceneObject? m_Free;
    public UIBingoBallPriceDisplayer? m_PriceDisplayer;
    public BingoMachine? m_BingoMachine;
    public Routine? m_PriceRoutine;
    public Routine? m_DefaultRoutine;
    public bool m_ShowExtraBallPrice = true;
    /// <summary>
    /// When true, the idle picture is shown only from the first frame until the first spin: onOver
    /// then never brings it back, and Empty leaves hiding it to onSpin.
    /// </summary>
    public bool m_ShowDefaultOnlyAtStart = true;
    public float m_WaitTimeBeforeShowDefault = 2.0f;
    public float m_WaitTimeBeforeShowPrice = 2.0f;

    /// <summary>
    /// Only the idle picture is visible at the start; the other parts are hidden explicitly,
    /// whatever state they were in.
    /// </summary>
    protected override void OnFirstFrame()
    {
        m_BingoMachine = BingoMachine.GetInstance();
        var bus = Events.instance;
        bus.AddListener<GPBallMoveEvent>(this, onUIBingoBallNumberChange);
        bus.AddListener<GPExtraBallExpected>(this, onUIEBMode);
        bus.AddListener<ServerSpinEvent>(this, onSpin);
        bus.AddListener<ServerRoundOverResponseEvent>(this, onOver);
        m_Default?.SetActive(true);
        m_Free?.SetActive(false);
        m_EmptyBall?.SetActive(false);
        m_ImageBackgroundReference?.SetActive(false);
        m_PriceDisplayer?.Owner.SetActive(false);
    }

    protected override void OnTeardown()
    {
        StopRoutine(m_DefaultRoutine);
        var bus = Events.instance;
        bus.RemoveListener<GPBallMoveEvent>(this, onUIBingoBallNumberChange);
        bus.RemoveListener<GPExtraBallExpected>(this, onUIEBMode);
        bus.RemoveListener<ServerSpinEvent>(this, onSpin);
        bus.RemoveListener<ServerRoundOverResponseEvent>(this, onOver);
    }

    /// <summary>
    /// Clears the extra-ball look and any missed mark before the base class sets the number. It
    /// doesn't turn on the ball picture; Empty(false, false) does that just before in
    /// onUIBingoBallNumberChange.
    /// </summary>
    public override void setNumber(int number, bool isExtra, bool isFree)
    {
        StopRoutine(m_PriceRoutine);
        m_EmptyBall?.SetActive(false);
        m_PriceDisplayer?.Owner.SetActive(false);
        m_Free?.SetActive(false);
        if (cross is not null) SetMissed(false);
        base.setNumber(number, isExtra, isFree);
    }

    /// <summary>
    /// Leaves m_Free alone: SetEBText turns it on, and setNumber or WaitAndShowDefault turns it
    /// off.
    /// </summary>
    public void Empty(bool i_Empty, bool i_ShowText)
    {
        m_ImageBackgroundReference?.SetActive(!i_Empty);
        m_PriceDisplayer?.Owner.SetActive(i_ShowText);
        m_EmptyBall?.SetActive(i_Empty);
        if (m_Default is { ActiveSelf: true } picture && !m_ShowDefaultOnlyAtStart) picture.SetActive(false);
    }

    /// <summary>
    /// Runs after Empty(true, true), which has already shown the price, so the free branch has to
    /// hide it again. Without a free mark the price is written, but never below zero: -1 becomes 0.
    /// </summary>
    public void SetEBText()
    {
        double price = (m_BingoMachine ?? BingoMachine.GetInstance())?.currentEBPrice ?? 0;
        if (price <= 0 && m_Free is not null)
        {
            m_Free.SetActive(true);
            m_PriceDisplayer?.Owner.SetActive(false);
            return;
        }
        m_PriceDisplayer?.SetPrice(Math.Max(0, price));
    }

    /// <summary>
    /// Cancels a waiting idle picture: with a wait of 2 s, a spin 1.5 s after the round's end keeps
    /// it from covering the new round.
    /// </summary>
    public void onSpin(ServerSpinEvent e)
    {
        StopRoutine(m_DefaultRoutine);
        if (m_Default is { ActiveSelf: true } picture) picture.SetActive(false);
    }

    public void onUIBingoBallNumberChange(GPBallMoveEvent e)
    {
        StopRoutine(m_PriceRoutine);
        Empty(false, false);
        if (e.param is null || !e.param.TryGetValue(k_EventBingoBallVariable, out var b) || b is not IBingoBall ball) return;
        setNumber(ball.m_BallNumber, ball.isExtra, false);
    }

    public void onUIEBMode(GPExtraBallExpected e)
    {
        if ((m_BingoMachine ?? BingoMachine.GetInstance())?.IsEBRound != true || !m_ShowExtraBallPrice || !IsActiveAndEnabled) return;
        m_PriceRoutine = StartRoutine(WaitAndShowPrice(m_WaitTimeBeforeShowPrice));
    }

    public void onOver(ServerRoundOverResponseEvent e)
    {
        if (m_Default is null || m_ShowDefaultOnlyAtStart || !IsActiveAndEnabled) return;
        m_DefaultRoutine = StartRoutine(WaitAndShowDefault(m_WaitTimeBeforeShowDefault));
    }

    public IEnumerator WaitAndShowPrice(float waitTime)
    {
        yield return Wait.Seconds(waitTime);
        Empty(true, true);
        SetEBText();
    }

    /// <summary>
    /// Hides the parts of the other looks before showing the idle picture, since the round may have
    /// ended on a number, a price or the free mark.
    /// </summary>
    public IEnumerator WaitAndShowDefault(float waitTime)
    {
        yield return Wait.Seconds(waitTime);
        m_EmptyBall?.SetActive(false);
        m_ImageBackgroundReference?.SetActive(false);
        m_PriceDisplayer?.Owner.SetActive(false);
        m_Free?.SetActive(false);
        m_Default?.SetActive(true);
    }
}
