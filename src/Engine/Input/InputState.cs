using System.Numerics;

namespace Trovala.Engine.Input;

/// <summary>
/// The one input path. Hosts queue what they saw (a window's mouse and keys, or a test's scripted events);
/// at the start of each frame the queue becomes this frame's events, which the canvas hit-tests and
/// components read. The Escape key is the back button.
/// </summary>
public sealed class InputState
{
    private readonly object _gate = new();
    private readonly List<PointerEvent> _queuedPointer = new();
    private readonly List<KeyEvent> _queuedKeys = new();
    private readonly List<char> _queuedChars = new();
    private readonly List<PointerEvent> _framePointer = new();
    private readonly List<KeyEvent> _frameKeys = new();
    private readonly List<char> _frameChars = new();
    private readonly HashSet<Key> _held = new();

    /// <summary>This frame's pointer events, oldest first.</summary>
    public IReadOnlyList<PointerEvent> PointerEvents => _framePointer;
    public IReadOnlyList<KeyEvent> KeyEvents => _frameKeys;

    /// <summary>Characters typed this frame (text fields read them).</summary>
    public IReadOnlyList<char> TypedCharacters => _frameChars;

    /// <summary>Last known pointer position in window pixels.</summary>
    public Vector2 PointerWindowPosition { get; private set; }
    public bool PointerHeld { get; private set; }

    public void QueuePointer(PointerEvent e) { lock (_gate) _queuedPointer.Add(e); }
    public void QueueKey(Key key, bool down) { lock (_gate) _queuedKeys.Add(new KeyEvent(key, down)); }
    public void QueueChar(char c) { lock (_gate) _queuedChars.Add(c); }

    /// <summary>Queues a press and release of a key.</summary>
    public void QueueKeyPress(Key key) { QueueKey(key, true); QueueKey(key, false); }

    public bool WasPressed(Key key)
    {
        foreach (var e in _frameKeys) if (e.Down && e.Key == key) return true;
        return false;
    }

    public bool IsHeld(Key key) => _held.Contains(key);

    /// <summary>True in the frame the back button (Escape) went down.</summary>
    public bool BackPressed => WasPressed(Key.Escape);

    /// <summary>Moves the queued events into this frame. Called by the world at the start of a frame.</summary>
    internal void BeginFrame()
    {
        _framePointer.Clear();
        _frameKeys.Clear();
        _frameChars.Clear();
        lock (_gate)
        {
            _framePointer.AddRange(_queuedPointer);
            _frameKeys.AddRange(_queuedKeys);
            _frameChars.AddRange(_queuedChars);
            _queuedPointer.Clear();
            _queuedKeys.Clear();
            _queuedChars.Clear();
        }
        foreach (var e in _framePointer)
        {
            PointerWindowPosition = e.WindowPosition;
            if (e.Kind == PointerKind.Down) PointerHeld = true;
            else if (e.Kind == PointerKind.Up) PointerHeld = false;
        }
        foreach (var k in _frameKeys)
            if (k.Down) _held.Add(k.Key); else _held.Remove(k.Key);
    }
}
