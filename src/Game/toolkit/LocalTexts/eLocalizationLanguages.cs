namespace Trovala.Toolkit.LocalTexts;

/// <summary>The languages of the local text table; a language's column is headed by its name exactly as written here.</summary>
public enum eLocalizationLanguages
{
    Portuguese = 0,
    English = 1,
    Spanish = 2,
    French = 3,
    Filipino = 4,
    Italian = 5,
    PortuguesePT = 6,
}
