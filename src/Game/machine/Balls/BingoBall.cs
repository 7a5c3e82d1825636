using System.Collections;
using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Tweening;
using Trovala.Engine.UI;
using Trovala.Framework.Resources;
using Trovala.Shell.GameEvents;
using Trovala.Toolkit.Utilities;
using Trovala.Audio.Sources;

namespace Trovala.Machine.Balls;

/// <summary>
/// One drawn ball: shows its number in its range's colours, flies once along a path while spinning, sounds at
/// every point of the path and reports its flight on the bus. Its start is the moment the number counts as
/// drawn. A pooled ball lives through many rounds; it keeps one payload table and its event objects for all
/// of them, so a flight raises its events without allocating.
/// </summary>
public class BingoBall : Component, IBingoBall
{
    public const string k_BallTextLocation = "Ball Background";
    public const string k_BallImageBackground = "Ball Background";
    public const string k_BallImageNumberBackground = "Number Background";

    /// <summary>Every flight takes this many seconds divided by its speed.</summary>
    public const float DistanceUnits = 10f;

    public List<Label> m_TextNumberReference = new();
    public List<Label> m_RichTextNumberReference = new();
    public SceneObject? m_ImageBackgroundReference;
    public Image? m_ImageNumberBackgroundReference;
    public BallColorRange[] m_SpriteNumbers = [];
    public bool isLastBall;
    public bool isFirstBall;
    public int m_BallNumber;
    public bool isExtra;
    public bool isMissed;
    public SceneObject? cross;
    public string m_NormalACKey = "";
    public string m_ExtraBallACKey = "";
    public string m_FreeExtraBallACKey = "";
    public bool m_ForceSoundEffects = true;
    public float m_BallSpeedModifier = 2.0f;
    public bool m_IsBallRotate = true;
    public VOSource? vo;
    public PrefabAsset? spawnEffect;
    public Tween? m_BallTween;
    public Tween? m_BallSpin;
    public float m_FinalDuration;
    public Vector2[] path = [];
    public float speed;
    public AbstractSetNumberBridge? m_AbstractNumberDraw;
    public bool isHideSibilings;
    public bool isFree;

    private Dictionary<string, object>? _payload;
    private GPBallMoveEvent? _moveEvent;
    private GPBallArrivedEvent? _arrivedEvent;
    private GPEBArrivedEvent? _ebArrivedEvent;
    private GPLastBallArrivedEvent? _lastArrivedEvent;
    private Action? _onStart;
    private Action? _onComplete;
    private Action<int>? _onPoint;
    private Action? _onFlightUpdate;
    private bool _spinning;
    private float _spinFrom;
    private PathTween? _flight;

    /// <summary>Degrees a flying ball turns (clockwise), eased as the engine eases by default.</summary>
    public const float SpinDegrees = 720f;

    /// <summary>Degrees this ball turns over a flight (a family's ball may turn otherwise).</summary>
    protected virtual float FlightSpinDegrees => SpinDegrees;

    /// <summary>Seconds a flight at <paramref name="speed"/> takes (a family's ball may keep times of its own).</summary>
    protected virtual float FlightSeconds(float speed, bool isExtra) => 1f / (speed / DistanceUnits);

    /// <summary>The flight's easing along its path; none flies with the engine's default easing.</summary>
    protected virtual Ease? FlightEase => Ease.Linear;

    public BingoBall()
    {
        m_ForceSoundEffects = true;
        m_BallSpeedModifier = 2.0f;
        m_IsBallRotate = true;
    }

    int IBingoBall.m_BallNumber => m_BallNumber;
    bool IBingoBall.isFree => isFree;
    bool IBingoBall.isExtra => isExtra;

    /// <summary>The one payload table of this ball's events: {"bingoBall": the ball}.</summary>
    public Dictionary<string, object> Payload => _payload ??= new Dictionary<string, object> { ["bingoBall"] = this };

