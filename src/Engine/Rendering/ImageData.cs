namespace Trovala.Engine.Rendering;

/// <summary>
/// Pixels on the CPU side: 8-bit RGBA, rows top to bottom, no padding. Procedural sprites are painted into
/// one, downloaded pictures are decoded into one, and the window's renderer uploads it as a texture on first use.
/// </summary>
public sealed class ImageData
{
    public ImageData(int width, int height, byte[]? rgba = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "An image needs a positive size.");
        if (rgba is not null && rgba.Length != width * height * 4)
            throw new ArgumentException($"Expected {width * height * 4} bytes of RGBA for {width}x{height}, got {rgba.Length}.", nameof(rgba));
        Width = width;
        Height = height;
        Rgba = rgba ?? new byte[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    /// <summary>Bumped by <see cref="MarkChanged"/>; a renderer re-uploads an image whose version moved.</summary>
    public int Version { get; private set; }

    /// <summary>Call after changing pixels of an image that may already be on the GPU.</summary>
    public void MarkChanged() => Version++;

    // The window renderer keeps its texture handle here so a draw needs no dictionary look-up.
    internal int GpuOwner;
    internal uint GpuTexture;
    internal int GpuVersion;

    public Color GetPixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return new Color(Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        var i = (y * Width + x) * 4;
        Rgba[i] = c.R;
        Rgba[i + 1] = c.G;
        Rgba[i + 2] = c.B;
        Rgba[i + 3] = c.A;
    }
}
