using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;
using Trovala.Engine.Text;

namespace Trovala.Engine.UI;

/// <summary>
/// The in-window stand-in for a platform's native alert: a title, a message and one button, drawn above every
/// canvas with a dimmed backdrop that swallows the pointer. Alerts shown while one is open wait their turn.
/// The callback runs after the alert has closed.
/// </summary>
public sealed class AlertService
{
    public const int SortingOrder = int.MaxValue;

    private readonly World _world;
    private readonly Queue<(string Title, string Message, string Button, Action? OnClose)> _queue = new();
    private Canvas? _canvas;
    private Label? _title;
    private Label? _message;
    private Label? _buttonLabel;
    private Action? _onClose;

    public AlertService(World world)
    {
        _world = world;
        world.Register(this);
    }

    public bool IsShowing { get; private set; }

    /// <summary>The button of the open alert (tests click it through the real input path).</summary>
    public Button? CurrentButton { get; private set; }
    public string? CurrentTitle => IsShowing ? _title?.Text : null;
    public string? CurrentMessage => IsShowing ? _message?.Text : null;

    public void Show(string title, string message, string button = "OK", Action? onClose = null)
    {
        _queue.Enqueue((title, message, button, onClose));
        if (!IsShowing) ShowNext();
    }

    /// <summary>Closes the open alert as if its button were pressed.</summary>
    public void Close()
    {
        if (!IsShowing) return;
        IsShowing = false;
        _canvas?.Owner.SetActive(false);
        var callback = _onClose;
        _onClose = null;
        if (_queue.Count > 0) ShowNext();
        callback?.Invoke();
    }

    private void ShowNext()
    {
        var (title, message, button, onClose) = _queue.Dequeue();
        EnsureBuilt();
        _title!.Text = title;
        _message!.Text = message;
        _buttonLabel!.Text = button;
        _onClose = onClose;
        IsShowing = true;
        _canvas!.Owner.SetActive(true);
        _canvas.Owner.Transform.SetAsLastSibling();
    }

    private void EnsureBuilt()
    {
        if (_canvas is not null && _canvas.IsAlive) return;
        var atlas = DefaultSprites.Atlas;
        _canvas = Ui.CreateCanvas(_world, "[alert]", SortingOrder, _world.PersistentScene);
        var root = _canvas.Owner;
        var dim = Ui.CreateImage(root, "Backdrop", null, new Color(0, 0, 0, 150));
        dim.RectTransform.Stretch();
        var panel = Ui.CreateImage(root, "Panel", atlas.Get(DefaultSprites.PanelLight));
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560, 300));
        _title = Ui.CreateLabel(panel.Owner, "Title", "", 30, Color.FromHex("#2A1660"), TextAnchor.MiddleCenter, bold: true);
        _title.RectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(-48, 44));
        _title.BestFit = true;
        _title.MaxSize = 30;
        _title.Wrap = false;
        _message = Ui.CreateLabel(panel.Owner, "Message", "", 22, Color.FromHex("#3A3450"));
        _message.RectTransform.Stretch(32, 76, 32, 96);
        _message.BestFit = true;
        _message.MinSize = 12;
        _message.MaxSize = 22;
        var ok = Ui.CreateButton(panel.Owner, "Button", atlas.Get(DefaultSprites.ButtonName("purple")), "OK", new Vector2(200, 60), 24, Close);
        ok.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -24), new Vector2(200, 60), new Vector2(0.5f, 1f));
        _buttonLabel = ok.Owner.Find("Label")!.GetComponent<Label>();
        CurrentButton = ok;
        root.SetActive(false);
    }
}
