using Trovala.Engine.Core;
using Trovala.Engine.Input;

namespace Trovala.Engine.UI;

/// <summary>
/// A text field: a press focuses it (and takes the focus from the world's other fields), then the frame's typed
/// characters go in at the caret, Backspace removes the character before it and Left/Right move it. A single-line
/// field ignores line breaks; a multi-line one takes Enter as a line break. <see cref="CharacterLimit"/> caps the
/// length (0: no cap). The text shows in <see cref="TextComponent"/>, with a blinking caret while focused, or the
/// placeholder while empty.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    public const float CaretBlinkSeconds = 0.53f;

    private string _text = "";
    private int _caret;
    private bool _focused;
    private double _focusTime;

    /// <summary>The label the text (or the placeholder) is written to.</summary>
    public Label? TextComponent { get; set; }

    /// <summary>Shown in <see cref="TextComponent"/> while the field is empty.</summary>
    public string Placeholder { get; set; } = "";

    public Rendering.Color TextColor { get; set; } = Rendering.Color.Black;
    public Rendering.Color PlaceholderColor { get; set; } = new(128, 128, 128, 255);

    public bool MultiLine { get; set; }

    public int CharacterLimit { get; set; }

    public UiEvent<string> OnValueChanged { get; } = new();

    public bool IsFocused => _focused;

    /// <summary>The caret's place in the text, 0 to its length.</summary>
    public int CaretPosition => _caret;

    public string Text
    {
        get => _text;
        set
        {
            var next = Clean(value ?? "");
            if (CharacterLimit > 0 && next.Length > CharacterLimit) next = next[..CharacterLimit];
            var changed = next != _text;
            _text = next;
            _caret = _text.Length;
            Refresh();
            if (changed) OnValueChanged.Invoke(_text);
        }
    }

    public void Focus()
    {
        if (!IsInteractable()) return;
        var focus = World.Get<FieldFocus>() ?? Register();
        if (focus.Current is { } other && !ReferenceEquals(other, this)) other.Blur();
        focus.Current = this;
        _focused = true;
        _focusTime = Time.UnscaledTime;
        Refresh();
    }

    public void Blur()
    {
        if (!_focused) return;
        _focused = false;
        if (World.Get<FieldFocus>() is { } focus && ReferenceEquals(focus.Current, this)) focus.Current = null;
        Refresh();
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (e.Button == 0) Focus();
    }

    protected override void OnDeactivated()
    {
        base.OnDeactivated();
        Blur();
    }

    protected override void OnTick(float deltaTime)
    {
        base.OnTick(deltaTime);
        if (!_focused) return;
        if (!IsInteractable())
        {
            Blur();
            return;
        }
        var input = World.Input;
        var changed = false;
        foreach (var c in input.TypedCharacters)
        {
            if (c == '\r' || c == '\n')
            {
                if (MultiLine) changed |= Insert('\n');
                continue;
            }
            if (char.IsControl(c)) continue;
            changed |= Insert(c);
        }
        foreach (var k in input.KeyEvents)
        {
            if (!k.Down) continue;
            switch (k.Key)
            {
                case Key.Backspace when _caret > 0:
                    _text = _text.Remove(_caret - 1, 1);
                    _caret--;
                    changed = true;
                    break;
                case Key.Enter when MultiLine:
                    changed |= Insert('\n');
                    break;
                case Key.Left when _caret > 0:
                    _caret--;
                    _focusTime = Time.UnscaledTime;
                    break;
                case Key.Right when _caret < _text.Length:
                    _caret++;
                    _focusTime = Time.UnscaledTime;
                    break;
            }
        }
        if (changed)
        {
            _focusTime = Time.UnscaledTime;
            OnValueChanged.Invoke(_text);
        }
        Refresh();
    }

    private bool Insert(char c)
    {
        if (CharacterLimit > 0 && _text.Length >= CharacterLimit) return false;
        _text = _text.Insert(_caret, c.ToString());
        _caret++;
        return true;
    }

    private string Clean(string value)
    {
        if (MultiLine) return value.Replace("\r\n", "\n").Replace('\r', '\n');
        return value.Replace("\r", "").Replace("\n", "");
    }

    private void Refresh()
    {
        if (TextComponent is null) return;
        if (_text.Length == 0 && !_focused)
        {
            TextComponent.Text = Placeholder;
            TextComponent.Color = PlaceholderColor;
            return;
        }
        TextComponent.Color = TextColor;
        var showCaret = _focused && ((int)((Time.UnscaledTime - _focusTime) / CaretBlinkSeconds) & 1) == 0;
        TextComponent.Text = showCaret ? _text.Insert(_caret, "|") : _text;
    }

    private FieldFocus Register()
    {
        var focus = new FieldFocus();
        World.Register(focus);
        return focus;
    }

    /// <summary>The world's focused field, one at a time.</summary>
    public sealed class FieldFocus
    {
        public InputField? Current { get; internal set; }
    }
}
