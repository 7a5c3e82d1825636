namespace Trovala.Framework.Localization;

/// <summary>Turns a dictionary text into raw strings of the localization component; the application may plug in its own.</summary>
public interface ILocalizationHelper
{
    /// <summary>The language of the operating system, by English name ("Portuguese", "English").</summary>
    string SystemLanguage { get; }

    /// <summary>Adds the text's entries through <see cref="LocalizationComponent.AddRawString"/>; false refuses the text.</summary>
    bool ParseData(LocalizationComponent localization, string dictionaryString, object? userData);
}

/// <summary>TAB-separated lines: column 1 the key, column 2 a comment, column 3 the text; '#' lines are comments.</summary>
public sealed class DefaultLocalizationHelper : ILocalizationHelper
{
    public string SystemLanguage => System.Globalization.CultureInfo.CurrentUICulture.TwoLetterISOLanguageName switch
    {
        "pt" => "Portuguese",
        "es" => "Spanish",
        "fr" => "French",
        "de" => "German",
        "it" => "Italian",
        _ => "English",
    };

    public bool ParseData(LocalizationComponent localization, string dictionaryString, object? userData)
    {
        foreach (var (_, line) in TextAssetReader.Lines(dictionaryString))
        {
            var columns = DataTables.DataRowTextReader.SplitColumns(line);
            if (columns.Length < 4) return false;
            localization.AddRawString(columns[1], columns[3]);
        }
        return true;
    }
}
