using System.Numerics;
using Trovala.Engine.Core;

namespace Trovala.Engine.UI;

/// <summary>
/// What a pointer handler learns about the event. One instance is reused for every event of the pointer, so
/// handlers must copy what they keep.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Pointer position in design units (1280x720 space).</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous pointer event, in design units.</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public Vector2 WindowPosition { get; internal set; }
    public int Button { get; internal set; }

    /// <summary>Wheel movement: positive away from the user (scroll up).</summary>
    public float ScrollDelta { get; internal set; }
    public bool IsDragging { get; internal set; }

    /// <summary>The object the pointer is over (the top-most raycast target), if any.</summary>
    public SceneObject? Target { get; internal set; }

    /// <summary>The object that took the press of the current gesture.</summary>
    public SceneObject? PressTarget { get; internal set; }
}
