using System.Globalization;
using Trovala.Framework.WebRequests;

namespace Trovala.Platform;

/// <summary>
/// The web-request agent of the platform client: puts the platform's headers on requests to addresses under the
/// platform's base URL, and on nothing else, so the login token and the web key never reach a CDN or any other
/// host. Runs off the main thread: everything it reads is fixed at construction or published whole.
/// </summary>
public class QarnWebRequestAgentHelper : HttpClientWebRequestAgentHelper, IWebRequestAgentHelper
{
    public const string AcceptHeader = "Accept";
    public const string ContentTypeHeader = "Content-Type";
    public const string WebKeyHeader = "X-project-web-key";
    public const string ProjectIdHeader = "X-project-id";
    public const string DeviceIdHeader = "X-device-id";
    public const string VersionHeader = "X-version";
    public const string TimeHeader = "X-time";
    public const string AuthorizationHeader = "Authorization";
    public const string JsonMediaType = "application/json";
    public const string BearerPrefix = "Bearer ";
    public const string TimeFormat = "yyyy-MM-dd'T'HH:mm:ss.fffffff'Z'";

    protected readonly OrderedDictionary<string, string> m_HeaderConfig;
    private readonly DeploymentSettings m_Settings;
    private readonly string m_DeviceId;
    private readonly string m_Version;
    private readonly Func<string> m_Token;
    private readonly TimeProvider m_Clock;
    // The base URL parsed once per value it takes (it is set once the embedded platform runs).
    private volatile PlatformRoot? m_Root;

    /// <param name="settings">The deployment settings whose base URL and credentials apply (read at each request).</param>
    /// <param name="token">The current login token; by default the held login record's.</param>
    public QarnWebRequestAgentHelper(DeploymentSettings settings, Func<string>? token = null, TimeProvider? clock = null)
    {
        m_Settings = settings ?? throw new ArgumentNullException(nameof(settings));
        m_HeaderConfig = new OrderedDictionary<string, string>
        {
            [AcceptHeader] = JsonMediaType,
            [ContentTypeHeader] = JsonMediaType,
            [WebKeyHeader] = settings.ProjectWebKey,
            [ProjectIdHeader] = settings.ProjectId,
        };
        m_DeviceId = DeviceExtension.GetDeviceID();
        m_Version = DeviceExtension.GetAppVersion();
        m_Token = token ?? (static () => Qarn.Data.CurrentToken);
        m_Clock = clock ?? TimeProvider.System;
    }

    /// <summary>
    /// Sends the request; a platform reply is also parsed here, on the agent's thread, so that replies parse in
    /// parallel and the main thread only hands the result on.
    /// </summary>
    public new async Task<WebRequestResult> SendAsync(WebRequestInfo request, CancellationToken cancellationToken)
    {
        var result = await base.SendAsync(request, cancellationToken).ConfigureAwait(false);
        if (result.Success && request.UserData is ApiRequest api) api.Parsed = BaseApi.Parse(result.Bytes);
        return result;
    }

    /// <summary>True for an address on the platform's scheme, host and port, at or below its base path.</summary>
    public bool IsPlatformAddress(string address)
    {
        var platform = Root();
        var root = platform.Uri;
        if (root is null || !Uri.TryCreate(address, UriKind.Absolute, out var target)) return false;
        if (!string.Equals(root.Scheme, target.Scheme, StringComparison.OrdinalIgnoreCase)
            || !string.Equals(root.IdnHost, target.IdnHost, StringComparison.OrdinalIgnoreCase)
            || root.Port != target.Port
            || !string.IsNullOrEmpty(target.UserInfo))
            return false;
        var path = target.AbsolutePath;
        return platform.BasePath.Length == 0
            || string.Equals(path, platform.BasePath, StringComparison.Ordinal)
            || path.StartsWith(platform.UnderBase, StringComparison.Ordinal);
    }

    private PlatformRoot Root()
    {
        var baseUrl = m_Settings.PlatformBaseUrl;
        var cached = m_Root;
        if (cached is not null && ReferenceEquals(cached.BaseUrl, baseUrl)) return cached;
        Uri? root = null;
        if (!m_Settings.IsEmbeddedPlatform && Uri.TryCreate(baseUrl, UriKind.Absolute, out var parsed)) root = parsed;
        var basePath = root?.AbsolutePath.TrimEnd('/') ?? "";
        var fresh = new PlatformRoot(baseUrl, root, basePath, basePath + "/");
        m_Root = fresh;
        return fresh;
    }

    /// <summary>A base URL as parsed, with the path prefixes that addresses under it are matched against.</summary>
    private sealed record PlatformRoot(string BaseUrl, Uri? Uri, string BasePath, string UnderBase);

    /// <summary>The "X-time" text of an instant: UTC, seven fraction digits, "Z".</summary>
    public static string FormatTime(DateTimeOffset time) => time.UtcDateTime.ToString(TimeFormat, CultureInfo.InvariantCulture);

    protected override void PrepareRequest(HttpRequestMessage message, WebRequestInfo request)
    {
        if (!IsPlatformAddress(request.WebRequestUri)) return;
        foreach (var (name, value) in m_HeaderConfig) SetHeader(message, name, value);
        SetHeader(message, DeviceIdHeader, m_DeviceId);
        SetHeader(message, VersionHeader, m_Version);
        SetHeader(message, TimeHeader, FormatTime(m_Clock.GetUtcNow()));
        SetHeader(message, AuthorizationHeader, BearerPrefix + m_Token());
    }
}
