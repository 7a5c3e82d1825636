using System.Collections;
using Trovala.Engine.Core;
using Trovala.Machine;
using Trovala.Machine.Balls;
using Trovala.Shell.GameEvents;

namespace Trovala.Machines.VazadIzudi;

/// <summary>
/// The VazadIzudi flying ball. A magic ball marks nothing when it starts and, on arrival, raises
/// <see cref="OnMagicBallMoved"/> instead of the arrival events, so the round waits for the pick; the server's
/// new number then marks the cards and completes the arrival. Its flags live for one flight: a new number clears them.
/// </summary>
public class BigBonusBall : GameBingoBall
{
    public const string EffectTrigger = "EffectBall";

    /// <summary>
    /// How long after the pick the halted ball waits for the server's new number: a reply without it would
    /// otherwise hold the round for ever, so the ball then lands with the number it has.
    /// </summary>
    public const float ReplyTimeout = 10f;

    public const string MagicText = "?";

    public string m_EffectStartAC = "";
    public string m_EffectStopAC = "";
    public float m_EffectTime;

    public bool IsEffectBall { get; private set; }
    public bool IsMagicBall { get; private set; }

    /// <summary>The last effect trigger fired (the scene's animator plays it).</summary>
    public string? LastTrigger { get; private set; }

    private bool _waiting;
    private BigBonusBall? _heldLast;
    private Routine? _timeout;

    protected override void OnCreated()
    {
        Events.instance.AddListener<OnMagicBallNumberUpdate>(this, OnMagicBallNumberUpdate);
        Events.instance.AddListener<OnSelectMagicNumber>(this, OnPicked);
        base.OnCreated();
    }

    protected override void OnTeardown()
    {
        Events.instance.RemoveListener<OnMagicBallNumberUpdate>(this, OnMagicBallNumberUpdate);
        Events.instance.RemoveListener<OnSelectMagicNumber>(this, OnPicked);
        base.OnTeardown();
    }

    public void ShowMagicIcon() => IsMagicBall = true;

    public void SetIsEffectBall() => IsEffectBall = true;

    public override void setNumber(int number, bool isExtra, bool isFree)
    {
        base.setNumber(number, isExtra, isFree);
        IsEffectBall = false;
        IsMagicBall = false;
        _waiting = false;
        _heldLast = null;
        StopRoutine(_timeout);
        _timeout = null;
    }

    public override void onStart()
    {
        // An effect ball does not spin; the core start spins a rotating ball and raises the move event, so the
        // magic ball (which marks nothing yet) and the effect ball take the start without the parts they skip.
        var rotate = m_IsBallRotate;
        if (IsEffectBall) m_IsBallRotate = false;
        var missed = isMissed;
        if (IsMagicBall) isMissed = true;
        try { base.onStart(); }
        finally
        {
            m_IsBallRotate = rotate;
            isMissed = missed;
        }
    }

    public override void onComplete()
    {
        if (IsEffectBall)
        {
            IsEffectBall = false;
            PlayEffectAnimation();
        }
        if (!IsMagicBall)
        {
            // The draw's last ball landing while the magic ball waits would end the round before the pick (and the
            // magic ball's number would then count on the server and not on the cards): its arrival waits too.
            if (isLastBall && !isMissed && WaitingMagicSibling() is { } magic)
            {
                magic._heldLast = this;
                return;
            }
            base.onComplete();
            return;
        }
        _waiting = true;
        // The landed magic ball shows a question until the pick gives it its number.
        foreach (var label in m_TextNumberReference) label.Text = MagicText;
        foreach (var label in m_RichTextNumberReference) label.Text = MagicText;
        Events.instance.Raise(new OnMagicBallMoved(new Dictionary<string, object>()));
    }

    public void PlayEffectAnimation()
    {
        if (BingoMachine.GetInstance() is { } machine) vo?.PlayVO(machine.GetSoundByKey(m_EffectStartAC), true);
        LastTrigger = EffectTrigger;
    }

    public void OnEffectAnimationStop()
    {
        if (BingoMachine.GetInstance() is { } machine) vo?.PlayVO(machine.GetSoundByKey(m_EffectStopAC));
    }

    public void OnMagicBallNumberUpdate(OnMagicBallNumberUpdate e)
    {
        // An unreadable number is skipped: the ball still lands with its own number when the reply's wait runs out.
        if (!IsMagicBall || !VazadIzudiPayload.TryInt(e.param, "NewBallNumber", out var number)) return;
        Release(number);
    }

    private void OnPicked(OnSelectMagicNumber e)
    {
        if (!IsMagicBall || !_waiting) return;
        StopRoutine(_timeout);
        _timeout = StartRoutine(ReleaseLate());
    }

    private IEnumerator ReleaseLate()
    {
        yield return Wait.Seconds(ReplyTimeout);
        _timeout = null;
        if (IsMagicBall) Release(m_BallNumber);
    }

    private void Release(int number)
    {
        var waiting = _waiting;
        var held = _heldLast;
        setNumber(number, isExtra, isFree);
        RaiseMoveEvent();
        if (waiting) base.onComplete();
        held?.CompleteArrival();
    }

    private void CompleteArrival() => base.onComplete();

    private BigBonusBall? WaitingMagicSibling()
    {
        if (Transform.Parent is not { } parent) return null;
        foreach (var child in parent.Children)
            if (child.Owner.GetComponent<BigBonusBall>() is { _waiting: true, IsMagicBall: true } magic && magic != this) return magic;
        return null;
    }
}
