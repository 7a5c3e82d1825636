using System.Text.Json;

namespace Trovala.Platform;

/// <summary>
/// What differs between deployments: where the platform is, the project's credentials, the game server's join
/// token, the analytics key and secret, and the store page. Read from "assets/config/deployment.json" beside the
/// app; the shipped file points at the embedded stand-ins. The web key, the join token and the analytics secret
/// are secrets: <see cref="ToString"/> leaves them out, and nothing here logs them.
/// </summary>
public sealed class DeploymentSettings
{
    /// <summary>The base URL that means "the app starts the embedded platform and sets its address at run time".</summary>
    public const string EmbeddedPlatform = "embedded";

    public const string RelativePath = "assets/config/deployment.json";

    // Set on the main thread once the embedded platform listens, read by the request agents' threads.
    private volatile string m_PlatformBaseUrl = EmbeddedPlatform;
    private volatile bool m_BaseUrlPending;

    /// <summary>
    /// The platform's base URL without a trailing slash, or <see cref="EmbeddedPlatform"/> until the app has
    /// started the embedded stand-in and set its address.
    /// </summary>
    public string PlatformBaseUrl
    {
        get => m_PlatformBaseUrl;
        set
        {
            m_PlatformBaseUrl = NormaliseBaseUrl(value);
            m_BaseUrlPending = false;
        }
    }

    public bool IsEmbeddedPlatform => m_PlatformBaseUrl == EmbeddedPlatform;

    /// <summary>
    /// True while the app is still starting the embedded platform and will set its address: the game starts
    /// meanwhile, and its first platform request waits for the address instead of failing for want of one.
    /// </summary>
    public bool IsBaseUrlPending => m_BaseUrlPending && IsEmbeddedPlatform;

    /// <summary>Announces that the embedded platform's address will be set through <see cref="PlatformBaseUrl"/>.</summary>
    public void MarkBaseUrlPending()
    {
        if (!IsEmbeddedPlatform) throw new InvalidOperationException("The platform address is already set.");
        m_BaseUrlPending = true;
    }

    /// <summary>Sent as "X-project-id".</summary>
    public string ProjectId { get; init; } = "";

    /// <summary>Sent as "X-project-web-key". Secret.</summary>
    public string ProjectWebKey { get; init; } = "";

    /// <summary>
    /// The fixed token of the game server's extension login: it names this build to the game server, the same
    /// for every player, so the server treats it as an identifier and never as proof of who is playing (the
    /// player's login token is). Kept out of logs all the same.
    /// </summary>
    public string GameServerJoinToken { get; init; } = "";

    public string AnalyticsApiKey { get; init; } = "";

    /// <summary>Secret.</summary>
    public string AnalyticsApiSecret { get; init; } = "";

    /// <summary>The application's store page, opened from the force-update dialog.</summary>
    public string StorePageUrl { get; init; } = "";

    /// <summary>The base URL requests go to; refused while the embedded platform's address is not known yet.</summary>
    public string RequireBaseUrl() => IsEmbeddedPlatform
        ? throw new InvalidOperationException("The platform base URL is not set: the embedded platform has not been started.")
        : m_PlatformBaseUrl;

    /// <summary>Reads the settings file beside the app (or in the nearest folder above it).</summary>
    public static DeploymentSettings LoadDefault(string? start = null) => Load(FindDefaultFile(start));

