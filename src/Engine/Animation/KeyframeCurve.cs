namespace Trovala.Engine.Animation;

/// <summary>How a curve moves from one key to the next.</summary>
public enum CurveInterpolation
{
    /// <summary>Straight lines between keys.</summary>
    Linear,

    /// <summary>Holds each key's value until the next key (a step).</summary>
    Stepped,

    /// <summary>Cubic Hermite segments through the keys, shaped by the keys' tangents.</summary>
    Smooth,
}

/// <summary>A key of a curve: a value at a time, with the slopes used by smooth curves.</summary>
public readonly record struct CurveKey(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);

/// <summary>
/// A value over time given by keys. Used by animation clips for their properties and by tweens as a custom
/// easing. Outside its keys a curve holds the first or the last value. Evaluation never allocates.
/// </summary>
public sealed class KeyframeCurve
{
    private readonly CurveKey[] _keys;

    public KeyframeCurve(CurveInterpolation interpolation, params CurveKey[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        _keys = (CurveKey[])keys.Clone();
        Array.Sort(_keys, static (a, b) => a.Time.CompareTo(b.Time));
        Interpolation = interpolation;
    }

    public CurveInterpolation Interpolation { get; }
    public IReadOnlyList<CurveKey> Keys => _keys;
    public float StartTime => _keys[0].Time;
    public float EndTime => _keys[^1].Time;

    /// <summary>Straight lines through (time, value) pairs.</summary>
    public static KeyframeCurve Linear(params (float Time, float Value)[] keys) => FromPairs(CurveInterpolation.Linear, keys, false);

    /// <summary>Steps: each value holds until the next time.</summary>
    public static KeyframeCurve Stepped(params (float Time, float Value)[] keys) => FromPairs(CurveInterpolation.Stepped, keys, false);

    /// <summary>
    /// A smooth curve through (time, value) pairs; inner keys get the slope between their neighbours and the end
    /// keys a flat slope, so the curve eases in and out of its ends.
    /// </summary>
    public static KeyframeCurve Smooth(params (float Time, float Value)[] keys) => FromPairs(CurveInterpolation.Smooth, keys, true);

    /// <summary>A smooth rise from (t0, v0) to (t1, v1) with flat ends.</summary>
    public static KeyframeCurve EaseInOut(float t0, float v0, float t1, float v1) => Smooth((t0, v0), (t1, v1));

    private static KeyframeCurve FromPairs(CurveInterpolation mode, (float Time, float Value)[] pairs, bool autoTangents)
    {
        if (pairs.Length == 0) throw new ArgumentException("A curve needs at least one key.", nameof(pairs));
        var sorted = ((float Time, float Value)[])pairs.Clone();
        Array.Sort(sorted, static (a, b) => a.Time.CompareTo(b.Time));
        var keys = new CurveKey[sorted.Length];
        for (var i = 0; i < sorted.Length; i++)
        {
            var slope = 0f;
            if (autoTangents && i > 0 && i < sorted.Length - 1)
            {
                var dt = sorted[i + 1].Time - sorted[i - 1].Time;
                slope = dt > 0f ? (sorted[i + 1].Value - sorted[i - 1].Value) / dt : 0f;
            }
            keys[i] = new CurveKey(sorted[i].Time, sorted[i].Value, slope, slope);
        }
        return new KeyframeCurve(mode, keys);
    }

    public float Evaluate(float time)
    {
        var keys = _keys;
        if (keys.Length == 1 || time <= keys[0].Time) return keys[0].Value;
        if (time >= keys[^1].Time) return keys[^1].Value;

        // Last key at or before the time.
        int lo = 0, hi = keys.Length - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid; else hi = mid;
        }
        var a = keys[lo];
        var b = keys[hi];
        var span = b.Time - a.Time;
        if (span <= 0f) return b.Value;
        var u = (time - a.Time) / span;
        switch (Interpolation)
        {
            case CurveInterpolation.Stepped:
                return a.Value;
            case CurveInterpolation.Smooth:
            {
                var u2 = u * u;
                var u3 = u2 * u;
                var h00 = 2f * u3 - 3f * u2 + 1f;
                var h10 = u3 - 2f * u2 + u;
                var h01 = -2f * u3 + 3f * u2;
                var h11 = u3 - u2;
                return h00 * a.Value + h10 * span * a.OutTangent + h01 * b.Value + h11 * span * b.InTangent;
            }
            default:
                return a.Value + (b.Value - a.Value) * u;
        }
    }
}
