/*
 * Carries the outcome of opening or closing a form to event listeners. Each sealed class takes its
 * id from EventIdRegistry once, when its statics initialise, and its instances return that id.
 * Create draws an instance from ReferencePool and fills it, since the setters are private; Clear
 * puts the fields back to their initial values. A listener that needs the data after the event is
 * cleared must copy it out.
 */
using Trovala.Framework.Events;

namespace Trovala.Framework.UI;

/// <summary>A form opened (the form-opened event); <see cref="UserData"/> is what the opener passed.</summary>
public sealed class OpenUIFormSuccessEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdRegistry.IdOf<OpenUIFormSuccessEventArgs>();
    public override int Id => EventId;

    public UIForm UIForm { get; private set; } = null!;
    public float Duration { get; private set; }
    public object? UserData { get; private set; }

    public static OpenUIFormSuccessEventArgs Create(UIForm form, float duration, object? userData)
    {
        var e = ReferencePool.Acquire<OpenUIFormSuccessEventArgs>();
        (e.UIForm, e.Duration, e.UserData) = (form, duration, userData);
        return e;
    }

    /// <summary>
    /// Dropping the form and user data keeps a cleared instance from holding them in memory or
    /// showing them to its next user.
    /// </summary>
    public override void Clear() => (UIForm, Duration, UserData) = (null!, 0, null);
}

public sealed class OpenUIFormFailureEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdRegistry.IdOf<OpenUIFormFailureEventArgs>();
    public override int Id => EventId;

    public int SerialId { get; private set; }
    public string UIFormAssetName { get; private set; } = "";
    public string UIGroupName { get; private set; } = "";
    public bool PauseCoveredUIForm { get; private set; }
    public string ErrorMessage { get; private set; } = "";
    public object? UserData { get; private set; }

    /// <summary>
    /// There is no form to hand over on failure, so the request is described by value: serial id,
    /// asset, group name and pause flag.
    /// </summary>
    public static OpenUIFormFailureEventArgs Create(int serialId, string asset, string group, bool pauseCovered, string message, object? userData)
    {
        var e = ReferencePool.Acquire<OpenUIFormFailureEventArgs>();
        (e.SerialId, e.UIFormAssetName, e.UIGroupName, e.PauseCoveredUIForm, e.ErrorMessage, e.UserData) = (serialId, asset, group, pauseCovered, message, userData);
        return e;
    }

    public override void Clear() => (SerialId, UIFormAssetName, UIGroupName, PauseCoveredUIForm, ErrorMessage, UserData) = (0, "", "", false, "", null);
}

public sealed class CloseUIFormCompleteEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdRegistry.IdOf<CloseUIFormCompleteEventArgs>();
    public override int Id => EventId;

    public int SerialId { get; private set; }
    public string UIFormAssetName { get; private set; } = "";
    public IUIGroup? UIGroup { get; private set; }
    public object? UserData { get; private set; }

    /// <summary>
    /// The serial id is copied because UIForm.OnRecycle sets the form's own to 0, after which it
    /// could no longer identify what closed.
    /// </summary>
    public static CloseUIFormCompleteEventArgs Create(int serialId, string asset, IUIGroup group, object? userData)
    {
        var e = ReferencePool.Acquire<CloseUIFormCompleteEventArgs>();
        (e.SerialId, e.UIFormAssetName, e.UIGroup, e.UserData) = (serialId, asset, group, userData);
        return e;
    }

    public override void Clear() => (SerialId, UIFormAssetName, UIGroup, UserData) = (0, "", null, null);
}
