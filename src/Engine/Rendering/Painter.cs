/*
 * Blends shapes into an image's RGBA bytes, one pixel at a time. Each public shape method reduces
 * its arguments to a small distance struct and a bounding box, and Fill turns the distance into
 * coverage, asks the Paint for a colour and composites it over what is there. Later shapes
 * therefore land on top of earlier ones. BleedEdges belongs after the last shape, since it works
 * outward from the pixels painted so far. Painting leaves the image's Version alone, so an image
 * already uploaded needs MarkChanged afterwards.
 */
using System.Numerics;

namespace Trovala.Engine.Rendering;

/// <summary>
/// Paints anti-aliased shapes into an <see cref="ImageData"/> on the CPU. Each shape is a signed distance in
/// pixels; a pixel's coverage is how far its centre lies inside the edge, which gives smooth edges without
/// supersampling. Sprites are painted once and then drawn as textures, so speed here matters little.
/// </summary>
public sealed class Painter
{
    public Painter(ImageData target) => Target = target;

    public ImageData Target { get; }

    /// <summary>
    /// Overwrites instead of blending, so a transparent colour erases, whereas Fill skips it.
    /// </summary>
    public void Clear(Color c)
    {
        var px = Target.Rgba;
        for (var i = 0; i < px.Length; i += 4) { px[i] = c.R; px[i + 1] = c.G; px[i + 2] = c.B; px[i + 3] = c.A; }
    }

    public void FillRect(RectF r, in Paint paint) => FillRoundRect(r, 0, paint);

    public void FillCircle(Vector2 center, float radius, in Paint paint) =>
        Fill(new Circle(center, radius), new RectF(center.X - radius, center.Y - radius, radius * 2, radius * 2), paint);

    /// <summary>
    /// The stroke is centred on the radius: radius 10 and width 4 give a ring from 8 to 12.
    /// </summary>
    public void StrokeCircle(Vector2 center, float radius, float width, in Paint paint) =>
        FillRing(center, radius + width * 0.5f, radius - width * 0.5f, paint);

    public void FillRing(Vector2 center, float outer, float inner, in Paint paint) =>
        Fill(new Ring(center, outer, inner), new RectF(center.X - outer, center.Y - outer, outer * 2, outer * 2), paint);

    public void FillEllipse(Vector2 center, Vector2 radii, in Paint paint) =>
        Fill(new Ellipse(center, radii), new RectF(center.X - radii.X, center.Y - radii.Y, radii.X * 2, radii.Y * 2), paint);

    public void FillRoundRect(RectF r, float radius, in Paint paint) =>
        Fill(new RoundRect(r, radius), r, paint);

    public void StrokeRoundRect(RectF r, float radius, float width, in Paint paint)
    {
        var half = width * 0.5f;
        var outer = new RectF(r.X - half, r.Y - half, r.Width + width, r.Height + width);
        Fill(new RoundRectStroke(r, radius, half), outer, paint);
    }

    /// <summary>A star of <paramref name="points"/> tips; rotation 0 puts a tip straight up.</summary>
    public void FillStar(Vector2 center, float outer, float inner, int points, float rotationDegrees, in Paint paint)
    {
        Span<Vector2> poly = stackalloc Vector2[points * 2];
        for (var i = 0; i < points * 2; i++)
        {
            // Rows run downwards, so -90 degrees points up. Tips and notches alternate every 180 /
            // points degrees; with five points, tips sit at even steps of 36.
            var a = (rotationDegrees - 90f + i * 180f / points) * MathF.PI / 180f;
            var rr = i % 2 == 0 ? outer : inner;
            poly[i] = center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rr;
        }
        FillPolygon(poly, paint);
    }

    /// <summary>Fills a simple (non self-intersecting) polygon.</summary>
    public void FillPolygon(ReadOnlySpan<Vector2> points, in Paint paint)
    {
        if (points.Length < 3) return;
        var min = points[0];
        var max = points[0];
        foreach (var p in points) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        // The shape struct keeps its points in a field, which a span cannot be, hence the array.
        var copy = points.ToArray();
        Fill(new Polygon(copy), RectF.FromMinMax(min, max), paint);
    }

    /// <summary>
    /// Gives fully transparent pixels the colour of their painted neighbours, so bilinear filtering at shape
    /// edges fades to the shape's colour instead of to black.
    /// </summary>
    public void BleedEdges(int passes = 4)
    {
        int w = Target.Width, h = Target.Height;
        var px = Target.Rgba;
        var done = new bool[w * h];
        for (var i = 0; i < w * h; i++) done[i] = px[i * 4 + 3] > 0;
        // Pixels coloured in this pass are marked done only after it ends. Each pass thus grows
        // the border by one pixel, independent of scan order.
        var next = new List<int>();
        for (var pass = 0; pass < passes; pass++)
        {
            next.Clear();
            for (var y = 0; y < h; y++)
                for (var x = 0; x < w; x++)
                {
                    var i = y * w + x;
                    if (done[i]) continue;
                    int r = 0, g = 0, b = 0, n = 0;
                    for (var dy = -1; dy <= 1; dy++)
                        for (var dx = -1; dx <= 1; dx++)
                        {
                            int nx = x + dx, ny = y + dy;
                            // Casting to uint turns -1 into a huge number, so one comparison
                            // rejects both sides of the image.
                            if ((uint)nx >= (uint)w || (uint)ny >= (uint)h) continue;
                            var j = ny * w + nx;
                            if (!done[j]) continue;
                            r += px[j * 4]; g += px[j * 4 + 1]; b += px[j * 4 + 2]; n++;
                        }
                    if (n == 0) continue;
                    // Only the colour is written; alpha stays 0 and the pixel remains invisible.
                    px[i * 4] = (byte)(r / n); px[i * 4 + 1] = (byte)(g / n); px[i * 4 + 2] = (byte)(b / n);
                    next.Add(i);
                }
            if (next.Count == 0) break;
            foreach (var i in next) done[i] = true;
        }
    }