    public static string FindDefaultFile(string? start = null)
    {
        foreach (var origin in new[] { start ?? AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(origin); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, RelativePath);
                if (File.Exists(candidate)) return candidate;
            }
        }
        throw new DeploymentSettingsException($"No \"{RelativePath}\" was found beside the program or above it.");
    }

    public static DeploymentSettings Load(string path)
    {
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DeploymentSettingsException("The deployment settings file can not be read.", e);
        }
        return Parse(json);
    }

    public static DeploymentSettings Parse(string json)
    {
        JsonElement root;
        try
        {
            using var document = JsonDocument.Parse(json);
            root = document.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw new DeploymentSettingsException("The deployment settings file is not valid JSON.", e);
        }
        if (root.ValueKind != JsonValueKind.Object)
            throw new DeploymentSettingsException("The deployment settings file must hold a JSON object.");

        var settings = new DeploymentSettings
        {
            ProjectId = Required(root, "project_id"),
            ProjectWebKey = Required(root, "project_web_key"),
            GameServerJoinToken = JoinToken(Required(root, "game_server_join_token")),
            AnalyticsApiKey = Optional(root, "analytics_api_key"),
            AnalyticsApiSecret = Optional(root, "analytics_api_secret"),
            StorePageUrl = Optional(root, "store_page_url"),
        };
        try
        {
            settings.PlatformBaseUrl = Required(root, "platform_base_url");
        }
        catch (DeploymentSettingsException e) when (e.Message == PlainHttpRefused)
        {
            throw new DeploymentSettingsException("The deployment setting \"platform_base_url\": " + PlainHttpRefused);
        }
        return settings;
    }

    public override string ToString() =>
        $"DeploymentSettings(platform {m_PlatformBaseUrl}, project {ProjectId}, store page {StorePageUrl})";

    private static string NormaliseBaseUrl(string? value)
    {
        var text = value?.Trim() ?? "";
        if (text == EmbeddedPlatform) return text;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || string.IsNullOrEmpty(uri.Host) || !string.IsNullOrEmpty(uri.Query) || !string.IsNullOrEmpty(uri.Fragment)
            || !string.IsNullOrEmpty(uri.UserInfo))
            throw new DeploymentSettingsException("The platform base URL must be \"embedded\" or an http or https address.");
        if (!IsSecureEnough(uri))
            throw new DeploymentSettingsException(PlainHttpRefused);
        return text.TrimEnd('/');
    }

    /// <summary>
    /// Whether a text has the join token's form: 36 characters, five groups of 8, 4, 4, 4 and 12 upper-case
    /// hexadecimal digits separated by hyphens.
    /// </summary>
    public static bool IsJoinTokenForm(string? text)
    {
        if (text is null || text.Length != 36) return false;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            var ok = i is 8 or 13 or 18 or 23 ? c == '-' : c is >= '0' and <= '9' or >= 'A' and <= 'F';
            if (!ok) return false;
        }
        return true;
    }

    private static string JoinToken(string value) => IsJoinTokenForm(value)
        ? value
        : throw new DeploymentSettingsException(
            "The deployment setting \"game_server_join_token\" must be 36 upper-case hexadecimal digits and hyphens in the 8-4-4-4-12 form.");

    /// <summary>Why a plain http address of a remote host is refused.</summary>
    public const string PlainHttpRefused =
        "The platform address must use https:// unless its host is loopback (127.0.0.0/8, ::1, localhost): " +
        "over plain http the sign-in token and the web key would travel in the clear.";

    /// <summary>
    /// Whether requests to <paramref name="uri"/> may carry the player's token and the web key: https anywhere,
    /// plain http only to this machine.
    /// </summary>
    public static bool IsSecureEnough(Uri uri)
    {
        if (uri.Scheme == Uri.UriSchemeHttps) return true;
        if (uri.Scheme != Uri.UriSchemeHttp) return false;
        var host = uri.DnsSafeHost;
        if (string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase)) return true;
        return System.Net.IPAddress.TryParse(host, out var address) && System.Net.IPAddress.IsLoopback(address);
    }

    private static string Required(JsonElement root, string name)
    {
        var value = Optional(root, name);
        return value.Length > 0 ? value : throw new DeploymentSettingsException($"The deployment setting \"{name}\" is missing or empty.");
    }

    private static string Optional(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null) return "";
        return value.ValueKind == JsonValueKind.String
            ? value.GetString()!
            : throw new DeploymentSettingsException($"The deployment setting \"{name}\" must be a text.");
    }
}
