namespace Trovala.Engine.Tweening;

/// <summary>
/// A tween of one value from a start to an end over a duration. The start is read from the target when the
/// delay is over (so tweens chained in a sequence start where the previous one ended), unless
/// <see cref="From()"/> fixed it beforehand.
/// </summary>
public abstract class Tweener<T> : Tween where T : struct
{
    private readonly double _duration;
    private T _endSetting;
    private bool _relative;
    private bool _fixedStart;

    private protected Tweener(TweenManager manager, T end, double duration) : base(manager, manager.DefaultEase)
    {
        _endSetting = end;
        _duration = duration < 0 ? 0 : duration;
    }

    public override double Duration => _duration;

    /// <summary>The value the tween starts from (known once it has started or after <see cref="From()"/>).</summary>
    public T StartValue { get; private set; }

    /// <summary>The value the tween ends on (known once it has started or after <see cref="From()"/>).</summary>
    public T EndValue { get; private set; }

    private protected abstract T Read();
    private protected abstract void Write(T value);
    private protected abstract T Lerp(T a, T b, float t);
    private protected abstract T Add(T a, T b);
    private protected abstract T Subtract(T a, T b);
    private protected abstract T Scale(T a, double k);

    /// <summary>Lets a tweener adjust the end it will reach from a start (a rotation picks the short way).</summary>
    private protected virtual T ResolveEnd(T start, T end) => end;

    /// <summary>Makes the end value an offset from the start value.</summary>
    internal void ConfigureRelative(bool relative)
    {
        GuardLayout("relative flag");
        _relative = relative;
    }

    /// <summary>
    /// Turns the tween around: it starts from its end value (an offset from the current value when relative)
    /// and runs to the current value. The start is shown at once.
    /// </summary>
    public Tweener<T> From()
    {
        GuardLayout("start value");
        var current = Read();
        var from = _relative ? Add(current, _endSetting) : _endSetting;
        FixStart(from, current);
        return this;
    }

    /// <summary>Starts from <paramref name="start"/> instead of the target's value, shown at once.</summary>
    public Tweener<T> From(T start)
    {
        GuardLayout("start value");
        var end = _relative ? Add(start, _endSetting) : _endSetting;
        FixStart(start, end);
        return this;
    }

    private void FixStart(T start, T end)
    {
        _fixedStart = true;
        StartValue = start;
        EndValue = ResolveEnd(start, end);
        Write(start);
    }

    /// <summary>Changes where the tween ends; a running tween continues from its current progress.</summary>
    public Tweener<T> ChangeEndValue(T end)
    {
        _endSetting = end;
        if (HasStarted) EndValue = _relative ? Add(StartValue, end) : ResolveEnd(StartValue, end);
        return this;
    }

    private protected override void Startup()
    {
        if (_fixedStart) return;
        StartValue = Read();
        EndValue = _relative ? Add(StartValue, _endSetting) : ResolveEnd(StartValue, _endSetting);
    }

    private protected override void Apply(long previousLoop, long loop, double position, bool callbacks)
    {
        if (!TweenManager.IsAlive(Target)) return;
        var t = Progress(loop, position);
        var a = StartValue;
        var b = EndValue;
        if (IsIncremental && loop > 0)
        {
            var change = Subtract(b, a);
            a = Add(a, Scale(change, loop));
            b = Add(a, change);
        }
        Write(Lerp(a, b, t));
    }

    private protected override void ApplyBeforeStart(bool callbacks)
    {
        if (TweenManager.IsAlive(Target)) Write(StartValue);
    }
}

/// <summary>A tweener whose arithmetic comes from <typeparamref name="TMath"/>.</summary>
internal abstract class MathTweener<T, TMath> : Tweener<T>
    where T : struct
    where TMath : struct, ITweenMath<T>
{
    private protected MathTweener(TweenManager manager, T end, double duration) : base(manager, end, duration) { }

    private protected override T Lerp(T a, T b, float t) => TMath.Lerp(a, b, t);
    private protected override T Add(T a, T b) => TMath.Add(a, b);
    private protected override T Subtract(T a, T b) => TMath.Subtract(a, b);
    private protected override T Scale(T a, double k) => TMath.Scale(a, k);
}
