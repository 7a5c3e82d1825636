/*
 * Samples single pixels of the built-in sprite set, and of small images painted on the spot, to
 * check both look and layout: ball, cell and icon colours, packing on one shared page, soft edges
 * and the margins round packed sprites. The look tests address pixels by fractions of a sprite's
 * rectangle, so they do not depend on its size or place on the page. Their colour checks mostly
 * use thresholds, which leaves room for shading.
 */
using System.Numerics;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;

namespace Trovala.Engine.Tests.Sprites;

public class SpriteTests
{
    /// <summary>
    /// Maps fractions from 0 to 1 onto the sprite's own pixels; Width - 1 makes 1 the last column
    /// and not the one after it. With X = 10 and Width = 101, 0.5 reads column 60.
    /// </summary>
    private static Color Pixel(Sprite s, float fx, float fy) =>
        s.Image.GetPixel((int)(s.Rect.X + fx * (s.Rect.Width - 1)), (int)(s.Rect.Y + fy * (s.Rect.Height - 1)));

    /// <summary>
    /// The rows sit mostly on the edges of ranges 15 numbers wide, matching (number - 1) / 15: 15
    /// gives 0, 16 gives 1 and 75 gives 4.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(15, 0)]
    [InlineData(16, 1)]
    [InlineData(30, 1)]
    [InlineData(31, 2)]
    [InlineData(46, 3)]
    [InlineData(75, 4)]
    public void Ball_numbers_fall_in_five_ranges(int number, int range)
    {
        Assert.Equal(range, BallPalette.RangeOf(number));
        Assert.Equal("ball_" + range, DefaultSprites.BallNameFor(number));
    }

