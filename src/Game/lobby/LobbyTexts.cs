/*
 * Holds the text keys of the lobby's screens beside a built-in Portuguese text for each, so a
 * screen can show words before any table is loaded. Callers pass one of the constants to Get for a
 * plain text, or to Format for a text with a placeholder; Format itself goes through Get, so both
 * share the same fallback.
 */
using Trovala.Toolkit.LocalTexts;

namespace Trovala.Lobby;

/// <summary>
/// The local texts of the lobby's screens, by key. The local text table gives them in the player's language;
/// until the table is loaded (or for a key it lacks) the Portuguese text below is shown, never the bare key.
/// </summary>
public static class LobbyTexts
{
    public const string SignInFacebook = "lobby_signin_facebook";
    public const string SignInGoogle = "lobby_signin_google";
    public const string SignInGuest = "lobby_signin_guest";
    public const string SignInHint = "lobby_signin_hint";
    public const string Loading = "lobby_loading";
    public const string LoadingData = "lobby_loading_data";
    public const string Checking = "lobby_checking";
    public const string Machines = "lobby_machines";
    public const string BackToLobby = "lobby_back_to_lobby";
    public const string LoadingMachine = "lobby_loading_machine";
    /// <summary>
    /// Its text carries a {0} placeholder, so it belongs with Format: Format(Level, 7) gives "Nível
    /// 7" from the fallback, while Get would leave the braces visible.
    /// </summary>
    public const string Level = "lobby_level";
    public const string Player = "lobby_player";
    public const string ChooserTitle = "lobby_chooser_title";
    public const string ChooserHint = "lobby_chooser_hint";
    public const string ChooserOtherName = "lobby_chooser_other_name";
    public const string ChooserTypeName = "lobby_chooser_type_name";
    public const string ChooserConfirm = "lobby_chooser_confirm";
    public const string ChooserCancel = "lobby_chooser_cancel";

    /// <summary>Every key with its Portuguese text.</summary>
    public static IReadOnlyDictionary<string, string> Portuguese { get; } = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        [SignInFacebook] = "Entrar com Facebook",
        [SignInGoogle] = "Entrar com Google",
        [SignInGuest] = "Jogar como convidado",
        [SignInHint] = "Escolha como deseja entrar",
        [Loading] = "Carregando...",
        [LoadingData] = "Carregando seus dados...",
        [Checking] = "Verificando o jogo...",
        [Machines] = "Máquinas",
        [BackToLobby] = "Voltar ao lobby",
        [LoadingMachine] = "Carregando a máquina...",
        [Level] = "Nível {0}",
        [Player] = "Jogador",
        [ChooserTitle] = "Entrar com {0}",
        [ChooserHint] = "Escolha uma conta deste computador",
        [ChooserOtherName] = "Outro nome:",
        [ChooserTypeName] = "digite um nome",
        [ChooserConfirm] = "Entrar",
        [ChooserCancel] = "Cancelar",
    };

    public static string Get(string key)
    {
        // A result equal to the key is taken as "no text found", and only then is the Portuguese
        // table asked. A key missing there too comes back unchanged.
        var text = TextLookup.Localize(key);
        return text == key && Portuguese.TryGetValue(key, out var fallback) ? fallback : text;
    }

    /// <summary>
    /// The invariant culture keeps a number's formatting independent of the device's regional
    /// settings; a null argument leaves the placeholder's place empty.
    /// </summary>
    public static string Format(string key, object? arg) => string.Format(System.Globalization.CultureInfo.InvariantCulture, Get(key), arg);
}
