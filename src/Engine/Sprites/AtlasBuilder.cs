/*
 * Packs images into one RGBA page and describes the result as a SpriteAtlas. Add queues items and
 * returns the builder for chaining; Build then picks positions, allocates the page and has Blit
 * copy each image with its margin. The sprites' rectangles leave the margin out, and their order
 * follows the Add calls, not the packing order.
 */
using Trovala.Engine.Rendering;

namespace Trovala.Engine.Sprites;

/// <summary>
/// Packs separately painted images onto one page (shelves, tallest first). Each sprite gets a margin whose
/// pixels repeat its edge, so bilinear filtering never samples a neighbour.
/// </summary>
public sealed class AtlasBuilder
{
    private const int Margin = 2;
    private readonly List<(string Name, ImageData Image, SpriteBorder Border)> _items = new();

    public AtlasBuilder Add(string name, ImageData image, SpriteBorder border = default)
    {
        _items.Add((name, image, border));
        return this;
    }

    public SpriteAtlas Build(string atlasName, int pageWidth = 1024)
    {
        // Widens the page for an oversized image: one 1100 pixels wide needs 1104.
        foreach (var it in _items) pageWidth = Math.Max(pageWidth, it.Image.Width + Margin * 2);
        // Carries the original index, so places can be filled in sorted order and read back in Add
        // order.
        var order = _items.Select((it, i) => (it, i)).OrderByDescending(p => p.it.Image.Height).ThenBy(p => p.i).ToList();
        var places = new (int X, int Y)[_items.Count];
        int x = 0, y = 0, shelf = 0;
        foreach (var (it, i) in order)
        {
            var w = it.Image.Width + Margin * 2;
            var h = it.Image.Height + Margin * 2;
            // At width 1024, seven 132-pixel slots end at 924; an eighth would reach 1056, so it
            // opens a new shelf.
            if (x + w > pageWidth) { x = 0; y += shelf; shelf = 0; }
            places[i] = (x + Margin, y + Margin);
            x += w;
            shelf = Math.Max(shelf, h);
        }
        // Doubles up to a power of two: 300 used rows give 512, and an empty builder gives 1.
        var height = 1;
        while (height < y + shelf) height *= 2;
        var page = new ImageData(pageWidth, height);
        var sprites = new List<Sprite>(_items.Count);
        for (var i = 0; i < _items.Count; i++)
        {
            var (name, image, border) = _items[i];
            Blit(image, page, places[i].X, places[i].Y);
            sprites.Add(new Sprite(name, page, new RectF(places[i].X, places[i].Y, image.Width, image.Height), border));
        }
        return new SpriteAtlas(atlasName, sprites);
    }

    private static void Blit(ImageData src, ImageData dst, int ox, int oy)
    {
        for (var y = -Margin; y < src.Height + Margin; y++)
        {
            var sy = Math.Clamp(y, 0, src.Height - 1);
            for (var x = -Margin; x < src.Width + Margin; x++)
            {
                var sx = Math.Clamp(x, 0, src.Width - 1);
                var si = (sy * src.Width + sx) * 4;
                var di = ((oy + y) * dst.Width + ox + x) * 4;
                Buffer.BlockCopy(src.Rgba, si, dst.Rgba, di, 4);
            }
        }
    }
}
