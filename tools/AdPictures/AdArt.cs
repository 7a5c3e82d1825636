/*
 * Draws each ad from an AdArt record onto a fresh image, back to front, so later shapes cover
 * earlier ones. Paint lays down the background, stars and balls, then the texts and the button,
 * and Ball and Text do the repeated work. The seed drives the stars and the balls' colours and
 * numbers, so one record gives the same layout on each run, which the tool's comparison with the
 * files on disk relies on.
 */
using System.Numerics;
using Trovala.Engine.Rendering;

namespace Trovala.Tools.AdPictures;

/// <summary>One ad picture: its file under the CDN folder, its headline and line, and its colours.</summary>
public sealed record AdArt(string File, string Headline, string Line, string Button, Color Top, Color Bottom, Color Accent, int Seed);

/// <summary>Paints the ad pictures: a gradient, a glow, flying bingo balls, stars, the headline in block letters and a button.</summary>
public static class AdPainter
{
    /// <summary>
    /// Many positions in Paint are plain pixel numbers chosen within this size, so changing it
    /// means revisiting them.
    /// </summary>
    public const int Width = 1280;
    public const int Height = 720;

    private static readonly Color Gold = Color.FromHex("#FFD24A");
    private static readonly Color Ink = Color.FromHex("#1B0B3A");
    private static readonly Color[] BallColors =
        [Color.FromHex("#FF3E6C"), Color.FromHex("#19B5FE"), Color.FromHex("#2ECC71"), Color.FromHex("#F5B400"), Color.FromHex("#7B61FF")];

    public static ImageData Paint(AdArt art)
    {
        var image = new ImageData(Width, Height);
        var p = new Painter(image);
        p.Clear(art.Bottom);
        p.FillRect(new RectF(0, 0, Width, Height), Engine.Rendering.Paint.Linear(new Vector2(0, 0), new Vector2(0, Height), art.Top, art.Bottom));
        p.FillCircle(new Vector2(Width / 2f, 300), 520, Engine.Rendering.Paint.Radial(new Vector2(Width / 2f, 300), 520, art.Accent.WithAlpha(0.55f), art.Accent.WithAlpha(0f)));

        var random = new Random(art.Seed);
        for (var i = 0; i < 26; i++)
        {
            // The order of the Next calls is part of the picture: adding, removing or swapping one
            // moves the stars that follow.
            var at = new Vector2(random.Next(20, Width - 20), random.Next(20, Height - 20));
            p.FillStar(at, random.Next(6, 14), 3, 4, random.Next(0, 90), Engine.Rendering.Paint.Solid(Color.White.WithAlpha(0.6f)));
        }
        // The remainder plus one keeps the number within 1 to 75. Seed 4 gives the numbers 29, 53,
        // 69 and 18 and the colours at 4, 0, 1 and 2. The seed must not be negative, or the colour
        // index could be too.
        Ball(p, new Vector2(150, 170), 82, BallColors[art.Seed % 5], (art.Seed * 7 % 75 + 1).ToString());
        Ball(p, new Vector2(1120, 190), 70, BallColors[(art.Seed + 1) % 5], (art.Seed * 13 % 75 + 1).ToString());
        Ball(p, new Vector2(1150, 560), 96, BallColors[(art.Seed + 2) % 5], (art.Seed * 17 % 75 + 1).ToString());
        Ball(p, new Vector2(130, 570), 64, BallColors[(art.Seed + 3) % 5], (art.Seed * 23 % 75 + 1).ToString());

        Text(p, "TROVALA", new Vector2(Width / 2f, 70), 6, Color.White.WithAlpha(0.85f), Ink.WithAlpha(0.6f));
        Text(p, art.Headline, new Vector2(Width / 2f, 250), FitCell(art.Headline, 900, 16), Gold, Ink);
        Text(p, art.Line, new Vector2(Width / 2f, 400), FitCell(art.Line, 940, 8), Color.White, Ink.WithAlpha(0.7f));

        var button = new RectF(Width / 2f - 220, 500, 440, 110);
        p.FillRoundRect(new RectF(button.X + 6, button.Y + 10, button.Width, button.Height), 55, Engine.Rendering.Paint.Solid(Ink.WithAlpha(0.5f)));
        p.FillRoundRect(button, 55, Engine.Rendering.Paint.Linear(new Vector2(0, button.Y), new Vector2(0, button.Bottom), Color.FromHex("#5BE37D"), Color.FromHex("#1E9E4A")));
        p.StrokeRoundRect(button, 55, 5, Engine.Rendering.Paint.Solid(Color.White.WithAlpha(0.8f)));
        Text(p, art.Button, new Vector2(Width / 2f, button.Y + button.Height / 2f), FitCell(art.Button, 380, 7), Color.White, Ink.WithAlpha(0.6f));
        return image;
    }

