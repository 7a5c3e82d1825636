using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Tweening;
using Trovala.Shell.GameEvents;

namespace Trovala.Toolkit.Popups;

/// <summary>
/// Base of the in-scene popups the popup manager queues: scales in when it comes to the front and tells the bus
/// when it has opened and when it asks to close. Its close event names it (and carries the popup itself), so the
/// manager closes the popup that asked.
/// </summary>
public class BasicPopup : Component
{
    public const float ScaleInFrom = 0.6f;
    public const float ScaleInSeconds = 0.5f;

    /// <summary>Key of the close and open events' payload entry that holds the popup component.</summary>
    public const string PopupKey = "popup";

    public const string NameKey = "name";

    /// <summary>With it the popup scales in when shown and raises its close event itself.</summary>
    public bool defaultAnim = true;

    /// <summary>The name of the component that plays the popup's closing, as the scene object gives it.</summary>
    public string closeAnimComponentName = "";

    public bool m_AllowBackgroundClose = true;
    public bool m_CanCloseByBackButton = true;

    /// <summary>Shows the popup; the manager calls it when the popup becomes the front.</summary>
    public virtual void load()
    {
        if (defaultAnim)
        {
            var scale = Transform.LocalScale;
            Transform.LocalScale = scale * ScaleInFrom;
            Transform.ScaleTo(scale, ScaleInSeconds).SetEase(Ease.OutBack).OnComplete(_load);
        }
        EngineLog.Info("load popup, Name: " + Owner.Name);
    }

    /// <summary>Asks the manager to close the popup (with the default animation); pending delayed calls are dropped.</summary>
    public virtual void ClosePopup()
    {
        if (defaultAnim) _close();
        StopAllRoutines();
    }

    public void _load() => Events.instance.Raise(new UIPopupOpenEvent(Payload()));

    public void _close() => Events.instance.Raise(new UIPopupCloseEvent(Payload()));

    private Dictionary<string, object> Payload() => new() { [NameKey] = Owner.Name, [PopupKey] = this };
}
