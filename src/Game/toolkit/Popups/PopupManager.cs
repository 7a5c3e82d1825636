using Trovala.Engine.Core;
using Trovala.Engine.UI;
using Trovala.Framework.Resources;
using Trovala.Shell.GameEvents;
using Trovala.Toolkit.Effects;
using Trovala.Toolkit.Pools;
using Trovala.Toolkit.Sprites;

namespace Trovala.Toolkit.Popups;

/// <summary>
/// Shows in-scene popups one at a time, first in, first out, over a click-blocking background. Templates come
/// from <see cref="m_PreloadedPopupList"/> or the prefabs under "Popups/". A forced popup goes in front at once,
/// leaving the former front popup shown behind it. Popups close by a background click, the back-button event
/// or their own buttons; the manager removes the popup whose close event it receives.
/// </summary>
public sealed class PopupManager : Component
{
    public const string ResourceFolder = "Popups/";

    public static PopupManager? m_Instance;

    public List<BasicPopup> m_PopupQueue = new();
    public ScriptableObjectSimpleList m_PreloadedPopupList = new();

    /// <summary>The blocking background; its button closes the front popup.</summary>
    public SceneObject? m_RaycastBlock;

    public static PopupManager? GetInstance() => m_Instance;

    public static void ResetInstance() => m_Instance = null;

    /// <summary>A manager on its own canvas with a dimmed, full-screen blocking background.</summary>
    public static PopupManager Create(World world, int sortingOrder = 1000, Scene? scene = null)
    {
        var canvas = Ui.CreateCanvas(world, "PopupCanvas", sortingOrder, scene);
        var o = world.CreateObject("PopupManager", canvas.Owner, active: false);
        o.AddComponent<RectTransform>().Stretch();
        var dim = Ui.CreateImage(o, "RaycastBlock", ToolkitSprites.Get(world, ToolkitSprites.Dim), new Engine.Rendering.Color(0, 0, 0, 150));
        dim.RectTransform.Stretch();
        // The dim keeps its look in every state: it is a backdrop, not a button to the eye.
        var white = Engine.Rendering.Color.White;
        dim.Owner.AddComponent<Button>(b => b.Colors = new ColorBlock(white, white, white, white, 0));
        var manager = o.AddComponent<PopupManager>(m => m.m_RaycastBlock = dim.Owner);
        o.SetActive(true);
        return manager;
    }

    protected override void OnCreated()
    {
        m_Instance = this;
        ToolkitPrefabs.EnsureRegistered(World);
        m_RaycastBlock?.SetActive(false);
        Events.instance.AddListener<UIPopupCloseEvent>(OnPopupClose);
        Events.instance.AddListener<UIClickBackButtonEvent>(OnBackButton);
    }

    protected override void OnTeardown()
    {
        Events.instance.RemoveListener<UIPopupCloseEvent>(OnPopupClose);
        Events.instance.RemoveListener<UIClickBackButtonEvent>(OnBackButton);
        if (ReferenceEquals(m_Instance, this)) m_Instance = null;
    }

    /// <summary>The template by name (preloaded list first, then "Popups/" + name); none when neither exists.</summary>
    public BasicPopup? AddPopup(string templateName, bool allowClose, string? objectName, bool forceDisplay)
    {
        var template = m_PreloadedPopupList.Find(templateName) ?? World.FindTemplate(ResourceFolder + templateName);
        return template is null ? null : AddPopup(template, allowClose, objectName, forceDisplay);
    }

    public BasicPopup? AddPopup(PrefabAsset template, bool allowClose, string? objectName, bool forceDisplay) =>
        forceDisplay && m_PopupQueue.Count > 0
            ? ForceShowPopup(template, allowClose, objectName)
            : ShowPopup(template, allowClose, objectName);

    public BasicPopup? AddClosablePopup(string templateName) => AddPopup(templateName, true, null, false);

    public BasicPopup? AddClosablePopup(PrefabAsset template) => ShowPopup(template, true, null);

    /// <summary>Queues a copy at the back (named <paramref name="objectName"/> or like the template); the only one is shown.</summary>
    public BasicPopup? ShowPopup(PrefabAsset template, bool allowClose, string? objectName)
    {
        var popup = Make(template, allowClose, string.IsNullOrEmpty(objectName) ? template.Name : objectName);
        if (popup is null) return null;
        m_PopupQueue.Add(popup);
        if (m_PopupQueue.Count == 1) show();
        return popup;
    }

    /// <summary>Puts a copy in front and shows it at once; the former front popup stays shown behind it.</summary>
    public BasicPopup? ForceShowPopup(PrefabAsset template, bool allowClose, string? objectName)
    {
        var popup = Make(template, allowClose, string.IsNullOrEmpty(objectName) ? null : objectName);
        if (popup is null) return null;
        m_PopupQueue.Insert(0, popup);
        show();
        return popup;
    }

