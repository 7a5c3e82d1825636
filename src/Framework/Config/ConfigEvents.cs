/*
 * Carries the outcome of a config load as two pooled event types, one for success with a duration
 * and one for failure with an error message. Create takes an instance from ReferencePool and fills
 * its properties, whose setters are private, so handlers can only read them. Clear puts the
 * defaults back, so a reused instance carries nothing over from its previous load.
 */
using Trovala.Framework.Events;

namespace Trovala.Framework.Config;

public sealed class LoadConfigSuccessEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdRegistry.IdOf<LoadConfigSuccessEventArgs>();
    public override int Id => EventId;

    public string ConfigAssetName { get; private set; } = "";
    public float Duration { get; private set; }
    public object? UserData { get; private set; }

    public static LoadConfigSuccessEventArgs Create(string assetName, float duration, object? userData)
    {
        var e = ReferencePool.Acquire<LoadConfigSuccessEventArgs>();
        (e.ConfigAssetName, e.Duration, e.UserData) = (assetName, duration, userData);
        return e;
    }

    /// <summary>
    /// Once cleared, the instance no longer keeps the caller's object alive through UserData.
    /// </summary>
    public override void Clear() => (ConfigAssetName, Duration, UserData) = ("", 0, null);
}

public sealed class LoadConfigFailureEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdRegistry.IdOf<LoadConfigFailureEventArgs>();
    public override int Id => EventId;

    public string ConfigAssetName { get; private set; } = "";
    public string ErrorMessage { get; private set; } = "";
    public object? UserData { get; private set; }

    public static LoadConfigFailureEventArgs Create(string assetName, string message, object? userData)
    {
        var e = ReferencePool.Acquire<LoadConfigFailureEventArgs>();
        (e.ConfigAssetName, e.ErrorMessage, e.UserData) = (assetName, message, userData);
        return e;
    }

    public override void Clear() => (ConfigAssetName, ErrorMessage, UserData) = ("", "", null);
}
