using Trovala.Engine.Core;
using Trovala.Engine.Rendering;

namespace Trovala.Engine.Hosts;

/// <summary>
/// Records each frame's draws and tells the host whether they differ from the frame last put on the screen. A
/// frame that draws the same is not drawn again; the screen is still refreshed now and then (a window that was
/// covered gets its picture back) and whenever its size changes.
/// </summary>
internal sealed class FramePresenter
{
    /// <summary>The longest the screen goes without being drawn again.</summary>
    public const double RefreshSeconds = 1.0;

    private DrawRecording _frame = new();
    private DrawRecording _shown = new();
    private int _width = -1;
    private int _height = -1;
    private double _shownAt = double.NegativeInfinity;

    public long Presented { get; private set; }

    /// <summary>The draws of the frame last put on the screen.</summary>
    public DrawRecording Shown => _shown;
    public long Skipped { get; private set; }

    /// <summary>Renders the world into the recording; true when the frame has to be put on the screen.</summary>
    public bool Record(World world, IRenderer renderer, double now, bool force)
    {
        _frame.Reset(renderer);
        world.Render(_frame);
        var same = !force && renderer.WindowWidth == _width && renderer.WindowHeight == _height
                   && now - _shownAt < RefreshSeconds && _frame.SameAs(_shown);
        if (same) Skipped++;
        return !same;
    }

    /// <summary>Draws the recorded frame into <paramref name="renderer"/> and remembers it as the one on the screen.</summary>
    public void Present(IRenderer renderer, double now)
    {
        _frame.Replay(renderer);
        _width = renderer.WindowWidth;
        _height = renderer.WindowHeight;
        _shownAt = now;
        (_frame, _shown) = (_shown, _frame);
        _frame.Clear();
        Presented++;
    }
}
