/*
 * Checks CurveText, which bends a label along an arch by moving and turning its glyphs. Caption
 * builds a label with the curve and a text adapter. With onCommand false the curve starts by
 * itself and keeps watching; otherwise it waits for a text set through the adapter or for
 * StartWarpText. GlyphLifts gives the height per character, and BendCount shows how often the bend
 * was computed.
 */
using Trovala.Engine.UI;
using Trovala.Toolkit.LocalTexts;
using Trovala.Toolkit.Widgets;

namespace Trovala.Tests.Toolkit;

[Collection(ProcessSingletons.Name)]
public sealed class CurveTextTests : IDisposable
{
    private readonly ToolkitWorld _t = new();

    public void Dispose() => _t.Dispose();

    private (Label Label, CurveText Curve, LocalTextAdapter Adapter) Caption(string text, bool onCommand = true)
    {
        var label = Ui.CreateLabel(_t.Canvas(), "Caption", text, 40);
        label.RectTransform.Place(new(0.5f, 0.5f), default, new(1200, 120));
        // Keeps long captions on one line, as the 41-character case needs.
        label.Wrap = false;
        var curve = label.Owner.AddComponent<CurveText>(c => c.m_WarpTextOnCommand = onCommand);
        var adapter = label.Owner.AddComponent<LocalTextAdapter>();
        return (label, curve, adapter);
    }

    [Fact]
    public void The_default_arch_lifts_the_middle_character_by_74_375_and_the_edges_by_about_35()
    {
        var (label, curve, _) = Caption("MMMMM", onCommand: false);
        _t.Frames();
        Assert.True(curve.IsWarping);
        Assert.Equal(74.375f, curve.GlyphLifts[2], 2);
        Assert.Equal(label.Layout.GlyphCount, label.GlyphTransforms!.Length);
        // At the top of the arch the glyph stays level and moves straight up (the layout is y-down).
        var m = label.GlyphTransforms[2];
        Assert.Equal(1f, m.M11, 3);
        Assert.Equal(-74.375f, m.M32, 1);
        // On the rising side it leans back (turned counter-clockwise on screen).
        Assert.True(label.GlyphTransforms[0].M12 < 0);

        var (_, wide, adapter) = Caption("");
        adapter.Text = new string('M', 41);
        // With 41 characters the outer glyphs sit much nearer the ends of the arch than with five,
        // so their lift approaches the edge height. Index 20 is the exact middle.
        Assert.InRange(wide.GlyphLifts[0], 35f, 38f);
        Assert.InRange(wide.GlyphLifts[^1], 35f, 38f);
        Assert.Equal(74.375f, wide.GlyphLifts[20], 2);
    }

    [Fact]
    public void Restarting_the_bend_keeps_the_scale_and_a_single_routine()
    {
        var (label, curve, adapter) = Caption("MMMMM");
        _t.Frames();
        Assert.False(curve.IsWarping);
        // Repeated starts must not multiply the scale: it stays 3.5 and the middle lift stays
        // 74.375.
        for (var i = 0; i < 3; i++) adapter.Text = "MMMMM";
        Assert.Equal(3.5f, curve.CurveScale);
        Assert.Equal(74.375f, curve.GlyphLifts[2], 2);

        var bends = curve.BendCount;
        label.Text = "MMMMMMM";
        _t.Seconds(0.3);
        // One text change causes exactly one new bend; leftover routines from the restarts would
        // each add their own.
        Assert.Equal(bends + 1, curve.BendCount);
        Assert.Equal(74.375f, curve.GlyphLifts[3], 2);

        curve.CurveScale = 1f;
        _t.Seconds(0.1);
        Assert.Equal(bends + 2, curve.BendCount);
        // The lift is proportional to the scale: 74.375 / 3.5 = 21.25 at scale 1.
        Assert.Equal(21.25f, curve.GlyphLifts[3], 2);
    }

    [Fact]
    public void A_bend_asked_for_while_the_object_is_hidden_starts_when_it_shows()
    {
        var (label, curve, _) = Caption("MMM");
        label.Owner.SetActive(false);
        // The request made while hidden is kept. Activation starts the routine and bends the text
        // at once, before any frame runs.
        curve.StartWarpText();
        Assert.False(curve.IsWarping);
        label.Owner.SetActive(true);
        Assert.True(curve.IsWarping);
        Assert.Equal(74.375f, curve.GlyphLifts[1], 2);
    }
}
