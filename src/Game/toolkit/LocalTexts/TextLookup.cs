namespace Trovala.Toolkit.LocalTexts;

/// <summary>Where the utilities get local texts from: the game's localization table once it is loaded.</summary>
public interface ILocalTextSource
{
    /// <summary>The text of <paramref name="key"/> in the current language (the fallback language when missing).</summary>
    string Localize(string key);

    /// <summary>The text of <paramref name="key"/> as the localization instance answers it.</summary>
    string Get(string key);
}

/// <summary>
/// The seam between the formatting utilities and the localization table: the localization module installs
/// itself as <see cref="Source"/> when it starts. Until then every key reads as itself, so formats stay legible.
/// </summary>
public static class TextLookup
{
    public static ILocalTextSource? Source { get; set; }

    public static string Localize(string key) => Source?.Localize(key) ?? key;

    public static string Get(string key) => Source?.Get(key) ?? key;
}