    /// <summary>
    /// The nearest values outside. Zero needs an explicit check, as (0 - 1) / 15 is 0 in integer
    /// division and would pass for range 0.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(76)]
    public void Ball_numbers_outside_1_to_75_are_refused(int number) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => BallPalette.RangeOf(number));

    [Theory]
    // range, which channel dominates the body (0 red, 1 green, 2 blue, -1 none: the white ball)
    [InlineData(0, 2)]
    [InlineData(1, 0)]
    [InlineData(2, -1)]
    [InlineData(3, 1)]
    [InlineData(4, 0)]
    public void Balls_have_a_white_centre_a_coloured_body_and_clear_corners(int range, int dominant)
    {
        var ball = DefaultSprites.Atlas.Get(DefaultSprites.BallName(range));
        var centre = Pixel(ball, 0.5f, 0.5f);
        var body = Pixel(ball, 0.5f, 0.86f); // below the disc, on the lit body
        var corner = Pixel(ball, 0.02f, 0.02f);

        Assert.True(centre.R > 235 && centre.G > 235 && centre.B > 235, $"centre {centre}");
        Assert.Equal(255, centre.A);
        Assert.Equal(0, corner.A);
        Assert.Equal(255, body.A);
        int[] ch = [body.R, body.G, body.B];
        // The white ball has no leading channel, so its three must lie within 40 of each other.
        if (dominant < 0) Assert.True(ch.Max() - ch.Min() < 40, $"white ball body {body}");
        else Assert.Equal(ch.Max(), ch[dominant]);
        // Red leads in ranges 1 and 4 alike; green well above blue is what sets yellow apart.
        if (range == 4) Assert.True(body.G > body.B + 60, $"yellow ball body {body}"); // yellow, not red
    }

    [Fact]
    public void The_first_sprite_set_is_complete_and_packed_inside_its_page()
    {
        var atlas = DefaultSprites.Atlas;
        string[] expected =
        [
            "ball_0", "ball_1", "ball_2", "ball_3", "ball_4", DefaultSprites.CellPlain, DefaultSprites.CellMarked, DefaultSprites.CellFree,
            DefaultSprites.Panel, DefaultSprites.PanelLight, DefaultSprites.Coin, DefaultSprites.Chip, DefaultSprites.White,
            .. DefaultSprites.ButtonColors.Select(DefaultSprites.ButtonName),
        ];
        foreach (var name in expected) Assert.True(atlas.Contains(name), name);
        var page = atlas.Get("ball_0").Image;
        // Takes in every name in the atlas, not just the expected ones, and compares each pair
        // once.
        var rects = atlas.Names.Select(n => atlas.Get(n)).ToList();
        Assert.All(rects, s => Assert.Same(page, s.Image));
        for (var i = 0; i < rects.Count; i++)
            for (var j = i + 1; j < rects.Count; j++)
                Assert.True(rects[i].Rect.Intersect(rects[j].Rect).IsEmpty, $"{rects[i].Name} overlaps {rects[j].Name}");
        Assert.False(atlas.Get(DefaultSprites.ButtonName("green")).Border.IsZero);
        Assert.Same(atlas, DefaultSprites.Atlas); // painted once
        var e = Assert.Throws<KeyNotFoundException>(() => atlas.Get("nope"));
        Assert.Contains("nope", e.Message);
    }

    [Fact]
    public void Cells_and_icons_look_like_what_they_are()
    {
        var atlas = DefaultSprites.Atlas;
        var plain = Pixel(atlas.Get(DefaultSprites.CellPlain), 0.5f, 0.3f);
        var marked = Pixel(atlas.Get(DefaultSprites.CellMarked), 0.5f, 0.5f);
        var free = Pixel(atlas.Get(DefaultSprites.CellFree), 0.15f, 0.5f);
        var coin = Pixel(atlas.Get(DefaultSprites.Coin), 0.3f, 0.7f);
        Assert.True(plain.R > 230 && plain.G > 230 && plain.B > 230, $"plain {plain}");
        Assert.True(marked.R > marked.G + 80, $"marked {marked}");
        Assert.True(free.G > free.R + 40, $"free {free}");
        Assert.True(coin.R > 180 && coin.G > 120 && coin.B < 100, $"coin {coin}");
        Assert.Equal(0, Pixel(atlas.Get(DefaultSprites.Coin), 0f, 0f).A);
    }

    [Fact]
    public void Painter_edges_are_anti_aliased_and_transparent_pixels_take_the_shape_colour()
    {
        var img = new ImageData(32, 32);
        var p = new Painter(img);
        // The rim reaches x = 26.3, so pixel 26 is only partly covered and gets an alpha between
        // the extremes, while pixel 28 lies wholly outside.
        p.FillCircle(new Vector2(16, 16), 10.3f, Paint.Solid(new Color(200, 40, 40)));
        // Comes after the painting, as it spreads the painted colour into clear pixels and leaves
        // their alpha at 0.
        p.BleedEdges();

        Assert.Equal(255, img.GetPixel(16, 16).A);
        var edge = img.GetPixel(26, 16); // the rim crosses this pixel
        Assert.InRange(edge.A, 1, 254);
        var outside = img.GetPixel(28, 16);
        Assert.Equal(0, outside.A);
        Assert.Equal(200, outside.R); // bled, so filtering fades to red, not to black
        Assert.Equal(0, img.GetPixel(0, 0).A);
    }

    [Fact]
    public void Atlas_margins_repeat_sprite_edges()
    {
        var a = new ImageData(4, 4);
        new Painter(a).Clear(new Color(10, 20, 30));
        var atlas = new AtlasBuilder().Add("a", a).Build("T", 64);
        var s = atlas.Get("a");
        // One pixel left of the sprite lies in its margin. It must repeat the edge colour, or
        // filtering at the border would blend in something foreign.
        var left = s.Image.GetPixel((int)s.Rect.X - 1, (int)s.Rect.Y);
        Assert.Equal(new Color(10, 20, 30), left);
        Assert.Throws<ArgumentException>(() => new AtlasBuilder().Add("x", a).Add("x", a).Build("Dup"));
    }
}
