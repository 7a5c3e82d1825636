namespace Trovala.Backend.Platform.Storage;

/// <summary>The device keys every sign-in and link body starts with.</summary>
public sealed record DeviceInfo(
    string DeviceId,
    string Device,
    string Version,
    string Build,
    string Language,
    string Country,
    string Currency,
    string Platform,
    string Agent,
    string AdvertiserId);
