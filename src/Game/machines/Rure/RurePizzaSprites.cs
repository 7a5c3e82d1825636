/*
 * Draws the plate-and-pizza game's pictures in code and hands them out as a sprite atlas, looked
 * up by the string keys this class defines. For picks the atlas by dress; the first request runs
 * PaintAll, which calls one painter per picture and adds each result under its key. Both dresses
 * fill the same keys, so a caller changes dress by asking for the other atlas and keeps its
 * lookups. The painters work in pixel coordinates with y growing downward, and later shapes cover
 * earlier ones, so the order of the fill calls is part of each picture.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;

namespace Trovala.Machines.Rure;

/// <summary>
/// The plate-and-pizza game's pictures, painted once per dress into one atlas: the plates and their back, the
/// tools, the boxes shut and open, the ingredients (ketchup, cheese, vegetables) and the pizza they go on; in the
/// VazEzev dress the same places hold a snowman's parts (snow, its middle, its hat and face).
/// </summary>
public static class RurePizzaSprites
{
    /// <summary>
    /// These strings are the atlas keys, shared by PaintAll and whoever looks a picture up.
    /// Numbered pictures get theirs from Piece and Layer, so type 1 is "piece_1" in a box and
    /// "layer_1" on the pizza.
    /// </summary>
    public const string Plate = "plate", PlateBack = "plate_back", Scissor = "scissor", Knife = "knife";
    public const string Box = "box", BoxOpen = "box_open", Glow = "glow", Peek = "peek";
    public const string Crust = "crust";

    /// <summary>The picture of one piece of an ingredient type (0 ketchup, 1 cheese, 2 vegetables).</summary>
    public static string Piece(int type) => "piece_" + type;

    /// <summary>A layer's picture on the pizza: the sauce, a cheese slice, a vegetable.</summary>
    public static string Layer(int type) => "layer_" + type;

    /// <summary>
    /// Keyed by the snowman flag, so it holds at most two atlases. The Lazy matters because
    /// GetOrAdd may run its factory on several threads at once: spare Lazy objects are dropped
    /// unused, and only the stored one paints.
    /// </summary>
    private static readonly ConcurrentDictionary<bool, Lazy<SpriteAtlas>> Atlases = new();

    /// <summary>
    /// The first call for a dress paints on the calling thread, and other threads asking for that
    /// dress wait for it. An exception from PaintAll is kept by the Lazy and thrown again on later
    /// calls, with no second try.
    /// </summary>
    public static SpriteAtlas For(bool snowman) =>
        Atlases.GetOrAdd(snowman, s => new Lazy<SpriteAtlas>(() => PaintAll(s), LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    /// <summary>
    /// Indexed by ingredient type. The cheese layer on the pizza has fixed colours of its own, so
    /// entry 1 tints only the wedge shown in a box.
    /// </summary>
    private static readonly Color[] PizzaColours = [Color.FromHex("#D32F2F"), Color.FromHex("#FFD54F"), Color.FromHex("#43A047")];
    /// <summary>
    /// Same index as the pizza colours. Entries 0 and 1 are mixed with blue before use, while entry
    /// 2 colours the hat unchanged.
    /// </summary>
    private static readonly Color[] SnowColours = [Color.FromHex("#F4FBFF"), Color.FromHex("#DDEFFF"), Color.FromHex("#263238")];

    private static SpriteAtlas PaintAll(bool snowman)
    {
        var b = new AtlasBuilder();
        var colours = snowman ? SnowColours : PizzaColours;
        b.Add(Plate, PaintPlate(front: true, snowman));
        b.Add(PlateBack, PaintPlate(front: false, snowman));
        b.Add(Scissor, PaintScissor());
        b.Add(Knife, PaintKnife());
        b.Add(Box, PaintBox(open: false, snowman));
        b.Add(BoxOpen, PaintBox(open: true, snowman));
        b.Add(Glow, PaintGlow());
        b.Add(Peek, PaintPeek());
        b.Add(Crust, snowman ? PaintSnowBase() : PaintCrust());
        // The bound has to match the length of both colour arrays and the types the painters'
        // switches tell apart. In the snowman dress, piece and layer are the same 48-pixel drawing
        // stored under two keys, whereas a pizza layer is 64 pixels wide, so code that sizes a
        // layer by its sprite gets a different size per dress.
        for (var t = 0; t < 3; t++)
        {
            b.Add(Piece(t), snowman ? PaintSnowPiece(t, colours[t]) : PaintPiece(t, colours[t]));
            b.Add(Layer(t), snowman ? PaintSnowPiece(t, colours[t]) : PaintLayer(t, colours[t]));
        }
        return b.Build(snowman ? "RureSnowMan" : "RurePizza", 512);
    }

    // Each picture on an image of its own, its edges bled so the atlas's filtering shows no seam around it.
    private static ImageData Painted(int w, int h, Action<Painter> draw)
    {
        var img = new ImageData(w, h);
        var p = new Painter(img);
        draw(p);
        // Has to follow the drawing, as it spreads the colours already painted at the edges.
        p.BleedEdges();
        return img;
    }

    /// <summary>
    /// Front and back share size, shadow and rim, so swapping one for the other in mid-turn leaves
    /// the plate's outline in place.
    /// </summary>
    private static ImageData PaintPlate(bool front, bool snowman)
    {
        const int size = 96;
        return Painted(size, size, p =>
        {
            var c = new Vector2(size / 2f, size / 2f);
            // The shadow is the plate's own circle moved down 3 pixels; its lowest point is 48 + 3
            // + 44 = 95, just inside the 96-pixel image.
            p.FillCircle(c + new Vector2(0, 3), 44, Paint.Solid(Color.Black.WithAlpha(0.3f)));
            var rim = snowman ? Color.FromHex("#B3E5FC") : Color.FromHex("#FFF8E1");
            // Used by the front only; the cover on the back has the same greys in both dresses.
            var well = snowman ? Color.FromHex("#E1F5FE") : Color.White;
            p.FillCircle(c, 44, Paint.Radial(c + new Vector2(-12, -14), 70, Color.White, rim));
            p.StrokeCircle(c, 43, 2, Paint.Solid(Color.FromHex("#8D6E63").WithAlpha(0.5f)));
            if (front)
            {
                p.FillCircle(c, 30, Paint.Radial(c + new Vector2(-8, -8), 44, well, rim));
                p.StrokeCircle(c, 30, 1.5f, Paint.Solid(Color.FromHex("#BCAAA4").WithAlpha(0.6f)));
            }
            else
            {
                // The back of a plate turning: a cover with its knob.
                p.FillEllipse(c + new Vector2(0, 6), new Vector2(36, 22), Paint.Linear(new Vector2(0, 20), new Vector2(0, 76), Color.FromHex("#ECEFF1"), Color.FromHex("#90A4AE")));
                // The knob's centre, y 48 - 16 = 32, lies on the cover's top edge, 48 + 6 - 22 =
                // 32, so half of it stands above the cover.
                p.FillCircle(c + new Vector2(0, -16), 7, Paint.Solid(Color.FromHex("#78909C")));
                p.FillEllipse(c + new Vector2(-10, -2), new Vector2(12, 5), Paint.Solid(Color.White.WithAlpha(0.6f)));
            }
        });
    }

    private static ImageData PaintScissor()
    {
        const int size = 64;
        return Painted(size, size, p =>
        {
            var steel = Paint.Linear(new Vector2(0, 0), new Vector2(64, 64), Color.FromHex("#ECEFF1"), Color.FromHex("#78909C"));
            // The two blades mirror each other about x = 32 and cross near y = 29.6, where the
            // pivot drawn last at (32, 30) hides the joint. Moving a blade means moving the pivot
            // and its ring too.
            Blade(p, new Vector2(20, 44), new Vector2(50, 8), 4, steel);
            Blade(p, new Vector2(44, 44), new Vector2(14, 8), 4, steel);
            p.FillRing(new Vector2(17, 50), 9, 5, Paint.Solid(Color.FromHex("#E53935")));
            p.FillRing(new Vector2(47, 50), 9, 5, Paint.Solid(Color.FromHex("#E53935")));
            p.FillCircle(new Vector2(32, 30), 3, Paint.Solid(Color.FromHex("#455A64")));
        });
    }

    private static ImageData PaintKnife()
    {
        const int size = 64;
        return Painted(size, size, p =>
        {
            Span<Vector2> blade = [new(12, 50), new(50, 8), new(54, 12), new(22, 52)];
            p.FillPolygon(blade, Paint.Linear(new Vector2(12, 50), new Vector2(54, 12), Color.FromHex("#CFD8DC"), Color.White));
            // The handle comes second so that it lies over the blade's lower end.
            Blade(p, new Vector2(6, 60), new Vector2(18, 48), 5, Paint.Solid(Color.FromHex("#6D4C41")));
        });
    }

    /// <summary>
    /// Fills a four-cornered strip that tapers from half on each side of its start to 0.3 of that
    /// at its tip. From (0, 0) to (10, 0) with half 4, the corners are (0, 4), (10, 1.2), (10,
    /// -1.2) and (0, -4). The two points must differ, since normalizing a zero vector gives NaN
    /// corners.
    /// </summary>
    private static void Blade(Painter p, Vector2 from, Vector2 to, float half, in Paint paint)
    {
        var d = Vector2.Normalize(to - from);
        var n = new Vector2(-d.Y, d.X) * half;
        // The corners run round the outline; swapping two neighbours would make the edges cross.
        Span<Vector2> q = [from + n, to + n * 0.3f, to - n * 0.3f, from - n];
        p.FillPolygon(q, paint);
    }

    private static ImageData PaintBox(bool open, bool snowman)
    {
        const int w = 112, h = 96;
        return Painted(w, h, p =>
        {
            var board = snowman ? Color.FromHex("#81D4FA") : Color.FromHex("#D7A86E");
            var dark = snowman ? Color.FromHex("#0277BD") : Color.FromHex("#8D5A2B");
            // The body covers x 4 to 108 and y 22 to 92 whether open or shut, so the box stays put
            // when its picture changes.
            p.FillRoundRect(new RectF(4, 22, w - 8, h - 26), 10, Paint.Linear(new Vector2(0, 22), new Vector2(0, h), board, dark));
            if (open)
            {
                // The lid lifted behind, the inside showing.
                p.FillRoundRect(new RectF(10, 2, w - 20, 22), 8, Paint.Solid(dark.WithAlpha(0.9f)));
                p.FillRoundRect(new RectF(12, 30, w - 24, h - 40), 8, Paint.Solid(Color.FromHex("#FFF8E1").WithAlpha(snowman ? 0.5f : 0.9f)));
            }
            else
            {
                // The shut lid reaches 2 pixels past the body on both sides, and its gradient ends
                // in the board colour at its lower edge, y 38, to blend into the body.
                p.FillRoundRect(new RectF(2, 16, w - 4, 22), 8, Paint.Linear(new Vector2(0, 16), new Vector2(0, 38), Color.White.WithAlpha(0.85f), board));
                p.FillRoundRect(new RectF(w / 2f - 14, 50, 28, 16), 6, Paint.Solid(dark));
            }
            // Drawn last, so the body's outline also runs over the lid or the inside.
            p.StrokeRoundRect(new RectF(4, 22, w - 8, h - 26), 10, 2, Paint.Solid(Color.Black.WithAlpha(0.25f)));
        });
    }

    private static ImageData PaintGlow()
    {
        const int size = 64;
        return Painted(size, size, p =>
        {
            var c = new Vector2(size / 2f, size / 2f);
            // Both ends are the same yellow and only the alpha falls to 0, so the glow fades
            // without changing hue.
            p.FillCircle(c, 31, Paint.Radial(c, 31, Color.FromHex("#FFF59D").WithAlpha(0.9f), Color.FromHex("#FFF59D").WithAlpha(0)));
        });
    }

    // The peeked box's marker: an eye.
    private static ImageData PaintPeek()
    {
        const int w = 48, h = 32;
        return Painted(w, h, p =>
        {
            p.FillEllipse(new Vector2(24, 16), new Vector2(22, 13), Paint.Solid(Color.White));
            p.FillCircle(new Vector2(24, 16), 9, Paint.Solid(Color.FromHex("#1E88E5")));
            p.FillCircle(new Vector2(24, 16), 4, Paint.Solid(Color.Black));
            p.FillCircle(new Vector2(21, 13), 2, Paint.Solid(Color.White));
        });
    }

    private static ImageData PaintCrust()
    {
        const int size = 128;
        return Painted(size, size, p =>
        {
            var c = new Vector2(size / 2f, size / 2f);
            p.FillCircle(c + new Vector2(0, 3), 62, Paint.Solid(Color.Black.WithAlpha(0.3f)));
            p.FillCircle(c, 62, Paint.Radial(c, 62, Color.FromHex("#FFE0A3"), Color.FromHex("#F3C27A"), Color.FromHex("#C98A3C"), 0.8f));
            // The inner disc leaves a rim 62 - 50 = 12 pixels wide. No topping is painted here;
            // those are the separate layer pictures.
            p.FillCircle(c, 50, Paint.Solid(Color.FromHex("#FBE3B5")));
        });
    }

    /// <summary>
    /// Stored under the Crust key and as large as the crust. The snow lies between y 100 and 124,
    /// which leaves the space above it transparent for the snowman's parts.
    /// </summary>
    private static ImageData PaintSnowBase()
    {
        const int size = 128;
        return Painted(size, size, p =>
        {
            p.FillEllipse(new Vector2(64, 112), new Vector2(60, 12), Paint.Solid(Color.White.WithAlpha(0.85f)));
            p.FillEllipse(new Vector2(64, 116), new Vector2(50, 6), Paint.Solid(Color.FromHex("#B3E5FC").WithAlpha(0.8f)));
        });
    }

    // One piece in a box: a dollop of ketchup, a wedge of cheese, a pepper ring.
    private static ImageData PaintPiece(int type, Color colour)
    {
        const int size = 48;
        return Painted(size, size, p =>
        {
            var c = new Vector2(size / 2f, size / 2f);
            switch (type)
            {
                case 0:
                    // The ball spans y 12 to 44 and the tip below spans y 5 to 23; their overlap
                    // joins them into one drop.
                    p.FillCircle(c + new Vector2(0, 4), 16, Paint.Radial(c + new Vector2(-5, -2), 22, Color.Lerp(colour, Color.White, 0.3f), colour));
                    p.FillCircle(c + new Vector2(2, -10), 9, Paint.Solid(colour));
                    p.FillCircle(c + new Vector2(-4, -2), 4, Paint.Solid(Color.White.WithAlpha(0.6f)));
                    break;
                case 1:
                    Span<Vector2> wedge = [new(6, 38), new(42, 38), new(40, 14)];
                    p.FillPolygon(wedge, Paint.Linear(new Vector2(6, 14), new Vector2(42, 38), Color.FromHex("#FFF176"), colour));
                    p.FillCircle(new Vector2(28, 30), 3, Paint.Solid(Color.FromHex("#F9A825")));
                    p.FillCircle(new Vector2(20, 34), 2, Paint.Solid(Color.FromHex("#F9A825")));
                    break;
                default:
                    p.FillRing(c, 17, 9, Paint.Solid(colour));
                    p.FillCircle(c + new Vector2(0, -17), 4, Paint.Solid(Color.FromHex("#2E7D32")));
                    break;
            }
        });
    }

    // A layer's picture on the pizza: the sauce spread, a slice of cheese, a slice of pepper.
    private static ImageData PaintLayer(int type, Color colour)
    {
        const int size = 64;
        return Painted(size, size, p =>
        {
            var c = new Vector2(size / 2f, size / 2f);
            switch (type)
            {
                case 0:
                    p.FillCircle(c, 30, Paint.Radial(c + new Vector2(-6, -6), 40, Color.Lerp(colour, Color.White, 0.15f), Color.Lerp(colour, Color.Black, 0.15f)));
                    break;
                case 1:
                    // The slice has its point at the image's centre, (32, 32), and opens to the
                    // right; the pepper ring likewise sits 16 pixels right of centre. Turning the
                    // picture about its centre therefore moves the topping round the pizza, so
                    // keep these offsets when redrawing.
                    Span<Vector2> slice = [new(32, 32), new(60, 20), new(60, 44)];
                    p.FillPolygon(slice, Paint.Solid(Color.FromHex("#FFE082")));
                    p.FillCircle(new Vector2(50, 30), 3, Paint.Solid(Color.FromHex("#FBC02D")));
                    break;
                default:
                    p.FillRing(new Vector2(48, 32), 9, 5, Paint.Solid(colour));
                    break;
            }
        });
    }

    // A snowman's parts: a snowball (its body), a smaller one (its middle), its hat with the face.
    private static ImageData PaintSnowPiece(int type, Color colour)
    {
        const int size = 48;
        return Painted(size, size, p =>
        {
            var c = new Vector2(size / 2f, size / 2f);
            switch (type)
            {
                case 0:
                case 1:
                    // Body and middle differ in radius and tint only. The shading scales with the
                    // radius (20 gives 32, 15 gives 24), but the two dots keep fixed offsets that
                    // fit inside the smaller ball.
                    var r = type == 0 ? 20f : 15f;
                    p.FillCircle(c, r, Paint.Radial(c + new Vector2(-6, -6), r * 1.6f, Color.White, Color.Lerp(colour, Color.FromHex("#90CAF9"), 0.35f)));
                    p.FillCircle(c + new Vector2(0, -4), 2.5f, Paint.Solid(Color.FromHex("#37474F")));
                    p.FillCircle(c + new Vector2(0, 5), 2.5f, Paint.Solid(Color.FromHex("#37474F")));
                    break;
                default:
                    p.FillRoundRect(new RectF(14, 8, 20, 18), 3, Paint.Solid(colour));
                    // The brim starts at y 24, 2 pixels above the crown's lower edge at 26, so no
                    // gap shows; both are centred on x = 24.
                    p.FillRoundRect(new RectF(8, 24, 32, 5), 2, Paint.Solid(colour));
                    Span<Vector2> nose = [new(22, 34), new(38, 37), new(22, 40)];
                    p.FillPolygon(nose, Paint.Solid(Color.FromHex("#FB8C00")));
                    break;
            }
        });
    }
}
