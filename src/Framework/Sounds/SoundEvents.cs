/*
 * Carries the outcome of a request to play a sound, as a success or a failure event that repeats
 * the request's serial id and user data so that a listener can match it to the request. Instances
 * come from the reference pool: Create takes one and fills it, and Clear empties it for its next
 * use. The setters are private, so outside code can fill an instance only through Create.
 */
using Trovala.Framework.Events;

namespace Trovala.Framework.Sounds;

public sealed class PlaySoundSuccessEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdRegistry.IdOf<PlaySoundSuccessEventArgs>();
    public override int Id => EventId;

    public int SerialId { get; private set; }
    public string SoundAssetName { get; private set; } = "";
    public ISoundAgent? SoundAgent { get; private set; }
    public float Duration { get; private set; }
    public object? UserData { get; private set; }

    public static PlaySoundSuccessEventArgs Create(int serialId, string asset, ISoundAgent agent, float duration, object? userData)
    {
        var e = ReferencePool.Acquire<PlaySoundSuccessEventArgs>();
        (e.SerialId, e.SoundAssetName, e.SoundAgent, e.Duration, e.UserData) = (serialId, asset, agent, duration, userData);
        return e;
    }

    /// <summary>
    /// Drops the references to the agent and the user data too, so that a pooled instance neither
    /// keeps them alive nor shows them to its next user.
    /// </summary>
    public override void Clear() => (SerialId, SoundAssetName, SoundAgent, Duration, UserData) = (0, "", null, 0, null);
}

public sealed class PlaySoundFailureEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdRegistry.IdOf<PlaySoundFailureEventArgs>();
    public override int Id => EventId;

    public int SerialId { get; private set; }
    public string SoundAssetName { get; private set; } = "";
    public string SoundGroupName { get; private set; } = "";
    public PlaySoundErrorCode ErrorCode { get; private set; }
    public string ErrorMessage { get; private set; } = "";
    public object? UserData { get; private set; }

    public static PlaySoundFailureEventArgs Create(int serialId, string asset, string group, PlaySoundErrorCode code, string message, object? userData)
    {
        var e = ReferencePool.Acquire<PlaySoundFailureEventArgs>();
        (e.SerialId, e.SoundAssetName, e.SoundGroupName, e.ErrorCode, e.ErrorMessage, e.UserData) = (serialId, asset, group, code, message, userData);
        return e;
    }

    public override void Clear() => (SerialId, SoundAssetName, SoundGroupName, ErrorCode, ErrorMessage, UserData) = (0, "", "", 0, "", null);
}
