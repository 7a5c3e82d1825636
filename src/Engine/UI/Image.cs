/*
 * Draws a UI box as a textured quad, a grid of up to nine quads or a radial triangle fan,
 * depending on the image type. Draw works out the tint, box and source rectangle, then hands them
 * to one path; the sliced and filled paths cut the box and the sprite at matching places so the
 * art lines up. Geometry stays in the box's local space: quads are passed along with the window
 * matrix, while fan vertices are transformed here. Without a sprite, one shared white pixel is
 * tinted instead, so the same paths also draw flat colours.
 */
using System.Numerics;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;

namespace Trovala.Engine.UI;

/// <summary>Draws a sprite (or a flat colour when it has none) in its box: stretched, 9-sliced or partly filled.</summary>
public sealed class Image : Graphic
{
    private static readonly ImageData WhitePixel = MakeWhite();
    /// <summary>
    /// Scratch buffer overwritten by each radial draw. It has room for 8 triangles; a sweep needs
    /// at most 5, from its start, four corners and end.
    /// </summary>
    private readonly UiVertex[] _fan = new UiVertex[3 * 8];
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;
    public bool FillClockwise { get; set; } = true;
    /// <summary>
    /// Clamped to 0..1 because the fill code uses it directly as a fraction of the box, the sprite
    /// and the full turn.
    /// </summary>
    public float FillAmount { get => _fillAmount; set => _fillAmount = Math.Clamp(value, 0f, 1f); }

