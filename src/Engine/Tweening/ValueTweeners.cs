namespace Trovala.Engine.Tweening;

/// <summary>Tweens whatever a getter reads and a setter writes.</summary>
internal sealed class DelegateTweener<T, TMath> : MathTweener<T, TMath>
    where T : struct
    where TMath : struct, ITweenMath<T>
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;

    public DelegateTweener(TweenManager manager, Func<T> getter, Action<T> setter, T end, double duration)
        : base(manager, end, duration)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
    }

    private protected override T Read() => _getter();
    private protected override void Write(T value) => _setter(value);
}

/// <summary>Tweens a value of its own from a start to an end and hands each step to a callback.</summary>
internal sealed class ValueTweener<T, TMath> : MathTweener<T, TMath>
    where T : struct
    where TMath : struct, ITweenMath<T>
{
    private readonly Action<T> _onValue;
    private T _value;

    public ValueTweener(TweenManager manager, T from, T to, double duration, Action<T> onValue)
        : base(manager, to, duration)
    {
        _onValue = onValue ?? throw new ArgumentNullException(nameof(onValue));
        _value = from;
    }

    private protected override T Read() => _value;

    private protected override void Write(T value)
    {
        _value = value;
        _onValue(value);
    }
}
