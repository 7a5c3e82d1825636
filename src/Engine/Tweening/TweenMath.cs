using System.Numerics;
using Trovala.Engine.Rendering;

namespace Trovala.Engine.Tweening;

/// <summary>The arithmetic a tweener needs of its value type, resolved at compile time (no boxing).</summary>
internal interface ITweenMath<T> where T : struct
{
    static abstract T Lerp(T a, T b, float t);
    static abstract T Add(T a, T b);
    static abstract T Subtract(T a, T b);
    static abstract T Scale(T a, double k);
}

// Each lerp returns the end value exactly at t == 1: a + (b - a) * 1 can miss b by a rounding step.

internal struct FloatMath : ITweenMath<float>
{
    public static float Lerp(float a, float b, float t) => t == 1f ? b : a + (b - a) * t;
    public static float Add(float a, float b) => a + b;
    public static float Subtract(float a, float b) => a - b;
    public static float Scale(float a, double k) => (float)(a * k);
}

internal struct DoubleMath : ITweenMath<double>
{
    public static double Lerp(double a, double b, float t) => t == 1f ? b : a + (b - a) * t;
    public static double Add(double a, double b) => a + b;
    public static double Subtract(double a, double b) => a - b;
    public static double Scale(double a, double k) => a * k;
}

internal struct IntMath : ITweenMath<int>
{
    public static int Lerp(int a, int b, float t) => t == 1f ? b : (int)Math.Round(a + ((double)b - a) * t, MidpointRounding.AwayFromZero);
    public static int Add(int a, int b) => a + b;
    public static int Subtract(int a, int b) => a - b;
    public static int Scale(int a, double k) => (int)Math.Round(a * k);
}

internal struct LongMath : ITweenMath<long>
{
    public static long Lerp(long a, long b, float t) => t == 1f ? b : (long)Math.Round(a + ((double)b - a) * t, MidpointRounding.AwayFromZero);
    public static long Add(long a, long b) => a + b;
    public static long Subtract(long a, long b) => a - b;
    public static long Scale(long a, double k) => (long)Math.Round(a * k);
}

internal struct Vector2Math : ITweenMath<Vector2>
{
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => t == 1f ? b : a + (b - a) * t;
    public static Vector2 Add(Vector2 a, Vector2 b) => a + b;
    public static Vector2 Subtract(Vector2 a, Vector2 b) => a - b;
    public static Vector2 Scale(Vector2 a, double k) => a * (float)k;
}

/// <summary>Colours lerp per channel without clamping t, so overshooting easings overshoot up to the channel limits.</summary>
internal struct ColorMath : ITweenMath<Color>
{
    public static Color Lerp(Color a, Color b, float t) =>
        t == 1f ? b : new Color(Channel(a.R, b.R, t), Channel(a.G, b.G, t), Channel(a.B, b.B, t), Channel(a.A, b.A, t));

    public static Color Add(Color a, Color b) =>
        new(Clamp(a.R + b.R), Clamp(a.G + b.G), Clamp(a.B + b.B), Clamp(a.A + b.A));

    // Byte channels cannot hold a negative difference; incremental colour loops therefore only brighten.
    public static Color Subtract(Color a, Color b) =>
        new(Clamp(a.R - b.R), Clamp(a.G - b.G), Clamp(a.B - b.B), Clamp(a.A - b.A));

    public static Color Scale(Color a, double k) =>
        new(Clamp((int)Math.Round(a.R * k)), Clamp((int)Math.Round(a.G * k)), Clamp((int)Math.Round(a.B * k)), Clamp((int)Math.Round(a.A * k)));

    private static byte Channel(byte a, byte b, float t) => Clamp((int)MathF.Round(a + (b - a) * t));
    private static byte Clamp(int v) => (byte)(v < 0 ? 0 : v > 255 ? 255 : v);
}