    /// <summary>A picture only 8 pixels high: what a broken upload looks like.</summary>
    public static ImageData PaintStrip()
    {
        var image = new ImageData(Width, 8);
        new Painter(image).Clear(Color.FromHex("#3B1C6E"));
        return image;
    }

    /// <summary>
    /// Shrinks the cell one pixel at a time until the text fits. A text 80 cells wide with a limit
    /// of 900 goes from 16 down to 11 (880 pixels). It stops at 3 even if the text is still too
    /// wide.
    /// </summary>
    private static int FitCell(string text, float maxWidth, int largest)
    {
        var cell = largest;
        while (cell > 3 && BlockFont.Width(text) * cell > maxWidth) cell--;
        return cell;
    }

    /// <summary>
    /// Layers a shadow, the shaded ball, a white disc and the number. For radius 82 and a number up
    /// to 11 cells wide, the digit cell is 63.14 / 11, cut to 5.
    /// </summary>
    private static void Ball(Painter p, Vector2 at, float radius, Color color, string number)
    {
        p.FillCircle(at + new Vector2(6, 10), radius, Engine.Rendering.Paint.Solid(Ink.WithAlpha(0.45f)));
        p.FillCircle(at, radius, Engine.Rendering.Paint.Radial(at - new Vector2(radius * 0.35f, radius * 0.35f), radius * 1.6f, Color.White, color, Ink, 0.45f));
        p.FillCircle(at, radius * 0.55f, Engine.Rendering.Paint.Solid(Color.White));
        // Sized as for two digits, so a single digit does not outgrow the ball.
        Text(p, number, at, Math.Max(3, (int)(radius * 0.55f * 1.4f / Math.Max(11, BlockFont.Width(number)))), Ink, null);
    }

    /// <summary>Paints a text centred on a point, each lit cell a rounded tile, with a shadow when one is given.</summary>
    public static void Text(Painter p, string text, Vector2 center, int cell, Color color, Color? shadow)
    {
        var left = center.X - BlockFont.Width(text) * cell / 2f;
        var top = center.Y - BlockFont.Rows * cell / 2f;
        // Slightly smaller than the cell, which leaves a thin gap between tiles.
        var tile = cell * 0.92f;
        var radius = cell * 0.3f;
        // Pass 0 paints the whole shadow and pass 1 the whole text, so no letter's shadow falls on
        // its neighbour. Without a shadow the loop starts at 1, which also keeps the shadow's
        // Value from being read when null.
        for (var pass = shadow is null ? 1 : 0; pass < 2; pass++)
        {
            var offset = pass == 0 ? cell * 0.35f : 0;
            var paint = Engine.Rendering.Paint.Solid(pass == 0 ? shadow!.Value : color);
            for (var i = 0; i < text.Length; i++)
                foreach (var (x, y) in BlockFont.Cells(text[i]))
                    p.FillRoundRect(new RectF(left + (i * BlockFont.Advance + x) * cell + offset, top + y * cell + offset, tile, tile), radius, paint);
        }
    }
}