    protected override void OnCreated()
    {
        m_ImageBackgroundReference ??= Owner.Find(k_BallImageBackground);
        m_TextNumberReference.Clear();
        m_RichTextNumberReference.Clear();
        if (m_ImageBackgroundReference is not null)
        {
            var labels = new List<Label>();
            m_ImageBackgroundReference.GetComponentsInChildren(labels, includeInactive: true);
            foreach (var label in labels)
                (label.RichText ? m_RichTextNumberReference : m_TextNumberReference).Add(label);
        }
        IDrawNumber drawer = m_RichTextNumberReference.Count > 0
            ? new RichTextNumberDrawer(m_SpriteNumbers)
            : new TextNumberDrawer(m_SpriteNumbers);
        m_AbstractNumberDraw = new AbstractSetNumberBridge(drawer);
        m_ImageNumberBackgroundReference ??= Owner.Find(k_BallImageBackground + "/" + k_BallImageNumberBackground)?.GetComponent<Image>();
        vo = GetComponent<VOSource>();
        var payload = Payload;
        _moveEvent = new GPBallMoveEvent(payload);
        _arrivedEvent = new GPBallArrivedEvent(payload);
        _ebArrivedEvent = new GPEBArrivedEvent(payload);
        _lastArrivedEvent = new GPLastBallArrivedEvent(payload);
        _onStart = onStart;
        _onComplete = onComplete;
        _onPoint = OnPoint;
        _onFlightUpdate = OnFlightUpdate;
    }

    protected override void OnTeardown()
    {
        _spinning = false;
        m_BallTween?.Kill();
        m_BallSpin?.Kill();
        hideSibiling(true);
    }

    // ---- number ----

    public virtual void setNumber(int number, bool isExtra, bool isFree)
    {
        setVisible(true);
        m_BallNumber = number;
        this.isFree = isFree;
        this.isExtra = isExtra;
        var labels = m_RichTextNumberReference.Count > 0 ? m_RichTextNumberReference : m_TextNumberReference;
        m_AbstractNumberDraw?.DrawNumber(number, m_ImageNumberBackgroundReference, labels);
    }

    public int getNumber() => m_BallNumber;

    public bool getFree() => isFree;

    public void SetMissed(bool isMissed)
    {
        this.isMissed = isMissed;
        cross?.SetActive(isMissed);
    }

    public void setVisible(bool b) => m_ImageBackgroundReference?.SetActive(b);

    public void hideSibiling(bool b)
    {
        if (!isHideSibilings) return;
        var parent = Transform.Parent;
        if (parent is null) return;
        var children = parent.Children;
        for (var i = 0; i < children.Count; i++)
            if (!ReferenceEquals(children[i], Transform)) children[i].Owner.SetActive(b);
    }

    // ---- flight ----

    /// <summary>
    /// Starts the flight along <paramref name="dest"/> (at least one point) after <paramref name="delay"/>
    /// seconds: hidden until then, 10 / speed seconds along straight segments at constant speed.
    /// </summary>
    public virtual void move(float speed, Vector2[] dest, float delay, bool isLast, bool isFirst, bool isExtra,
        PrefabAsset? spawnEffect, bool hideSibilingsOnStart)
    {
        if (dest.Length == 0) throw new ArgumentException("A flight needs at least one point.", nameof(dest));
        KillFlight();
        TransformUtils.SetWorldPosition(Owner, dest[0]);
        path = dest;
        isLastBall = isLast;
        isFirstBall = isFirst;
        this.isExtra = isExtra;
        this.speed = speed;
        isHideSibilings = hideSibilingsOnStart;
        m_FinalDuration = FlightSeconds(speed, isExtra);
        setVisible(false);
        this.spawnEffect = spawnEffect;
        // The tween starts from where the ball stands (the first point), so the rest are its waypoints; point 0
        // is still reported, as the first point of the path.
        // The ball's one path tween is set up again for every flight, once the last one is killed.
        var waypoints = dest.Length > 1 ? dest.AsSpan(1) : dest;
        var flight = _flight = World.Tweens.Path(_flight, Transform, waypoints, m_FinalDuration, PathType.Linear, 10).OrientToPath(false);
        if (FlightEase is { } ease) flight.SetEase(ease);
        m_BallTween = flight
            .SetDelay(delay)
            .OnStart(_onStart)
            .OnComplete(_onComplete)
            .OnUpdate(_onFlightUpdate)
            .OnWaypoint(_onPoint);
    }