    /// <summary>Keep the sprite's aspect ratio inside the box (simple images only).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Sizes the box to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (Sprite is not null) RectTransform.SetSize(Sprite.Size);
    }

    internal override void Draw(IRenderer renderer, in Matrix3x2 toWindow, float groupAlpha)
    {
        var color = DrawColor(groupAlpha);
        if (color.A == 0) return;
        var rect = RectTransform.Rect;
        var image = Sprite?.Image ?? WhitePixel;
        var source = Sprite?.Rect ?? new RectF(0, 0, 1, 1);
        switch (Type)
        {
            // A sliced image with no sprite or no border has nothing to slice, so it falls through
            // to the plain quad, where PreserveAspect applies.
            case ImageType.Sliced when Sprite is not null && !Sprite.Border.IsZero:
                DrawSliced(renderer, image, source, Sprite.Border, rect, toWindow, color);
                break;
            case ImageType.Filled:
                DrawFilled(renderer, image, source, rect, toWindow, color);
                break;
            default:
                // Only the drawn rectangle shrinks; pointer hits still use the whole box.
                if (PreserveAspect && Sprite is not null) rect = rect.Fit(source.Size);
                renderer.DrawImage(image, source, rect, toWindow, color);
                break;
        }
    }

    private static void DrawSliced(IRenderer r, ImageData image, RectF src, SpriteBorder b, RectF dst, in Matrix3x2 m, Color c)
    {
        // Borders shrink together when the box is smaller than the two corners.
        var sx = MathF.Min(1f, dst.Width / MathF.Max(1e-3f, b.Left + b.Right));
        // The small minimum avoids dividing by zero when both borders are 0. With borders of 20
        // and 20 in a box 30 high, the scale is 0.75, so each corner takes 15 and the middle row
        // vanishes.
        var sy = MathF.Min(1f, dst.Height / MathF.Max(1e-3f, b.Top + b.Bottom));
        float l = b.Left * sx, rr = b.Right * sx, t = b.Top * sy, bb = b.Bottom * sy;
        Span<float> dx = stackalloc float[4];
        Span<float> dy = stackalloc float[4];
        Span<float> ux = stackalloc float[4];
        Span<float> uy = stackalloc float[4];
        dx[0] = dst.X; dx[1] = dst.X + l; dx[2] = dst.Right - rr; dx[3] = dst.Right;
        dy[0] = dst.Y; dy[1] = dst.Y + t; dy[2] = dst.Bottom - bb; dy[3] = dst.Bottom;
        // Source cuts use the unscaled borders, so a shrunken corner still shows all of its art.
        ux[0] = src.X; ux[1] = src.X + b.Left; ux[2] = src.Right - b.Right; ux[3] = src.Right;
        uy[0] = src.Y; uy[1] = src.Y + b.Top; uy[2] = src.Bottom - b.Bottom; uy[3] = src.Bottom;
        for (var j = 0; j < 3; j++)
            for (var i = 0; i < 3; i++)
            {
                var w = dx[i + 1] - dx[i];
                var h = dy[j + 1] - dy[j];
                if (w <= 0 || h <= 0) continue;
                r.DrawImage(image, new RectF(ux[i], uy[j], ux[i + 1] - ux[i], uy[j + 1] - uy[j]), new RectF(dx[i], dy[j], w, h), m, c);
            }
    }

    private void DrawFilled(IRenderer r, ImageData image, RectF src, RectF dst, in Matrix3x2 m, Color c)
    {
        var f = _fillAmount;
        if (f <= 0) return;
        if (FillMethod == FillMethod.Horizontal)
        {
            // Box and sprite are cut by the same fraction, so the art is revealed rather than
            // squeezed: at 0.25, a box 200 wide shows 50 units of it and a sprite 64 wide gives
            // 16.
            var w = dst.Width * f;
            var sw = src.Width * f;
            if (FillOrigin == FillOrigin.Right)
                r.DrawImage(image, new RectF(src.Right - sw, src.Y, sw, src.Height), new RectF(dst.Right - w, dst.Y, w, dst.Height), m, c);
            else
                r.DrawImage(image, new RectF(src.X, src.Y, sw, src.Height), new RectF(dst.X, dst.Y, w, dst.Height), m, c);
            return;
        }
        if (FillMethod == FillMethod.Vertical)
        {
            var h = dst.Height * f;
            var sh = src.Height * f;
            // Any origin other than Top fills from the bottom, including the default Left.
            if (FillOrigin == FillOrigin.Top)
                r.DrawImage(image, new RectF(src.X, src.Y, src.Width, sh), new RectF(dst.X, dst.Y, dst.Width, h), m, c);
            else
                r.DrawImage(image, new RectF(src.X, src.Bottom - sh, src.Width, sh), new RectF(dst.X, dst.Bottom - h, dst.Width, h), m, c);
            return;
        }
        if (f >= 1f) { r.DrawImage(image, src, dst, m, c); return; }
        var count = BuildRadialFan(src, dst, m, f);
        r.DrawTriangles(image, _fan.AsSpan(0, count), c);
    }

    /// <summary>
    /// A fan from the box centre sweeping <paramref name="amount"/> of a full turn, cut at the box edges so the
    /// sprite keeps its shape. Angles run clockwise on screen from the origin edge.
    /// </summary>
    private int BuildRadialFan(RectF src, RectF dst, in Matrix3x2 m, float amount)
    {
        // Y grows downwards, so -90 degrees points up and increasing angles turn clockwise.
        var start = FillOrigin switch { FillOrigin.Top => -90f, FillOrigin.Right => 0f, FillOrigin.Bottom => 90f, _ => 180f };
        var sweep = 360f * amount * (FillClockwise ? 1 : -1);
        var center = dst.Center;
        Span<float> angles = stackalloc float[8];
        var n = 0;
        angles[n++] = start;
        // Corner angles of the box inside the sweep, so the fan follows the box edges.
        Span<float> corners = stackalloc float[4];
        corners[0] = Deg(new Vector2(dst.Right, dst.Top) - center);
        corners[1] = Deg(new Vector2(dst.Right, dst.Bottom) - center);
        corners[2] = Deg(new Vector2(dst.Left, dst.Bottom) - center);
        corners[3] = Deg(new Vector2(dst.Left, dst.Top) - center);
        Span<float> rel = stackalloc float[4];
        for (var i = 0; i < 4; i++)
        {
            var d = FillClockwise ? corners[i] - start : start - corners[i];
            // The remainder keeps its sign in C#, so 360 is added to bring the distance from the
            // start into 0 up to 360.
            rel[i] = ((d % 360f) + 360f) % 360f;
        }
        // Corners are listed from the top right whatever the origin; sorting puts them in sweep
        // order, which the fan needs to join neighbouring angles.
        rel.Sort();
        var total = MathF.Abs(sweep);
        // Strict comparisons drop corners lying on the start or end, which would give empty
        // triangles. For a square filled clockwise from Top at 0.5, the distances are 45, 135, 225
        // and 315; the first two pass, giving angles -90, -45, 45, 90 and three triangles.
        for (var i = 0; i < 4; i++)
            if (rel[i] > 0 && rel[i] < total) angles[n++] = start + (FillClockwise ? rel[i] : -rel[i]);
        angles[n++] = start + sweep;

        var count = 0;
        for (var i = 0; i + 1 < n; i++)
        {
            var a = EdgePoint(dst, center, angles[i]);
            var b = EdgePoint(dst, center, angles[i + 1]);
            _fan[count++] = Vertex(center, src, dst, m);
            _fan[count++] = Vertex(a, src, dst, m);
            _fan[count++] = Vertex(b, src, dst, m);
        }
        return count;
    }

    private static float Deg(Vector2 v) => MathF.Atan2(v.Y, v.X) * 180f / MathF.PI;

    private static Vector2 EdgePoint(RectF box, Vector2 center, float degrees)
    {
        var rad = degrees * MathF.PI / 180f;
        var dir = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        var half = box.Size * 0.5f;
        var tx = MathF.Abs(dir.X) < 1e-6f ? float.MaxValue : half.X / MathF.Abs(dir.X);
        var ty = MathF.Abs(dir.Y) < 1e-6f ? float.MaxValue : half.Y / MathF.Abs(dir.Y);
        // The nearer of the vertical and horizontal edges is where the ray leaves the box; a ray
        // parallel to one pair gets a huge distance there, so the other pair decides.
        return center + dir * MathF.Min(tx, ty);
    }

    private static UiVertex Vertex(Vector2 local, RectF src, RectF dst, in Matrix3x2 m)
    {
        // The point's fraction across the box picks the same fraction of the source, so the sprite
        // stays in place as the fill changes.
        var t = (local - dst.Position) / dst.Size;
        return new UiVertex(Vector2.Transform(local, m), src.Position + t * src.Size);
    }

    private static ImageData MakeWhite()
    {
        var img = new ImageData(1, 1);
        img.SetPixel(0, 0, Color.White);
        return img;
    }
}