    /// <summary>
    /// TShape is a struct type parameter, so Distance is called without boxing the shape for each
    /// pixel.
    /// </summary>
    private void Fill<TShape>(TShape shape, RectF bounds, in Paint paint) where TShape : struct, IShape
    {
        int w = Target.Width, h = Target.Height;
        // The box is widened by a pixel because coverage reaches half a pixel past the edge, then
        // cut to the image. A shape wholly outside leaves an empty range.
        var x0 = Math.Max(0, (int)MathF.Floor(bounds.Left) - 1);
        var y0 = Math.Max(0, (int)MathF.Floor(bounds.Top) - 1);
        var x1 = Math.Min(w - 1, (int)MathF.Ceiling(bounds.Right) + 1);
        var y1 = Math.Min(h - 1, (int)MathF.Ceiling(bounds.Bottom) + 1);
        var px = Target.Rgba;
        for (var y = y0; y <= y1; y++)
            for (var x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                // The distance is negative inside: -0.5 or less covers fully, 0 on the edge gives
                // half, and 0.5 or more gives nothing.
                var coverage = Math.Clamp(0.5f - shape.Distance(p), 0f, 1f);
                if (coverage <= 0) continue;
                var src = paint.At(p);
                var sa = src.W * coverage;
                if (sa <= 0) continue;
                var i = (y * w + x) * 4;
                var da = px[i + 3] / 255f;
                // Source-over with straight alpha: colours are weighted by alpha, then divided by
                // the resulting alpha. Half-covered white over opaque black gives oa 1 and k 0.5,
                // so mid grey. Since sa is above 0 here, oa is too.
                var oa = sa + da * (1 - sa);
                var k = da * (1 - sa);
                px[i] = ToByte((src.X * sa + px[i] / 255f * k) / oa);
                px[i + 1] = ToByte((src.Y * sa + px[i + 1] / 255f * k) / oa);
                px[i + 2] = ToByte((src.Z * sa + px[i + 2] / 255f * k) / oa);
                px[i + 3] = ToByte(oa);
            }
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private interface IShape
    {
        float Distance(Vector2 p);
    }

    private readonly record struct Circle(Vector2 C, float R) : IShape
    {
        public float Distance(Vector2 p) => Vector2.Distance(p, C) - R;
    }

    private readonly record struct Ring(Vector2 C, float Outer, float Inner) : IShape
    {
        public float Distance(Vector2 p)
        {
            var d = Vector2.Distance(p, C);
            // The larger value wins, so a point must be within both limits. For outer 10 and inner
            // 6, d = 8 gives -2 (inside) and d = 3 gives 3 (in the hole).
            return MathF.Max(d - Outer, Inner - d);
        }
    }

    private readonly record struct Ellipse(Vector2 C, Vector2 R) : IShape
    {
        // Scaled-circle distance: exact enough for highlights, which is all ellipses paint here.
        public float Distance(Vector2 p)
        {
            var q = (p - C) / R;
            var len = q.Length();
            return (len - 1f) * MathF.Min(R.X, R.Y);
        }
    }

    private readonly record struct RoundRect(RectF Rect, float Radius) : IShape
    {
        public float Distance(Vector2 p)
        {
            var half = Rect.Size * 0.5f;
            // The radius is capped at half the shorter side, so an oversized one yields a pill
            // shape.
            var r = MathF.Min(Radius, MathF.Min(half.X, half.Y));
            // Abs folds the four corners into one. Outside, the length of the positive part of q
            // counts; inside, the nearer side does: the centre of a 20x10 box with radius 0 gives
            // -5.
            var q = Vector2.Abs(p - Rect.Center) - half + new Vector2(r);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - r;
        }
    }

    private readonly record struct RoundRectStroke(RectF Rect, float Radius, float Half) : IShape
    {
        /// <summary>
        /// Abs makes the outline the zero line, so points within Half of it on either side count as
        /// inside.
        /// </summary>
        public float Distance(Vector2 p) => MathF.Abs(new RoundRect(Rect, Radius).Distance(p)) - Half;
    }

    private readonly record struct Polygon(Vector2[] Points) : IShape
    {
        public float Distance(Vector2 p)
        {
            var pts = Points;
            var d = Vector2.DistanceSquared(p, pts[0]);
            var sign = 1f;
            // j trails i, so the first step handles the edge that closes the polygon.
            for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i, i++)
            {
                var e = pts[j] - pts[i];
                var wv = p - pts[i];
                // Clamping the projection to 0..1 picks the nearest point on the segment, not on
                // its endless line.
                var b = wv - e * Math.Clamp(Vector2.Dot(wv, e) / Vector2.Dot(e, e), 0f, 1f);
                d = MathF.Min(d, b.LengthSquared());
                var c1 = p.Y >= pts[i].Y;
                var c2 = p.Y < pts[j].Y;
                var c3 = e.X * wv.Y > e.Y * wv.X;
                // Each edge crossed by a horizontal ray from p flips the sign, so an odd count
                // ends negative, meaning inside. Testing >= at one end and < at the other keeps a
                // vertex level with p from counting twice.
                if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) sign = -sign;
            }
            return sign * MathF.Sqrt(d);
        }
    }
}