    /// <summary>Loads "Popups/" + name behind the waiting effect, then queues it and hands it to the completion.</summary>
    public void AsyncAddPopup(string templateName, bool allowClose, Action<BasicPopup>? completion) =>
        StartRoutine(LoadPopup(templateName, allowClose, completion));

    private System.Collections.IEnumerator LoadPopup(string templateName, bool allowClose, Action<BasicPopup>? completion)
    {
        EffectManager.instance?.AddEffect(EffectNameConstants.m_EffectWait);
        // Prefabs are built by code: the load completes on the next frame, as a resource load would.
        yield return null;
        EffectManager.instance?.removeByName(EffectNameConstants.m_EffectWait);
        var template = World.FindTemplate(ResourceFolder + templateName);
        if (template is null)
        {
            EngineLog.Error("Popup '" + templateName + "' could not be loaded.");
            yield break;
        }
        var popup = ShowPopup(template, allowClose, null);
        if (popup is not null) completion?.Invoke(popup);
    }

    /// <summary>Closes the popup when it is the front; takes a queued one out without events; ignores anything else.</summary>
    public void RemovePopup(BasicPopup? popup)
    {
        if (popup is null || m_PopupQueue.Count == 0) return;
        var index = m_PopupQueue.IndexOf(popup);
        if (index < 0) return;
        if (index == 0)
        {
            popup.ClosePopup();
            return;
        }
        m_PopupQueue.RemoveAt(index);
        if (popup.IsAlive) popup.Owner.Destroy();
    }

    public void closeAll()
    {
        foreach (var popup in m_PopupQueue.ToArray()) popup.ClosePopup();
        blockClicks(false, false);
    }

    public bool HasPopup() => m_RaycastBlock is not null && m_RaycastBlock.IsAlive && m_RaycastBlock.ActiveInHierarchy;

    public bool HasPopup(string objectName)
    {
        foreach (var popup in m_PopupQueue)
            if (popup.Owner.Name == objectName) return true;
        return false;
    }

    /// <summary>Shows or hides the background; shown, its clicks close the front popup only when clickable.</summary>
    public void blockClicks(bool show, bool clickable)
    {
        if (m_RaycastBlock is null || !m_RaycastBlock.IsAlive) return;
        m_RaycastBlock.SetActive(show);
        if (show && m_RaycastBlock.GetComponent<Button>() is { } button) button.Interactable = clickable;
    }

    /// <summary>Shows the front popup above the background and points the background's click at it.</summary>
    private void show()
    {
        if (m_PopupQueue.Count == 0) return;
        var front = m_PopupQueue[0];
        if (!front.Owner.ActiveSelf)
        {
            front.Owner.SetActive(true);
            front.load();
        }
        m_RaycastBlock?.Transform.SetAsLastSibling();
        front.Transform.SetAsLastSibling();
        if (m_RaycastBlock?.GetComponent<Button>() is { } button)
        {
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(front.ClosePopup);
        }
        blockClicks(true, front.m_AllowBackgroundClose);
    }

    private BasicPopup? Make(PrefabAsset template, bool allowClose, string? name)
    {
        var o = template.Instantiate(World, Owner);
        if (name is not null) o.Name = name;
        o.SetActive(false);
        var popup = o.GetComponent<BasicPopup>();
        if (popup is null)
        {
            EngineLog.Error("Popup template '" + template.Name + "' has no popup component.");
            o.Destroy();
            return null;
        }
        if (!allowClose) popup.m_AllowBackgroundClose = false;
        return popup;
    }

    private void OnPopupClose(UIPopupCloseEvent e)
    {
        if (m_PopupQueue.Count == 0)
        {
            blockClicks(false, false);
            return;
        }
        // The popup that asked; an event that does not say which closes the front one.
        BasicPopup? closing;
        if (e.param is not null && e.param.TryGetValue(BasicPopup.PopupKey, out var asker) && asker is BasicPopup p)
        {
            if (!m_PopupQueue.Contains(p)) return;
            closing = p;
        }
        else closing = m_PopupQueue[0];
        var wasFront = ReferenceEquals(closing, m_PopupQueue[0]);
        m_PopupQueue.Remove(closing);
        if (closing.IsAlive) closing.Owner.Destroy();
        if (m_PopupQueue.Count == 0) blockClicks(false, false);
        else if (wasFront) show();
    }

    private void OnBackButton(UIClickBackButtonEvent e)
    {
        if (m_PopupQueue.Count == 0 || e.Action != UIClickBackButtonEvent.BackAction.ClosePopup) return;
        var front = m_PopupQueue[0];
        if (front.IsAlive && front.m_CanCloseByBackButton) front.ClosePopup();
    }
}
