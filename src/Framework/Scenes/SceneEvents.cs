/*
 * Carries the outcome of scene loads and unloads as pooled event objects, one class per outcome.
 * Each class gets its event id from EventIdRegistry by its own type, and an instance reports that
 * same number. Create takes an instance from ReferencePool and fills it through private setters,
 * so other code can read a result but not change it. Clear empties the payload, so that a reused
 * instance carries nothing over from an earlier event.
 */
using Trovala.Framework.Events;

namespace Trovala.Framework.Scenes;

public sealed class LoadSceneSuccessEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdRegistry.IdOf<LoadSceneSuccessEventArgs>();
    public override int Id => EventId;

    public string SceneAssetName { get; private set; } = "";
    public float Duration { get; private set; }
    public object? UserData { get; private set; }

    public static LoadSceneSuccessEventArgs Create(string assetName, float duration, object? userData)
    {
        // The instance may have been used before, so Create assigns the whole payload; a property
        // added to the class has to be set here and emptied in Clear.
        var e = ReferencePool.Acquire<LoadSceneSuccessEventArgs>();
        (e.SceneAssetName, e.Duration, e.UserData) = (assetName, duration, userData);
        return e;
    }

    /// <summary>
    /// Dropping UserData also keeps an idle pooled instance from holding the caller's object in
    /// memory.
    /// </summary>
    public override void Clear() => (SceneAssetName, Duration, UserData) = ("", 0, null);
}

public sealed class LoadSceneFailureEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdRegistry.IdOf<LoadSceneFailureEventArgs>();
    public override int Id => EventId;

    public string SceneAssetName { get; private set; } = "";
    public string ErrorMessage { get; private set; } = "";
    public object? UserData { get; private set; }

    public static LoadSceneFailureEventArgs Create(string assetName, string message, object? userData)
    {
        var e = ReferencePool.Acquire<LoadSceneFailureEventArgs>();
        (e.SceneAssetName, e.ErrorMessage, e.UserData) = (assetName, message, userData);
        return e;
    }

    /// <summary>
    /// The texts go back to "" and not to null, which keeps the non-nullable properties valid.
    /// </summary>
    public override void Clear() => (SceneAssetName, ErrorMessage, UserData) = ("", "", null);
}

public sealed class UnloadSceneSuccessEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdRegistry.IdOf<UnloadSceneSuccessEventArgs>();
    public override int Id => EventId;

    public string SceneAssetName { get; private set; } = "";
    public object? UserData { get; private set; }

    public static UnloadSceneSuccessEventArgs Create(string assetName, object? userData)
    {
        var e = ReferencePool.Acquire<UnloadSceneSuccessEventArgs>();
        (e.SceneAssetName, e.UserData) = (assetName, userData);
        return e;
    }

    public override void Clear() => (SceneAssetName, UserData) = ("", null);
}

public sealed class UnloadSceneFailureEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdRegistry.IdOf<UnloadSceneFailureEventArgs>();
    public override int Id => EventId;

    public string SceneAssetName { get; private set; } = "";
    public object? UserData { get; private set; }

    public static UnloadSceneFailureEventArgs Create(string assetName, object? userData)
    {
        var e = ReferencePool.Acquire<UnloadSceneFailureEventArgs>();
        (e.SceneAssetName, e.UserData) = (assetName, userData);
        return e;
    }

    public override void Clear() => (SceneAssetName, UserData) = ("", null);
}
