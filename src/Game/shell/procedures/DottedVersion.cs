using System.Globalization;

namespace Trovala.Shell.Procedures;

/// <summary>
/// Application version numbers of two to four numeric parts, compared part by part as numbers (1.10.0 is above
/// 1.2.0); a missing part is lower than any present one (1.2 is below 1.2.0). The forced-update check and the
/// choice of the hot-update entry compare versions this one way.
/// </summary>
public static class DottedVersion
{
    /// <summary>Parses "1.2", "1.2.3" or "1.2.3.4" made of decimal digits only; anything else gives false.</summary>
    public static bool TryParse(string? text, out Version version) => TryParse(text, '.', out version);

    /// <summary>As <see cref="TryParse(string?, out Version)"/> with another separator between the parts.</summary>
    public static bool TryParse(string? text, char separator, out Version version)
    {
        version = new Version();
        if (string.IsNullOrEmpty(text)) return false;
        var parts = text.Split(separator);
        if (parts.Length is < 2 or > 4) return false;
        var numbers = new int[parts.Length];
        for (var i = 0; i < parts.Length; i++)
            if (!TryParsePart(parts[i], out numbers[i])) return false;
        version = parts.Length switch
        {
            2 => new Version(numbers[0], numbers[1]),
            3 => new Version(numbers[0], numbers[1], numbers[2]),
            _ => new Version(numbers[0], numbers[1], numbers[2], numbers[3]),
        };
        return true;
    }

    /// <summary>A part of decimal digits (no sign, no blanks) that fits a 32-bit integer.</summary>
    public static bool TryParsePart(string text, out int value)
    {
        value = 0;
        if (text.Length == 0) return false;
        foreach (var c in text)
            if (c is < '0' or > '9') return false;
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);
    }
}
