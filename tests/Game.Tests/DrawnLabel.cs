using System.Numerics;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;
using Trovala.Engine.Text;
using Trovala.Engine.UI;

namespace Trovala.Tests;

/// <summary>
/// What a label puts on the screen, read from a render of its world: the glyphs it draws as their characters and
/// each picture drawn in its box as [coin] or [chip], in reading order (lines top to bottom, then left to right).
/// Spaces draw nothing and are left out, and so is markup, which never reaches the screen as text.
/// </summary>
internal static class DrawnLabel
{
    private static readonly (string Name, string Sprite)[] Pictures = [("[coin]", DefaultSprites.Coin), ("[chip]", DefaultSprites.Chip)];

    public static string Of(Label label)
    {
        var recorder = new Recorder();
        label.World.GetSystem<UiSystem>()!.Render(label.World, recorder);
        var items = new List<(float Y, float X, string Text)>();
        var drawn = recorder.Draws.FindIndex(d => ReferenceEquals(d.Layout, label.Layout));
        if (drawn < 0) return "";
        var (layout, m, _, _, _) = recorder.Draws[drawn];
        foreach (var g in layout!.Glyphs)
        {
            var at = Vector2.Transform(new Vector2(g.X, g.Y), m);
            items.Add((at.Y, at.X, char.ConvertFromUtf32(GlyphSet.CodepointAt(g.SetIndex))));
        }
        var baselines = items.Select(i => i.Y).Distinct().ToList();
        var box = label.RectTransform.WorldRect;
        // The label's pictures are the images it draws right after its text.
        for (var k = drawn + 1; k < recorder.Draws.Count && recorder.Draws[k].Image is { } image; k++)
        {
            var (_, _, _, source, dest) = recorder.Draws[k];
            if (!box.Contains(dest.Center)) continue;
            var name = Pictures.FirstOrDefault(p => DefaultSprites.Atlas.Get(p.Sprite) is var s && ReferenceEquals(s.Image, image) && s.Rect == source).Name;
            if (name is null) continue;
            // A picture stands on the line whose baseline crosses it, else on its own line at its foot.
            var line = baselines.Where(y => y >= dest.Top && y <= dest.Bottom + dest.Height * 0.5f).DefaultIfEmpty(dest.Bottom)
                .MinBy(y => MathF.Abs(y - dest.Center.Y));
            items.Add((line, dest.X, name));
        }
        return string.Concat(items.OrderBy(i => MathF.Round(i.Y)).ThenBy(i => i.X).Select(i => i.Text));
    }

    private sealed class Recorder : IRenderer
    {
        public readonly List<(TextLayout? Layout, Matrix3x2 Matrix, ImageData? Image, RectF Source, RectF Dest)> Draws = new();
        public int WindowWidth => 1280;
        public int WindowHeight => 720;
        public void BeginFrame(Color clear) { }
        public void EndFrame() { }
        public void DrawImage(ImageData image, RectF source, RectF dest, in Matrix3x2 toWindow, Color tint) =>
            Draws.Add((null, toWindow, image, source, dest.Transform(toWindow)));
        public void DrawTriangles(ImageData image, ReadOnlySpan<UiVertex> vertices, Color tint) => Draws.Add((null, default, null, default, default));
        public void DrawText(TextLayout layout, in Matrix3x2 toWindow, Color tint) => Draws.Add((layout, toWindow, null, default, default));
        public void FillRect(RectF windowRect, Color color) => Draws.Add((null, default, null, default, default));
        public void PushClip(RectF windowRect) { }
        public void PopClip() { }
    }
}
