using Raylib_cs;
using Trovala.Engine.Text;

namespace Trovala.Engine;

/// <summary>
/// Glyph atlases rasterised by the native library from the same TTF files layout measured, one per face and
/// pixel-size bucket, loaded on first use. Metrics are copied into managed arrays so drawing a glyph needs
/// no native look-up.
/// </summary>
internal sealed unsafe class RaylibFonts : IDisposable
{
    private static readonly int[] Buckets = [16, 24, 32, 48, 64, 96, 128];
    private readonly Dictionary<(FontFace, int), Atlas> _atlases = new();
    private readonly int[] _codepoints = GlyphSet.All.ToArray();
    private FontFace? _lastFace;
    private int _lastBucket;
    private Atlas? _last;

    public sealed class Atlas
    {
        public Font Font;
        public Texture2D Texture;
        public Rectangle[] Recs = [];
        public float[] OffsetX = [];
        public float[] OffsetY = [];
        public int Padding;
        /// <summary>Atlas pixels per font unit.</summary>
        public float PixelsPerUnit;
    }

    /// <summary>The atlas for a face at an em size in window pixels.</summary>
    public Atlas Get(FontFace face, float emPixels)
    {
        // The native size is the ascender-to-descender height; the em is a fixed fraction of it per face.
        var nativeSize = emPixels * (face.Ascender - face.Descender) / face.UnitsPerEm;
        var bucket = Buckets[^1];
        foreach (var b in Buckets)
            if (b >= nativeSize * 0.9f) { bucket = b; break; }
        if (ReferenceEquals(face, _lastFace) && bucket == _lastBucket) return _last!;
        if (!_atlases.TryGetValue((face, bucket), out var atlas)) _atlases[(face, bucket)] = atlas = Load(face, bucket);
        _lastFace = face;
        _lastBucket = bucket;
        _last = atlas;
        return atlas;
    }

    private Atlas Load(FontFace face, int size)
    {
        var font = Raylib.LoadFontEx(face.Path, size, _codepoints, _codepoints.Length);
        if (font.GlyphCount != _codepoints.Length || font.Texture.Id == 0)
            throw new InvalidOperationException($"The native library could not rasterise font '{face.Path}' at {size} px.");
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        var n = font.GlyphCount;
        var atlas = new Atlas
        {
            Font = font,
            Texture = font.Texture,
            Recs = new Rectangle[n],
            OffsetX = new float[n],
            OffsetY = new float[n],
            Padding = font.GlyphPadding,
            PixelsPerUnit = (float)size / (face.Ascender - face.Descender),
        };
        for (var i = 0; i < n; i++)
        {
            atlas.Recs[i] = font.Recs[i];
            atlas.OffsetX[i] = font.Glyphs[i].OffsetX;
            atlas.OffsetY[i] = font.Glyphs[i].OffsetY;
            // The library keeps every glyph's own bitmap beside the atlas (for drawing text into images, which
            // nothing here does): megabytes per large size, freed now. Unloading the font later frees a null.
            Raylib.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
        }
        return atlas;
    }

    public void Dispose()
    {
        foreach (var a in _atlases.Values) Raylib.UnloadFont(a.Font);
        _atlases.Clear();
        _last = null;
        _lastFace = null;
    }
}
