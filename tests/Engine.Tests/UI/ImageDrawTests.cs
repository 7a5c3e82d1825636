/*
 * Checks the geometry that UI images and labels hand to the renderer, without drawing a pixel.
 * Each test builds one element on a canvas, and Draw runs the UI system's Render against a
 * Recorder, whose lists are then compared with positions worked out by hand. The window is given
 * as 1280 x 720, the design size, so design and recorded window coordinates agree. A change to an
 * element shows up only after calling Draw again.
 */
using System.Numerics;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;
using Trovala.Engine.Text;
using Trovala.Engine.UI;
using static Trovala.Engine.Tests.UI.UiFixture;

namespace Trovala.Engine.Tests.UI;

public class ImageDrawTests
{
    /// <summary>
    /// Stands in for the real renderer and keeps what it is given. Quads and Images grow together,
    /// so the same index in both refers to one draw call; clips, fills and tints are not kept.
    /// </summary>
    private sealed class Recorder : IRenderer
    {
        public readonly List<(RectF Source, RectF Dest)> Quads = new();
        public readonly List<ImageData> Images = new();
        public readonly List<(int Glyphs, RectF Bounds)> Texts = new();
        public readonly List<UiVertex> Triangles = new();
        public int WindowWidth => 1280;
        public int WindowHeight => 720;
        public void BeginFrame(Color clear) { }
        public void EndFrame() { }
        public void DrawImage(ImageData image, RectF source, RectF dest, in Matrix3x2 toWindow, Color tint)
        {
            // Stored after the transform, so tests compare where the quad ends up in the window
            // and not the element's local rectangle.
            Quads.Add((source, dest.Transform(toWindow)));
            Images.Add(image);
        }
        /// <summary>
        /// A span cannot be kept beyond the call, so its vertices are copied into the list.
        /// </summary>
        public void DrawTriangles(ImageData image, ReadOnlySpan<UiVertex> vertices, Color tint) => Triangles.AddRange(vertices.ToArray());
        public void DrawText(TextLayout layout, in Matrix3x2 toWindow, Color tint) =>
            Texts.Add((layout.GlyphCount, new RectF(0, 0, layout.Size.X, layout.Size.Y).Transform(toWindow)));
        public void FillRect(RectF windowRect, Color color) { }
        public void PushClip(RectF windowRect) { }
        public void PopClip() { }
    }

    private static Recorder Draw(Trovala.Engine.Hosts.HeadlessHost host)
    {
        // A fresh recorder for each call, so drawing again after a change does not mix with
        // earlier quads.
        var rec = new Recorder();
        host.World.GetSystem<UiSystem>()!.Render(host.World, rec);
        return rec;
    }

    [Fact]
    public void Sliced_image_keeps_its_corners_and_stretches_the_middle()
    {
        using var host = NewHost();
        var sprite = DefaultSprites.Atlas.Get(DefaultSprites.ButtonName("blue")); // borders 26, 24, 26, 28
        var img = Ui.CreateImage(host.Canvas().Owner, "B", sprite);
        img.RectTransform.PlaceTopLeft(new Vector2(100, 100), new Vector2(300, 90));

        // Nine quads come row by row: 0 is the top-left corner, 4 the centre, 8 the bottom-right.
        // The image spans 100 to 400 and 100 to 190, so the last corner starts at 400 - 26 = 374
        // and 190 - 28 = 162.
        var quads = Draw(host).Quads;

        Assert.Equal(ImageType.Sliced, img.Type);
        Assert.Equal(9, quads.Count);
        Assert.Equal(new RectF(100, 100, 26, 24), quads[0].Dest);            // top-left corner at its pixel size
        Assert.Equal(new RectF(374, 162, 26, 28), quads[8].Dest);            // bottom-right
        Assert.Equal(300 - 52, quads[4].Dest.Width, 3);                      // the centre takes the rest
        Assert.Equal(sprite.Rect.Width - 52, quads[4].Source.Width, 3);

        img.RectTransform.SizeDelta = new Vector2(26, 90); // narrower than both side borders together
        quads = Draw(host).Quads;
        // The side borders need 52 but just 26 is there. Summing the widths of the top row shows
        // that the borders shrink to fit and do not overlap or stick out.
        Assert.Equal(26, quads.Where(q => q.Dest.Y == 100).Sum(q => q.Dest.Width), 3);
    }

