using System.Numerics;

namespace Trovala.Engine.Input;

public enum PointerKind { Down, Up, Move, Scroll }

/// <summary>A pointer event in window pixels, as the host saw it.</summary>
public readonly record struct PointerEvent(PointerKind Kind, Vector2 WindowPosition, int Button = 0, float ScrollDelta = 0);

public enum Key
{
    None, Escape, Enter, Space, Backspace, Tab, Left, Right, Up, Down, F1, F2, F3, F4, F5, F12,
}

public readonly record struct KeyEvent(Key Key, bool Down);
