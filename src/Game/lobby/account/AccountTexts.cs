using System.Globalization;
using Trovala.Toolkit.LocalTexts;

namespace Trovala.Lobby.Account;

/// <summary>
/// The local texts of the settings form, by key; until the local text table is loaded (or for a key it lacks) the
/// Portuguese text below is shown. The dialogs' texts are the platform's, not these.
/// </summary>
public static class AccountTexts
{
    public const string Title = "settings_title";
    public const string PlayerId = "settings_player_id";
    public const string Music = "settings_music";
    public const string Sounds = "settings_sounds";
    public const string Support = "settings_support";
    public const string LinkFacebook = "settings_link_facebook";
    public const string LinkGoogle = "settings_link_google";
    public const string Logout = "settings_logout";
    public const string DeleteAccount = "settings_delete_account";
    public const string Language = "settings_language";
    public const string Rating = "settings_rating";
    public const string On = "settings_on";
    public const string Off = "settings_off";

    public static IReadOnlyDictionary<string, string> Portuguese { get; } = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        [Title] = "Configurações",
        [PlayerId] = "ID: {0}",
        [Music] = "Música",
        [Sounds] = "Sons",
        [Support] = "Suporte",
        [LinkFacebook] = "Vincular Facebook",
        [LinkGoogle] = "Vincular Google",
        [Logout] = "Sair da conta",
        [DeleteAccount] = "Excluir conta",
        [Language] = "Idioma",
        [Rating] = "Avalie-nos",
        [On] = "Ligado",
        [Off] = "Desligado",
    };

    public static string Get(string key)
    {
        var text = TextLookup.Localize(key);
        return text == key && Portuguese.TryGetValue(key, out var fallback) ? fallback : text;
    }

    public static string Format(string key, object? arg) => string.Format(CultureInfo.InvariantCulture, Get(key), arg);
}
