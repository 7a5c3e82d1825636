/*
 * Opens the single native window, feeds its mouse and keyboard changes into an InputState,
 * brackets each frame and saves screenshots. Open is the only way to get an instance, because the
 * renderer it creates needs a window that is already up. The calls used here are static and act on
 * that one window, so the object itself holds just the renderer, the last mouse position and
 * whether it is still open. A frame runs PollInput, BeginFrame, the draws, an optional Capture,
 * then EndFrame.
 */
using System.Numerics;
using Raylib_cs;
using Trovala.Engine.Input;
using Trovala.Engine.Rendering;
using Color = Trovala.Engine.Rendering.Color;

namespace Trovala.Engine;

/// <summary>
/// The native window: opening and closing it, per-frame input polling into the world's queue, focus and
/// minimise state, frame begin/end and screenshots. Escape is left to the game as its back button.
/// </summary>
internal sealed class RaylibWindow : IDisposable
{
    /// <summary>
    /// Only keys listed here are polled, so a newly supported key needs an entry. Both Enter keys
    /// map to the same Key.
    /// </summary>
    private static readonly (KeyboardKey Native, Key Key)[] KeyMap =
    [
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Space, Key.Space), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
        (KeyboardKey.F1, Key.F1), (KeyboardKey.F2, Key.F2), (KeyboardKey.F3, Key.F3), (KeyboardKey.F4, Key.F4),
        (KeyboardKey.F5, Key.F5), (KeyboardKey.F12, Key.F12),
    ];

    /// <summary>
    /// NaN compares unequal to everything, so the first poll queues a Move even if the mouse has
    /// not moved.
    /// </summary>
    private Vector2 _lastMouse = new(float.NaN, float.NaN);
    private bool _open;

    private RaylibWindow(RaylibRenderer renderer) => Renderer = renderer;

    public RaylibRenderer Renderer { get; }

    public static RaylibWindow Open(string title, int width, int height, int targetFps)
    {
        RaylibLog.Install();
        // Window flags take effect when the window is created, so they are set before InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("The window could not be opened (is there a display?).");
        // raylib closes on Escape by default; clearing the exit key keeps ShouldClose from turning
        // true on it.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(targetFps);
        return new RaylibWindow(new RaylibRenderer()) { _open = true };
    }

    public bool ShouldClose => Raylib.WindowShouldClose();
    public bool IsFocused => Raylib.IsWindowFocused();
    public bool IsMinimized => Raylib.IsWindowMinimized();

    public void SetTargetFps(int fps) => Raylib.SetTargetFPS(fps);

    /// <summary>Queues what the mouse and keyboard did since the last frame.</summary>
    public void PollInput(InputState input)
    {
        var mouse = Raylib.GetMousePosition();
        if (mouse != _lastMouse)
        {
            _lastMouse = mouse;
            input.QueuePointer(new PointerEvent(PointerKind.Move, mouse));
        }
        for (var b = 0; b < 3; b++)
        {
            var button = (MouseButton)b;
            // Down is queued before Up, so a click that starts and ends within one frame still
            // arrives in order.
            if (Raylib.IsMouseButtonPressed(button)) input.QueuePointer(new PointerEvent(PointerKind.Down, mouse, b));
            if (Raylib.IsMouseButtonReleased(button)) input.QueuePointer(new PointerEvent(PointerKind.Up, mouse, b));
        }
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) input.QueuePointer(new PointerEvent(PointerKind.Scroll, mouse, 0, wheel));
        foreach (var (native, key) in KeyMap)
        {
            if (Raylib.IsKeyPressed(native)) input.QueueKey(key, true);
            if (Raylib.IsKeyReleased(native)) input.QueueKey(key, false);
        }
        int c;
        // Several characters can be typed in one frame; raylib hands them out one by one and
        // returns 0 once its queue is empty.
        while ((c = Raylib.GetCharPressed()) != 0)
        {
            if (c < 0x10000) input.QueueChar((char)c);
            else
            {
                // A code point above 0xFFFF does not fit one char and is queued as its surrogate
                // pair: U+1F600 becomes D83D, then DE00.
                var s = char.ConvertFromUtf32(c);
                input.QueueChar(s[0]);
                input.QueueChar(s[1]);
            }
        }
    }

    /// <summary>Takes the window's events without drawing a frame (drawing one does it at its end).</summary>
    public void PollEvents() => Raylib.PollInputEvents();

    public void BeginFrame(Color clear) => Renderer.BeginFrame(clear);
    public void EndFrame() => Renderer.EndFrame();

    /// <summary>Writes the frame drawn so far as a PNG; call between drawing and <see cref="EndFrame"/>.</summary>
    public bool Capture(string path)
    {
        // Flushed first so that draws still waiting in a batch are part of the pixels read back.
        Renderer.Flush();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            return Raylib.ExportImage(image, path);
        }
        finally
        {
            // The image lives in native memory, so it is released even when creating the folder
            // throws.
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (!_open) return;
        // Cleared first, so a second Dispose does nothing. The renderer goes before the window
        // because its GPU resources depend on the window's graphics context.
        _open = false;
        Renderer.Dispose();
        Raylib.CloseWindow();
    }
}
