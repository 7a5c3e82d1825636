/*
 * Checks that StaticLayer draws its subtree into a cached layer, shows that layer while nothing
 * changes, and draws it again when something inside does. Build makes a scene with a layer on
 * Panel and one live image outside it. Frame runs a single frame and returns what the layer and
 * the null renderer counted in it, and the tests compare those tuples. The steady result is (0, 1,
 * 0, 1): no new layer drawing, the live image, no glyphs, one layer shown. Apply makes the changes
 * named in Changes, one per test run.
 */
using System.Numerics;
using Trovala.Engine.Hosts;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;
using Trovala.Engine.UI;
using static Trovala.Engine.Tests.UI.UiFixture;

namespace Trovala.Engine.Tests.UI;

/// <summary>A static subtree drawn from its cached layer, drawn again only in a frame where it changed.</summary>
public class StaticLayerTests
{
    /// <summary>
    /// Holds the parts the tests change or measure. Pixels is the image behind the swatch's sprite,
    /// kept so that a test can alter it without touching any widget.
    /// </summary>
    private sealed class Scene
    {
        public required HeadlessHost Host;
        public required StaticLayer Layer;
        public required Image Panel;
        public required Image Icon;
        public required Label Text;
        public required Image Hidden;
        public required Image Live;
        public required ImageData Pixels;
        public NullRenderer Renderer => (NullRenderer)Host.Renderer!;
    }

    private static Scene Build()
    {
        var host = NewHost();
        var canvas = host.Canvas();
        var panel = Box(canvas.Owner, "Panel", 100, 100, 400, 300);
        var layer = panel.Owner.AddComponent<StaticLayer>();
        var icon = Box(panel.Owner, "Icon", 20, 20, 64, 64);
        icon.Sprite = DefaultSprites.Atlas.Get(DefaultSprites.BallName(0));
        var text = Ui.CreateLabel(panel.Owner, "Text", "Dedize", 24);
        text.RectTransform.PlaceTopLeft(new Vector2(100, 20), new Vector2(200, 40));
        // Inactive from the start, so that switching it on later is a change to something the
        // cached layer has never contained.
        var hidden = Box(panel.Owner, "Hidden", 20, 120, 40, 40);
        hidden.Owner.SetActive(false);
        var pixels = new ImageData(4, 4);
        var swatch = Box(panel.Owner, "Swatch", 300, 200, 40, 40);
        swatch.Sprite = Sprite.FromImage("swatch", pixels);
        // Outside the layer: drawn every frame as ever.
        var live = Box(canvas.Owner, "Live", 600, 100, 50, 50);
        // These frames let the layer be drawn and cached before any test counts. Renders is 1
        // afterwards, which the first test relies on.
        host.RunFrames(2);
        return new Scene { Host = host, Layer = layer, Panel = panel, Icon = icon, Text = text, Hidden = hidden, Live = live, Pixels = pixels };
    }

    /// <summary>Runs one frame and returns (layer drawn again, image draws, glyph draws, layers shown).</summary>
    private static (int Renders, int Images, int Glyphs, int Layers) Frame(Scene s)
    {
        // Renders keeps counting over the layer's life, so the frame's share is a difference,
        // while the renderer's counts are reset just before the frame.
        var before = s.Layer.Renders;
        s.Renderer.ResetCounts();
        s.Host.RunFrame();
        return (s.Layer.Renders - before, s.Renderer.ImageDraws, s.Renderer.GlyphDraws, s.Renderer.LayerDraws);
    }

    [Fact]
    public void A_steady_layer_is_shown_from_its_cache_and_only_the_parts_outside_it_are_drawn()
    {
        var s = Build();
        using var _ = s.Host;
        Assert.Equal(1, s.Layer.Renders);
        var steady = Frame(s);
        Assert.Equal((0, 1, 0, 1), steady);
        Assert.Equal((0, 1, 0, 1), Frame(s));
    }

