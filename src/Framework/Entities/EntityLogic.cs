namespace Trovala.Framework.Entities;

/// <summary>
/// Base of an entity's behaviour. Shown through the entity component it hears init, show, hide, recycle and
/// update; it also works as a plain scene component where the game places it directly. Overrides call the
/// base first.
/// </summary>
public abstract class EntityLogic : Engine.Core.Component
{
    private bool _visible;

    public Entity? Entity { get; private set; }

    public string Name
    {
        get => Owner.Name;
        set => Owner.Name = value;
    }

    public bool Available { get; private set; }

    public bool Visible
    {
        get => Available && _visible;
        set
        {
            if (!Available || _visible == value) return;
            _visible = value;
            InternalSetVisible(value);
        }
    }

    protected internal virtual void OnInit(object? userData) => Entity = Owner.GetComponent<Entity>();
    protected internal virtual void OnRecycle() { }

    protected internal virtual void OnShow(object? userData)
    {
        Available = true;
        _visible = false;
        Visible = true;
    }

    protected internal virtual void OnHide(bool isShutdown, object? userData)
    {
        Visible = false;
        Available = false;
    }

    protected internal virtual void OnUpdate(float elapseSeconds, float realElapseSeconds) { }

    protected virtual void InternalSetVisible(bool visible) => Owner.SetActive(visible);
}