    private void OnFlightUpdate()
    {
        if (!_spinning || m_BallTween is not { } flight) return;
        var duration = flight.Duration;
        var t = duration <= 0 ? 1f : (float)Math.Clamp((flight.Elapsed - flight.Delay) / duration, 0, 1);
        Transform.LocalRotation = _spinFrom + FlightSpinDegrees * Easing.Evaluate(World.Tweens.DefaultEase, t);
    }

    protected virtual void OnPoint(int index)
    {
        var machine = BingoMachine.GetInstance();
        if (machine is null || vo is null) return;
        if (isExtra)
        {
            var key = isFree && !string.IsNullOrEmpty(m_FreeExtraBallACKey) ? m_FreeExtraBallACKey : m_ExtraBallACKey;
            vo.PlayVO(machine.GetSoundByKey(key), m_ForceSoundEffects);
        }
        else
        {
            vo.PlayDelayVO(machine.GetSoundByKey(m_NormalACKey), m_ForceSoundEffects, path.Length / 30, false);
        }
    }

    public virtual void onStart()
    {
        if (m_IsBallRotate)
        {
            // The spin rides on the flight, which has the same start and length: no second tween per flight,
            // and pause, speed-up and stop hold, hasten and finish both at once.
            _spinFrom = Transform.LocalRotation % 360f;
            _spinning = true;
        }
        PlaceSpawnEffect();
        setVisible(true);
        hideSibiling(false);
        if (!isMissed) Events.instance.Raise(_moveEvent!);
    }

    protected void PlaceSpawnEffect()
    {
        if (spawnEffect is not null) TransformUtils.Instantiate(spawnEffect, Transform, true);
    }

    protected void RaiseMoveEvent()
    {
        if (!isMissed) Events.instance.Raise(_moveEvent!);
    }

    public virtual void onComplete()
    {
        SettleWhereItIs();
        if (isMissed) return;
        // The flag as the ball landed decides: a family that reports the draw's end itself raises the flag for its
        // own listeners from an arrival listener, and the core must not report the same end a second time.
        var last = isLastBall;
        var bus = Events.instance;
        bus.Raise(_arrivedEvent!);
        if (isExtra) bus.Raise(_ebArrivedEvent!);
        if (last) bus.Raise(_lastArrivedEvent!);
    }

    // The flight moves the transform past its layout; the resting place becomes the layout's place, so a later
    // layout pass (the parent's box changing) leaves the ball where it landed.
    private void SettleWhereItIs()
    {
        var rect = GetComponent<RectTransform>();
        if (rect is null) return;
        var landed = Transform.LocalPosition;
        var anchored = rect.AnchoredPosition;
        // A different anchored position makes the layout write the local position again, from which the
        // landing place is then reached.
        rect.AnchoredPosition = anchored + Vector2.One;
        rect.EnsureLayout();
        rect.AnchoredPosition += landed - Transform.LocalPosition;
        rect.EnsureLayout();
    }

    /// <summary>Lands the ball at once: the spin jumps to its end, the flight to its end with the arrival events.</summary>
    public virtual void Stop()
    {
        m_BallSpin?.Complete();
        m_BallTween?.Complete(true);
    }

    public virtual void SpeedUp()
    {
        if (m_BallSpin is { IsActive: true, IsPlaying: true }) m_BallSpin.TimeScale = m_BallSpeedModifier;
        if (m_BallTween is { IsActive: true, IsPlaying: true }) m_BallTween.TimeScale = m_BallSpeedModifier;
    }

    /// <summary>Ends the flight and spin where they are, without their callbacks (a ball going back to its pool).</summary>
    public void KillFlight()
    {
        _spinning = false;
        m_BallTween?.Kill();
        m_BallSpin?.Kill();
        m_BallTween = m_BallSpin = null;
    }

    // ---- holding ----

    public void pause() => Transform.PauseTweens();

    public void resume() => Transform.PlayTweens();

    /// <summary>Holds the flight and spin for <paramref name="duration"/> seconds; each call resumes on its own timer.</summary>
    public void pause(float duration)
    {
        pause();
        if (IsActiveAndEnabled) StartRoutine(resume(duration));
    }

    public IEnumerator resume(float duration)
    {
        yield return Wait.Seconds(duration);
        resume();
    }
}
