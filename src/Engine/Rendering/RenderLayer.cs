namespace Trovala.Engine.Rendering;

/// <summary>
/// A part of the screen kept in a texture between frames: the draws it was last made from, the window-pixel box
/// it covers, and the renderer's texture. <see cref="Release"/> frees the texture (the owner calls it when the
/// part goes away); a released layer makes a new texture the next time it is drawn.
/// </summary>
public sealed class RenderLayer
{
    /// <summary>The draws the texture holds.</summary>
    public DrawRecording Content { get; internal set; } = new();

    /// <summary>Scratch recording of the current frame, swapped with <see cref="Content"/> when it differs.</summary>
    internal DrawRecording Next { get; set; } = new();

    /// <summary>The window-pixel box the texture covers.</summary>
    public RectF Bounds { get; internal set; }

    /// <summary>How many times the texture was drawn again from its draws (tests and benchmarks read it).</summary>
    public int Renders { get; internal set; }

    /// <summary>Frames in a row whose draws differed from the frame before.</summary>
    internal int ChangedFrames;

    /// <summary>The texture is behind the draws (they were drawn directly meanwhile).</summary>
    internal bool Stale;

    /// <summary>Set by the renderer that holds the texture; frees it.</summary>
    internal Action<RenderLayer>? Releaser;
    internal int GpuOwner;
    internal uint GpuFramebuffer;
    internal uint GpuTexture;
    internal int GpuWidth;
    internal int GpuHeight;

    /// <summary>Whether a renderer currently holds a texture for this layer.</summary>
    public bool HasTexture => GpuTexture != 0;

    public void Release()
    {
        var release = Releaser;
        Releaser = null;
        release?.Invoke(this);
        GpuOwner = 0;
        GpuFramebuffer = GpuTexture = 0;
        GpuWidth = GpuHeight = 0;
        Content.Clear();
        Next.Clear();
        ChangedFrames = 0;
        Stale = false;
    }
}
