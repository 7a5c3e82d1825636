/*
 * Builds the device part of a request body from values that DeviceExtension gives at the moment of
 * the call. BaseLogin hands it out through CreateDefaultPostData, and each call returns a new
 * object, so keys a caller adds stay out of other bodies.
 */
using System.Globalization;
using Trovala.Platform.KeyValue;

namespace Trovala.Platform.Apis;

/// <summary>The ten device keys that open every sign-in and account-link body, in the order the platform reads.</summary>
public static class DefaultPostData
{
    public const string deviceId = "device_id";
    /// <summary>
    /// The value is the key sent, and it can differ from the constant's name: deviceName goes out
    /// as "device", webviewAgent as "agent".
    /// </summary>
    public const string deviceName = "device";
    public const string appVersion = "version";
    public const string appBuild = "build";
    public const string language = "language";
    public const string country = "country";
    public const string currency = "currency";
    public const string platform = "platform";
    public const string webviewAgent = "agent";
    public const string advertiser_id = "advertiser_id";

    public static QarnObject Create()
    {
        var body = new QarnObject();
        body.PutUtfString(deviceId, DeviceExtension.GetDeviceID());
        body.PutUtfString(deviceName, DeviceExtension.GetDeviceName());
        body.PutUtfString(appVersion, DeviceExtension.GetAppVersion());
        // The build code is sent as text, formatted with the invariant culture so the device's
        // regional settings cannot change it.
        body.PutUtfString(appBuild, DeviceExtension.GetAppBuildCode().ToString(CultureInfo.InvariantCulture));
        body.PutUtfString(language, DeviceExtension.GetLanguageIetfLanguageTag());
        body.PutUtfString(country, DeviceExtension.GetCountry());
        body.PutUtfString(currency, DeviceExtension.GetCurrency());
        body.PutUtfString(platform, DeviceExtension.GetPlatform());
        body.PutUtfString(webviewAgent, DeviceExtension.GetWebviewAgent());
        body.PutUtfString(advertiser_id, DeviceExtension.GetAdvertisingID());
        return body;
    }
}
