using Trovala.Engine.Core;

namespace Trovala.Framework.UI;

/// <summary>
/// Base of every form's behaviour, on the root object of the form's instance. The UI component calls: init
/// once per instance, open, then any number of pause/resume, cover/reveal, refocus and depth changes, update
/// every framework update while open and not paused, close, and recycle when the instance goes back to its
/// pool. A paused or closed form is hidden (its object deactivated); override <see cref="InternalSetVisible"/>
/// to show it otherwise. Overrides call the base first.
/// </summary>
public abstract class UIFormLogic : Component
{
    private bool _visible;

    public UIForm UIForm { get; private set; } = null!;

    public string Name
    {
        get => Owner.Name;
        set => Owner.Name = value;
    }

    /// <summary>True between open and close.</summary>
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

    public int OriginalLayer { get; private set; }

    protected internal virtual void OnInit(object? userData)
    {
        UIForm = Owner.GetComponent<UIForm>() ?? throw new FrameworkException("UI form is invalid.");
        OriginalLayer = Owner.Layer;
    }

    protected internal virtual void OnRecycle() { }

    protected internal virtual void OnOpen(object? userData)
    {
        Available = true;
        _visible = false;
        Visible = true;
    }

    protected internal virtual void OnClose(bool isShutdown, object? userData)
    {
        Owner.Layer = OriginalLayer;
        Visible = false;
        Available = false;
    }

    protected internal virtual void OnPause() => Visible = false;
    protected internal virtual void OnResume() => Visible = true;
    protected internal virtual void OnCover() { }
    protected internal virtual void OnReveal() { }
    protected internal virtual void OnRefocus(object? userData) { }
    protected internal virtual void OnUpdate(float elapseSeconds, float realElapseSeconds) { }
    protected internal virtual void OnDepthChanged(int uiGroupDepth, int depthInUIGroup) { }

    protected virtual void InternalSetVisible(bool visible) => Owner.SetActive(visible);
}
