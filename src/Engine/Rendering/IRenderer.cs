namespace Trovala.Engine.Rendering;

/// <summary>
/// What the world's systems draw through. The window host's renderer draws with the native library; the
/// headless host's renderer records nothing, so the same draw paths run in tests without a window.
/// </summary>
public interface IRenderer
{
    /// <summary>Size of the window's drawable area in pixels.</summary>
    int WindowWidth { get; }
    int WindowHeight { get; }

    void BeginFrame(Color clear);
    void EndFrame();
}
