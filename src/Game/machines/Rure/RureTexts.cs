using Trovala.Platform;

namespace Trovala.Machines.Rure;

/// <summary>The family's texts from the localization table, with the Portuguese text where a key is missing.</summary>
public static class RureTexts
{
    public static string Get(string key, string fallback)
    {
        var text = Qarn.Data.ConfigData?.GetLocalization(key);
        return string.IsNullOrEmpty(text) || text == key ? fallback : text;
    }
}
