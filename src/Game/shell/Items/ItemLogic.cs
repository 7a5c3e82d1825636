using Trovala.Engine.Core;

namespace Trovala.Shell.Items;

/// <summary>
/// Base of every item widget. The item module calls init once per bound logic, show on every show, hide on every
/// hide, recycle when the instance goes back to its pool and update every frame while shown. A hidden widget's
/// object is deactivated (override <see cref="InternalSetVisible"/> to show it otherwise). Overrides call the
/// base first.
/// </summary>
public abstract class ItemLogic : Component
{
    private bool m_Available;
    private bool m_Visible;
    private Item? m_Item;
    private Transform? m_CachedTransform;
    private int m_OriginalLayer;
    private Transform? m_OriginalTransform;

    public Item? Item => m_Item;

    public string Name
    {
        get => Owner.Name;
        set => Owner.Name = value;
    }

    public bool Available => m_Available;

    public bool Visible
    {
        get => m_Available && m_Visible;
        set
        {
            if (!m_Available || m_Visible == value) return;
            m_Visible = value;
            InternalSetVisible(value);
        }
    }

    public Transform CachedTransform => m_CachedTransform ??= Transform;

    protected internal virtual void OnInit(object? userData)
    {
        m_CachedTransform ??= Transform;
        m_Item = GetComponent<Item>();
        m_OriginalLayer = Owner.Layer;
        m_OriginalTransform = Transform.Parent;
    }

    protected internal virtual void OnRecycle() { }

    protected internal virtual void OnShow(object? userData)
    {
        m_Available = true;
        if (m_Visible) return;
        m_Visible = true;
        InternalSetVisible(true);
    }

    protected internal virtual void OnHide(bool isShutdown, object? userData)
    {
        SetLayerRecursively(Owner, m_OriginalLayer);
        if (m_Available && m_Visible)
        {
            m_Visible = false;
            InternalSetVisible(false);
        }
        m_Available = false;
        if (Owner.IsAlive && m_OriginalTransform is { Owner.IsAlive: true } parent) Owner.SetParent(parent.Owner, true);
    }

    protected internal virtual void OnUpdate(float elapseSeconds, float realElapseSeconds) { }

    protected virtual void InternalSetVisible(bool visible) => Owner.SetActive(visible);

    private static void SetLayerRecursively(SceneObject o, int layer)
    {
        o.Layer = layer;
        foreach (var child in o.Transform.Children) SetLayerRecursively(child.Owner, layer);
    }
}
