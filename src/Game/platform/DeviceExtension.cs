using System.Globalization;
using System.Reflection;
using Trovala.Engine.Core;
using Trovala.Engine.Platform;
using Trovala.Shell.Hub;

namespace Trovala.Platform;

/// <summary>
/// What the platform client and the analytics tell about the device and the installed application, with the
/// desktop's values: the device id is a GUID made once and kept in the engine's preference store (so a guest
/// account survives restarts), the device name the machine's name, the build code from the build, and there is
/// no advertising id.
/// </summary>
public static class DeviceExtension
{
    /// <summary>Preference-store key of the device id.</summary>
    public const string DeviceIdKey = "device_id";

    public const string DefaultDeviceId = "default_device_id";
    public const string DefaultDeviceName = "default_device_name";
    public const string DefaultDeviceModel = "default_device_model";

    private static int m_BuildCode = -1;
    private static string m_AdvertisingID = "";
    private static World? s_World;
    // Request headers are set off the main thread; the id is read there from this copy.
    private static volatile string? s_DeviceId;

    /// <summary>The world whose device information and preference store answer (the start scene's world).</summary>
    public static void Bind(World? world)
    {
        if (ReferenceEquals(world, s_World)) return;
        s_World = world;
        s_DeviceId = null;
        m_BuildCode = -1;
    }

    private static World? CurrentWorld => s_World ?? GameEntry.CurrentWorld;

    public static string GetAppVersion()
    {
        var world = CurrentWorld;
        if (world is not null) return world.Device.AppVersion;
        var version = Assembly.GetEntryAssembly()?.GetName().Version;
        return version is null ? "0.0.0" : $"{version.Major}.{version.Minor}.{Math.Max(0, version.Build)}";
    }

    /// <summary>The build's whole-number code, read once; -1 while it could not be read.</summary>
    public static int GetAppBuildCode()
    {
        if (m_BuildCode == -1)
        {
            var world = CurrentWorld;
            if (world is not null) m_BuildCode = world.Device.BuildCode;
        }
        return m_BuildCode;
    }

    /// <summary>Desktops have no advertising id: always the empty text.</summary>
    public static string GetAdvertisingID() => m_AdvertisingID;

    /// <summary>The device id kept in the preference store, made (and saved at once) the first time.</summary>
    public static string GetDeviceID()
    {
        var id = s_DeviceId;
        if (id is not null) return id;
        var world = CurrentWorld;
        if (world is null) return DefaultDeviceId;
        var prefs = world.Prefs;
        id = prefs.GetString(DeviceIdKey, "");
        if (id.Length == 0)
        {
            id = Guid.NewGuid().ToString("D");
            prefs.SetString(DeviceIdKey, id);
            prefs.Save();
        }
        s_DeviceId = id;
        return id;
    }

    public static string GetDeviceName() => Fallback(Environment.MachineName, DefaultDeviceName);

    public static string GetDeviceModel() => Fallback(CurrentWorld?.Device.DeviceModel ?? Environment.MachineName, DefaultDeviceModel);

    /// <summary>The desktop platform's name: "Linux", "Windows", "macOS" or "Other".</summary>
    public static string GetPlatform()
    {
        var world = CurrentWorld;
        if (world is not null) return world.Device.PlatformName;
        return OperatingSystem.IsLinux() ? "Linux" : OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : "Other";
    }

    public static string GetLanguageIetfLanguageTag() => CultureInfo.CurrentCulture.IetfLanguageTag;

    public static string GetLanguageTwoLetterIsoName() => CultureInfo.CurrentCulture.TwoLetterISOLanguageName;

    /// <summary>The two-letter code of the current region ("BR"); empty when the culture names no region.</summary>
    public static string GetCountry() => CurrentRegion()?.TwoLetterISORegionName ?? "";

    /// <summary>The ISO 4217 code of the current region's currency ("BRL"); empty when the culture names no region.</summary>
    public static string GetCurrency() => CurrentRegion()?.ISOCurrencySymbol ?? "";

    private static RegionInfo? CurrentRegion()
    {
        // The current region, made from the current culture each time: RegionInfo.CurrentRegion is cached for
        // the whole process and would keep the region of whichever culture asked first.
        var culture = CultureInfo.CurrentCulture;
        // The invariant culture and a language alone ("pt") name no country; "pt" read as a region would be Portugal.
        if (culture.Name.Length == 0 || culture.IsNeutralCulture) return null;
        try
        {
            var region = new RegionInfo(culture.Name);
            return region.TwoLetterISORegionName is "IV" or "" ? null : region;
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    public static string GetWebviewAgent() => "";

    private static string Fallback(string? value, string fallback) => string.IsNullOrEmpty(value) ? fallback : value;
}