    /// <summary>
    /// Each name must have a case in Apply, which throws on one it does not know, so a new kind of
    /// change needs an entry in both places.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "move", "rotate", "scale", "resize", "colour", "alpha", "state tint", "text", "font size",
        "switch off", "switch on", "sprite", "image pixels", "fill", "sibling order", "new child", "destroy child",
        "group alpha inside",
    };

    private static void Apply(Scene s, string change)
    {
        switch (change)
        {
            case "move": s.Icon.Transform.LocalPosition += new Vector2(3, 0); break;
            case "rotate": s.Icon.Transform.LocalRotation = 15f; break;
            case "scale": s.Icon.Transform.LocalScale = new Vector2(1.5f, 1.5f); break;
            case "resize": s.Icon.RectTransform.SizeDelta += new Vector2(10, 0); break;
            case "colour": s.Icon.Color = new Color(200, 20, 20); break;
            // Panel is the object that carries the layer, so this covers a change on the layer's
            // own root and not only on a child.
            case "alpha": s.Panel.Alpha = 0.5f; break;
            case "state tint": s.Icon.StateTint = new Color(220, 220, 220); break;
            case "text": s.Text.Text = "Rure"; break;
            case "font size": s.Text.FontSize = 30; break;
            case "switch off": s.Icon.Owner.SetActive(false); break;
            case "switch on": s.Hidden.Owner.SetActive(true); break;
            case "sprite": s.Icon.Sprite = DefaultSprites.Atlas.Get(DefaultSprites.BallName(3)); break;
            // No property of a widget changes here, only the content of the image that the
            // swatch's sprite draws from.
            case "image pixels": s.Pixels.SetPixel(1, 1, Color.White); s.Pixels.MarkChanged(); break;
            case "fill": s.Icon.Type = ImageType.Filled; s.Icon.FillAmount = 0.5f; break;
            // Icon starts as the first of four children, so index 3 puts it last and changes only
            // the drawing order.
            case "sibling order": s.Icon.Owner.Transform.SetSiblingIndex(3); break;
            case "new child": Box(s.Panel.Owner, "New", 200, 200, 20, 20); break;
            case "destroy child": s.Icon.Owner.Destroy(); break;
            case "group alpha inside": s.Icon.Owner.AddComponent<CanvasGroup>().Alpha = 0.4f; break;
            default: throw new ArgumentOutOfRangeException(nameof(change), change, null);
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void Each_kind_of_change_inside_draws_the_layer_again_once_and_then_it_is_steady(string change)
    {
        var s = Build();
        using var _ = s.Host;
        Apply(s, change);
        var changed = Frame(s);
        Assert.True(changed.Renders == 1, $"after '{change}' the layer was drawn again {changed.Renders} times");
        // One image draw would be the live image alone. More than one shows that the layer's own
        // images were drawn again, not merely that Renders went up.
        Assert.True(changed.Images > 1, $"after '{change}' the layer's draws were not made again ({changed.Images} image draws)");
        Assert.Equal((0, 1, 0, 1), Frame(s));
    }

    /// <summary>
    /// Redrawing a texture each frame and then showing it costs more than drawing the parts
    /// directly, so a layer that keeps changing stops using its cache. The change is made before
    /// each of the five frames, so none of them finds the layer still.
    /// </summary>
    [Fact]
    public void A_layer_changing_frame_after_frame_is_drawn_directly_until_it_holds_still_and_is_then_cached_again()
    {
        var s = Build();
        using var _ = s.Host;
        var frames = new List<(int Renders, int Images, int Glyphs, int Layers)>();
        for (var i = 0; i < 5; i++)
        {
            s.Icon.Transform.LocalPosition += new Vector2(2, 0);
            frames.Add(Frame(s));
        }
        // Two frames through the texture, then straight draws (the layer's three images and its text, the live image).
        Assert.Equal([1, 1, 0, 0, 0], frames.Select(f => f.Renders));
        Assert.Equal([1, 1, 0, 0, 0], frames.Select(f => f.Layers));
        Assert.All(frames.Skip(2), f => Assert.True(f.Images == 4 && f.Glyphs > 0, $"not drawn directly: {f}"));
        // Still again: the texture is brought up to date once, then shown as it is.
        Assert.Equal(1, Frame(s).Renders);
        Assert.Equal((0, 1, 0, 1), Frame(s));
    }

    [Fact]
    public void A_change_outside_the_layer_leaves_its_cache_alone()
    {
        var s = Build();
        using var _ = s.Host;
        s.Live.Transform.LocalPosition += new Vector2(5, 5);
        s.Live.Color = new Color(10, 200, 10);
        Assert.Equal((0, 1, 0, 1), Frame(s));
    }

    [Fact]
    public void The_cache_goes_with_the_layer_and_switched_off_the_subtree_is_drawn_directly()
    {
        var s = Build();
        using var _ = s.Host;
        // Four images are the panel, the icon, the swatch and the live one. Turning the layer back
        // on must draw it anew, because the subtree went uncached in between.
        s.Layer.Enabled = false;
        var direct = Frame(s);
        Assert.Equal(0, direct.Layers);
        Assert.True(direct.Images >= 4 && direct.Glyphs > 0, $"the subtree was not drawn directly: {direct}");
        s.Layer.Enabled = true;
        Assert.Equal(1, Frame(s).Renders);

        s.Panel.Owner.Destroy();
        s.Host.RunFrame();
        Assert.False(s.Layer.IsAlive);
        // With the panel destroyed only the live image is left, and no layer may be shown from a
        // cache whose owner is gone.
        Assert.Equal((0, 1, 0, 0), Frame(s));
    }

    [Fact]
    public void With_static_layers_off_the_host_draws_everything_every_frame()
    {
        // Built by hand because NewHost does not offer the StaticLayers option. The component is
        // still added below but must stay idle: two image draws, no layer shown and Renders at 0.
        using var host = new HeadlessHost(new HostOptions { DataFolder = TempFolder.NewPath(), StaticLayers = false });
        var canvas = host.Canvas();
        var panel = Box(canvas.Owner, "Panel", 0, 0, 100, 100);
        var layer = panel.Owner.AddComponent<StaticLayer>();
        Box(panel.Owner, "Child", 10, 10, 20, 20);
        host.RunFrames(3);
        var renderer = (NullRenderer)host.Renderer!;
        renderer.ResetCounts();
        host.RunFrame();
        Assert.Equal((2, 0, 0), (renderer.ImageDraws, renderer.LayerDraws, layer.Renders));
    }
}
