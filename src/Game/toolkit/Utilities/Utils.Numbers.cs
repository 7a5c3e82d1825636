using System.Numerics;
using Trovala.Engine.Core;

namespace Trovala.Toolkit.Utilities;

public static partial class Utils
{
    /// <summary>Rounded to <paramref name="digits"/> decimals, halves to the even digit.</summary>
    public static float Round(float value, int digits) =>
        // Through double: scaling in float would turn 2.45f (just above the half) into an exact half.
        (float)Math.Round((double)value, digits, MidpointRounding.ToEven);

    public static float RoundDown(float value, int digits)
    {
        var scale = MathF.Pow(10, digits);
        return MathF.Floor(value * scale) / scale;
    }

    public static double ConvertToRadians(double degrees) => degrees * 0.017453292519943295;

    /// <summary>
    /// A platform number as a 64-bit integer: doubles and floats are truncated toward zero, 32- and 64-bit
    /// integers taken as they are; anything else is logged and reads as 0.
    /// </summary>
    public static long ParseLong(object? value)
    {
        switch (value)
        {
            case double d: return (long)d;
            case float f: return (long)f;
            case int i: return i;
            case long l: return l;
            default:
                EngineLog.Error("ERROR data: " + (value?.ToString() ?? ""));
                return 0;
        }
    }

    /// <summary>The byte count in the largest unit that keeps the number below 1000 ("1.5" "KB").</summary>
    public static FileDownloadSize SizeSuffix(long value, int decimalPlaces = 1)
    {
        if (decimalPlaces < 0) throw new ArgumentOutOfRangeException(nameof(decimalPlaces));
        if (value < 0) throw new ArgumentOutOfRangeException(nameof(value));
        var format = "{0:n" + decimalPlaces + "}";
        if (value == 0) return new FileDownloadSize(string.Format(format, 0), SizeSuffixes[0]);

        // Whole base-1024 logarithm from the bit length, exact where a floating logarithm can land just below.
        var magnitude = (63 - BitOperations.LeadingZeroCount((ulong)value)) / 10;
        var adjusted = (decimal)value / (1L << (10 * magnitude));
        if (Math.Round(adjusted, decimalPlaces, MidpointRounding.ToEven) >= 1000)
        {
            magnitude++;
            adjusted /= 1024;
        }
        return new FileDownloadSize(string.Format(format, adjusted), SizeSuffixes[magnitude]);
    }

    public static string SizeInMB(long value, int decimalPlaces = 1)
    {
        if (decimalPlaces < 0) throw new ArgumentOutOfRangeException(nameof(decimalPlaces));
        if (value < 0) throw new ArgumentOutOfRangeException(nameof(value));
        if (value == 0) return "0";
        return string.Format("{0:n" + decimalPlaces + "}", (decimal)value / 1048576);
    }
}