    /// <summary>
    /// The box spans x 100 to 300. Filled from the right by a quarter it shows the last 50,
    /// starting at 250. The source is cut by the same share, so the sprite is cropped and not
    /// squeezed.
    /// </summary>
    [Theory]
    [InlineData(FillOrigin.Left, 0.25f, 100f, 50f)]
    [InlineData(FillOrigin.Right, 0.25f, 250f, 50f)]
    [InlineData(FillOrigin.Left, 1f, 100f, 200f)]
    public void Horizontal_fill_shows_part_of_the_sprite(FillOrigin origin, float amount, float x, float width)
    {
        using var host = NewHost();
        var img = Box(host.Canvas().Owner, "F", 100, 100, 200, 40);
        img.Sprite = DefaultSprites.Atlas.Get(DefaultSprites.White);
        img.Type = ImageType.Filled;
        img.FillOrigin = origin;
        img.FillAmount = amount;

        var q = Assert.Single(Draw(host).Quads);

        Assert.Equal(x, q.Dest.X, 3);
        Assert.Equal(width, q.Dest.Width, 3);
        Assert.Equal(img.Sprite.Rect.Width * amount, q.Source.Width, 3);
    }

    /// <summary>
    /// A triangle is added each time the sweep passes a corner of the square, at 45, 135 and 225
    /// degrees. A tenth is 36 degrees and stays within one triangle; a quarter passes one corner
    /// and needs two.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 2)]
    [InlineData(0.5f, 3)]
    [InlineData(0.75f, 4)]
    [InlineData(0.1f, 1)]
    public void Radial_fill_sweeps_a_fan_clockwise_from_the_top(float amount, int triangles)
    {
        using var host = NewHost();
        var img = Box(host.Canvas().Owner, "R", 100, 100, 200, 200);
        img.Sprite = DefaultSprites.Atlas.Get(DefaultSprites.Coin);
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Radial360;
        img.FillOrigin = FillOrigin.Top;
        img.FillAmount = amount;

        var v = Draw(host).Triangles;

        Assert.Equal(triangles * 3, v.Count);
        var area = 0f;
        for (var i = 0; i < v.Count; i += 3)
        {
            var a = v[i].Position; var b = v[i + 1].Position; var c = v[i + 2].Position;
            // Half the absolute cross product of two edges is the triangle's area, whatever its
            // winding.
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X)) / 2;
        }
        // The filled share of the area equals the amount only at quarter turns. At 0.1 the wedge
        // covers 100 * 100 * tan(36°) / 2, about 3633, and not 4000.
        if (amount is 0.25f or 0.5f or 0.75f) Assert.Equal(200 * 200 * amount, area, 0);
        // Clockwise from the top: the first edge leaves the centre straight up, the second lies to its right.
        Assert.Equal(new Vector2(200, 200), v[0].Position);
        Assert.Equal(new Vector2(200, 100), v[1].Position);
        Assert.True(v[2].Position.X > 200);
        // Texture coordinates have to stay within the sprite's own rectangle, or neighbouring
        // parts of the atlas would show.
        Assert.All(v, x => Assert.InRange(x.Uv.X, img.Sprite.Rect.X, img.Sprite.Rect.Right));
    }

    [Theory]
    [InlineData("<sprite=\"ic_coins\" index=1>2.500", true)]
    [InlineData("<sprite=\"Common/chip\" index=0>30", true)]   // a path names a sprite without a tag of its own
    [InlineData("<sprite=\"nothing\" index=0>30", false)]      // an unknown name leaves its place empty
    public void A_label_draws_the_sprite_its_tag_names_in_front_of_its_text(string text, bool drawn)
    {
        using var host = NewHost();
        // Ties the tag name to the coin sprite. The first row asks for index 1 and must still get
        // the coin, while the chip row is found by its path without being registered.
        host.World.Require<SpriteLibrary>().RegisterTag("ic_coins", DefaultSprites.AtlasName, DefaultSprites.Coin);
        var label = Ui.CreateLabel(host.Canvas().Owner, "Amount", text, 40, Color.White, TextAnchor.MiddleLeft);
        label.RectTransform.PlaceTopLeft(new Vector2(100, 100), new Vector2(400, 60));

        var rec = Draw(host);

        var glyphs = Assert.Single(rec.Texts);
        // The tag itself must not count as text: what follows the closing bracket gives 5 glyphs
        // for "2.500" and 2 for "30", even where the sprite is unknown.
        Assert.Equal(text[(text.IndexOf('>') + 1)..].Length, glyphs.Glyphs);
        if (!drawn)
        {
            Assert.Empty(rec.Quads);
            return;
        }
        var icon = Assert.Single(rec.Quads);
        var expected = text.Contains("chip") ? DefaultSprites.Chip : DefaultSprites.Coin;
        Assert.Same(DefaultSprites.Atlas.Get(expected).Image, rec.Images[0]);
        Assert.Equal(DefaultSprites.Atlas.Get(expected).Rect, icon.Source);
        // In the line, left of the amount, about as tall as the letters.
        Assert.True(icon.Dest.Right <= glyphs.Bounds.X + glyphs.Bounds.Width - 20);
        Assert.InRange(icon.Dest.Height, 30f, 60f);
        Assert.InRange(icon.Dest.Center.Y, 110f, 150f);
        Assert.InRange(icon.Dest.X, 99f, 110f);
    }
}
