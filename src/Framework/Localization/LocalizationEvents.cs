/*
 * Carries the outcome of a dictionary load from LocalizationComponent to event subscribers, one
 * class for success and one for failure. Create takes an instance from ReferencePool and fills it,
 * and Clear empties it when it goes back. Instances are reused after delivery, so a subscriber
 * that needs the values later must copy them instead of keeping the event.
 */
using Trovala.Framework.Events;

namespace Trovala.Framework.Localization;

public sealed class LoadDictionarySuccessEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdRegistry.IdOf<LoadDictionarySuccessEventArgs>();
    public override int Id => EventId;

    public string DictionaryAssetName { get; private set; } = "";
    public float Duration { get; private set; }
    public object? UserData { get; private set; }

    public static LoadDictionarySuccessEventArgs Create(string assetName, float duration, object? userData)
    {
        var e = ReferencePool.Acquire<LoadDictionarySuccessEventArgs>();
        (e.DictionaryAssetName, e.Duration, e.UserData) = (assetName, duration, userData);
        return e;
    }

    /// <summary>
    /// ReferencePool.Release calls this before storing the instance; dropping UserData here keeps
    /// an idle event from holding the caller's object alive.
    /// </summary>
    public override void Clear() => (DictionaryAssetName, Duration, UserData) = ("", 0, null);
}

public sealed class LoadDictionaryFailureEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdRegistry.IdOf<LoadDictionaryFailureEventArgs>();
    public override int Id => EventId;

    public string DictionaryAssetName { get; private set; } = "";
    public string ErrorMessage { get; private set; } = "";
    public object? UserData { get; private set; }

    public static LoadDictionaryFailureEventArgs Create(string assetName, string message, object? userData)
    {
        // A recycled instance has been through Clear, but the assignment below still has to cover
        // all three properties, or a failure would be reported with blanks.
        var e = ReferencePool.Acquire<LoadDictionaryFailureEventArgs>();
        (e.DictionaryAssetName, e.ErrorMessage, e.UserData) = (assetName, message, userData);
        return e;
    }

    public override void Clear() => (DictionaryAssetName, ErrorMessage, UserData) = ("", "", null);
}
