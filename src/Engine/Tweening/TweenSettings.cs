using Trovala.Engine.Animation;

namespace Trovala.Engine.Tweening;

/// <summary>
/// Fluent settings of a tween; each returns the tween itself so calls chain. Timing settings (delay, loops,
/// relative) must be made before the tween starts and before it goes into a sequence. Each callback setter
/// replaces the previous callback of its kind.
/// </summary>
public static class TweenSettings
{
    public static T SetId<T>(this T tween, object? id) where T : Tween { tween.ConfigureId(id); return tween; }

    /// <summary>Sets what the tween is about (for kill or complete by target and the destroyed-target check).</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween { tween.ConfigureTarget(target); return tween; }

    public static T SetDelay<T>(this T tween, double seconds) where T : Tween { tween.ConfigureDelay(seconds); return tween; }

    /// <summary>
    /// Number of loops (-1 forever) and what happens between them. A sequence plays incremental loops as
    /// restarts (its children start again from their own start values).
    /// </summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        tween.ConfigureLoops(loops, type);
        return tween;
    }

    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.ConfigureEase(ease, float.NaN, float.NaN);
        return tween;
    }

    /// <summary>An easing with its overshoot (back curves) or amplitude (elastic curves).</summary>
    public static T SetEase<T>(this T tween, Ease ease, float overshootOrAmplitude) where T : Tween
    {
        tween.ConfigureEase(ease, overshootOrAmplitude, float.NaN);
        return tween;
    }

    /// <summary>An elastic easing with its amplitude and period.</summary>
    public static T SetEase<T>(this T tween, Ease ease, float amplitude, float period) where T : Tween
    {
        tween.ConfigureEase(ease, amplitude, period);
        return tween;
    }

    /// <summary>A custom easing by keys; the curve's time range is stretched over the loop.</summary>
    public static T SetEase<T>(this T tween, KeyframeCurve curve) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(curve);
        tween.ConfigureEase(curve);
        return tween;
    }

    public static T SetEase<T>(this T tween, EaseFunction function) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(function);
        tween.ConfigureEase(function);
        return tween;
    }

    /// <summary>
    /// Runs the tween on real time (true) or on game time, scaled by the world's time scale (false). A tween
    /// inside a sequence runs on the sequence's clock.
    /// </summary>
    public static T SetUnscaled<T>(this T tween, bool unscaled = true) where T : Tween { tween.ConfigureUnscaled(unscaled); return tween; }

    public static T SetAutoKill<T>(this T tween, bool autoKill) where T : Tween { tween.ConfigureAutoKill(autoKill); return tween; }

    public static T SetTimeScale<T>(this T tween, float timeScale) where T : Tween { tween.TimeScale = timeScale; return tween; }

    /// <summary>Makes the end value an offset from the value at the start.</summary>
    public static Tweener<TValue> SetRelative<TValue>(this Tweener<TValue> tween, bool relative = true) where TValue : struct
    {
        tween.ConfigureRelative(relative);
        return tween;
    }

    /// <summary>Pauses a new tween so it waits for <see cref="Tween.Play"/>.</summary>
    public static T Paused<T>(this T tween) where T : Tween { tween.Pause(); return tween; }

    /// <summary>Once, when the delay is over and the tween takes its start values.</summary>
    public static T OnStart<T>(this T tween, Action? callback) where T : Tween { tween.ConfigureOnStart(callback); return tween; }

    /// <summary>Each time the tween starts playing (first start, and after each resume or restart), after OnStart.</summary>
    public static T OnPlay<T>(this T tween, Action? callback) where T : Tween { tween.ConfigureOnPlay(callback); return tween; }

    public static T OnPause<T>(this T tween, Action? callback) where T : Tween { tween.ConfigureOnPause(callback); return tween; }

    /// <summary>Every frame the tween moves.</summary>
    public static T OnUpdate<T>(this T tween, Action? callback) where T : Tween { tween.ConfigureOnUpdate(callback); return tween; }

    /// <summary>At the end of each loop.</summary>
    public static T OnStepComplete<T>(this T tween, Action? callback) where T : Tween { tween.ConfigureOnStepComplete(callback); return tween; }

    /// <summary>When the last loop ends (never for endless loops unless completed by hand).</summary>
    public static T OnComplete<T>(this T tween, Action? callback) where T : Tween { tween.ConfigureOnComplete(callback); return tween; }

    /// <summary>When the tween is killed, after OnComplete when it completed. Not for a destroyed target.</summary>
    public static T OnKill<T>(this T tween, Action? callback) where T : Tween { tween.ConfigureOnKill(callback); return tween; }
}
