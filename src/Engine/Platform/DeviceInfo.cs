using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;
using Trovala.Engine.Core;

namespace Trovala.Engine.Platform;

/// <summary>
/// What the game reports about the machine and the application: a device id made once and kept in the data
/// folder, model, operating system, platform, application version and build code, and the system language
/// and country. <see cref="OpenUrl"/> hands web addresses to the system's opener. Reached as <c>world.Device</c>.
/// </summary>
public sealed class DeviceInfo
{
    public const string DeviceIdFileName = "device-id";

    private readonly string _dataFolder;
    private readonly Func<ProcessStartInfo, bool> _launch;
    private readonly CultureInfo _culture;
    private readonly Assembly? _app;
    private string? _deviceId;

    /// <param name="dataFolder">Where the device id is kept.</param>
    /// <param name="application">Assembly whose version is reported; the entry assembly when null.</param>
    /// <param name="culture">The system culture; the current UI culture when null.</param>
    /// <param name="launcher">Starts the opener process; replaced in tests.</param>
    public DeviceInfo(string dataFolder, Assembly? application = null, CultureInfo? culture = null,
        Func<ProcessStartInfo, bool>? launcher = null)
    {
        _dataFolder = dataFolder;
        _app = application ?? Assembly.GetEntryAssembly();
        _culture = culture ?? CultureInfo.CurrentUICulture;
        _launch = launcher ?? DefaultLaunch;
    }

    /// <summary>A GUID made the first time it is asked for and kept in the data folder from then on.</summary>
    public string DeviceId => _deviceId ??= LoadOrCreateDeviceId();

    /// <summary>The machine's name (a desktop has no model number).</summary>
    public string DeviceModel => Environment.MachineName;

    /// <summary>Operating system with its version, e.g. "Debian GNU/Linux 13 (trixie)" or "Microsoft Windows 10.0.19045".</summary>
    public string OperatingSystem => RuntimeInformation.OSDescription.Trim();

    /// <summary>"Linux", "Windows", "macOS" or "Other".</summary>
    public string PlatformName =>
        System.OperatingSystem.IsLinux() ? "Linux"
        : System.OperatingSystem.IsWindows() ? "Windows"
        : System.OperatingSystem.IsMacOS() ? "macOS"
        : "Other";

    /// <summary>The application's version ("1.2.3"), without any source-revision suffix.</summary>
    public string AppVersion
    {
        get
        {
            var informational = _app?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
            if (!string.IsNullOrWhiteSpace(informational)) return informational.Split('+')[0];
            var v = _app?.GetName().Version;
            return v is null ? "0.0.0" : $"{v.Major}.{v.Minor}.{Math.Max(0, v.Build)}";
        }
    }

    /// <summary>
    /// The whole-number build code: the application assembly's "BuildCode" metadata when it carries one,
    /// else the fourth part of its version, else 1.
    /// </summary>
    public int BuildCode
    {
        get
        {
            foreach (var m in _app?.GetCustomAttributes<AssemblyMetadataAttribute>() ?? [])
                if (m.Key == "BuildCode" && int.TryParse(m.Value, NumberStyles.None, CultureInfo.InvariantCulture, out var code))
                    return code;
            var revision = _app?.GetName().Version?.Revision ?? -1;
            return revision > 0 ? revision : 1;
        }
    }

    public string AppName => _app?.GetName().Name ?? "";

    /// <summary>The system language's English name, e.g. "Portuguese"; "Unknown" when the system names none.</summary>
    public string SystemLanguage
    {
        get
        {
            var c = _culture;
            while (!c.IsNeutralCulture && !Equals(c.Parent, CultureInfo.InvariantCulture) && !Equals(c, CultureInfo.InvariantCulture))
                c = c.Parent;
            return Equals(c, CultureInfo.InvariantCulture) || string.IsNullOrEmpty(c.Name) ? "Unknown" : c.EnglishName;
        }
    }

    /// <summary>Two-letter language code ("pt"); empty when the system names none.</summary>
    public string LanguageCode => Equals(_culture, CultureInfo.InvariantCulture) ? "" : _culture.TwoLetterISOLanguageName;

    /// <summary>Two-letter country code of the system culture ("BR"); empty when it names no country.</summary>
    public string Country
    {
        get
        {
            if (_culture.IsNeutralCulture || string.IsNullOrEmpty(_culture.Name)) return "";
            try { return new RegionInfo(_culture.Name).TwoLetterISORegionName; }
            catch (ArgumentException) { return ""; }
        }
    }

    /// <summary>The culture's full name ("pt-BR").</summary>
    public string CultureName => _culture.Name;

    /// <summary>
    /// Opens an http or https address in the user's browser. Anything else (files, other schemes, text that is
    /// not an absolute address) is refused and returns false; the address goes to the opener as one argument,
    /// never through a shell.
    /// </summary>
    public bool OpenUrl(string? url)
    {
        if (!TryGetWebAddress(url, out var uri))
        {
            EngineLog.Warning("OpenUrl refused an address that is not http or https.");
            return false;
        }
        var start = OpenerFor(uri);
        try
        {
            return _launch(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            EngineLog.Warning($"OpenUrl could not start the system opener: {e.Message}");
            return false;
        }
    }

    /// <summary>True for an absolute http or https address with a host.</summary>
    public static bool TryGetWebAddress(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || url.Length > 8192) return false;
        foreach (var ch in url)
            if (char.IsControl(ch)) return false;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }

    /// <summary>The process that opens <paramref name="uri"/> on this system.</summary>
    public static ProcessStartInfo OpenerFor(Uri uri)
    {
        if (System.OperatingSystem.IsWindows())
            return new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true };
        var start = new ProcessStartInfo(System.OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(uri.AbsoluteUri);
        return start;
    }

    private static bool DefaultLaunch(ProcessStartInfo start)
    {
        using var process = Process.Start(start);
        return process is not null;
    }

    private string LoadOrCreateDeviceId()
    {
        var path = Path.Combine(_dataFolder, DeviceIdFileName);
        try
        {
            if (File.Exists(path) && Guid.TryParse(File.ReadAllText(path).Trim(), out var stored))
                return stored.ToString("D");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"The stored device id could not be read ({e.Message}); a new one is made.");
        }
        var id = Guid.NewGuid().ToString("D");
        try
        {
            AtomicFile.WriteAllBytes(path, System.Text.Encoding.ASCII.GetBytes(id), ownerOnly: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"The device id could not be stored ({e.Message}); it lasts for this run only.");
        }
        return id;
    }
}
