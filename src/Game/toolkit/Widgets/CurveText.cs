using System.Collections;
using System.Numerics;
using Trovala.Engine.Animation;
using Trovala.Engine.Core;
using Trovala.Engine.Text;
using Trovala.Engine.UI;

namespace Trovala.Toolkit.Widgets;

/// <summary>
/// Bends its object's label along <see cref="VertexCurve"/>, character by character: each glyph is lifted by the
/// curve's value over the text's width (times <see cref="CurveScale"/> and ten text units) and turned along the
/// curve's slope. A routine keeps it bent while the text changes, checking every 0.05 s.
/// </summary>
public sealed class CurveText : Component
{
    /// <summary>Text units per curve unit at scale 1.</summary>
    public const float UnitsPerCurveUnit = 10f;

    public const float RefreshSeconds = 0.05f;

    public Label? m_TextComponent;

    /// <summary>Vertical offset over the text's width (0 left edge, 1 right edge); by default an arch peaking at 2.125.</summary>
    public KeyframeCurve VertexCurve = DefaultCurve();

    public float CurveScale = 3.5f;

    /// <summary>Off, the bending starts by itself on the first frame; on, it waits for <see cref="StartWarpText"/>.</summary>
    public bool m_WarpTextOnCommand = true;

    public float AngleMultiplier = 1f;
    public float SpeedMultiplier = 1f;

    private Routine? m_Warp;
    private bool m_StartWhenActive;
    private Matrix3x2[] m_Matrices = [];
    private float[] m_Lifts = [];

    public static KeyframeCurve DefaultCurve() =>
        new(CurveInterpolation.Smooth, new CurveKey(0f, 1f, 4.5f, 4.5f), new CurveKey(1f, 1f, -4.5f, -4.5f));

    public static KeyframeCurve CopyAnimationCurve(KeyframeCurve curve) =>
        new(curve.Interpolation, curve.Keys.ToArray());

    /// <summary>How far each glyph was lifted by the last bending, in text units (upwards).</summary>
    public IReadOnlyList<float> GlyphLifts => m_Lifts;

    /// <summary>How many times the text has been bent (each change of text, scale or curve bends it once).</summary>
    public int BendCount { get; private set; }

    /// <summary>Whether the bending routine is running.</summary>
    public bool IsWarping => m_Warp is { IsRunning: true };

    protected override void OnCreated() => m_TextComponent ??= GetComponent<Label>();

    protected override void OnFirstFrame()
    {
        if (!m_WarpTextOnCommand) StartWarpText();
    }

    protected override void OnActivated()
    {
        if (!m_StartWhenActive) return;
        m_StartWhenActive = false;
        StartWarpText();
    }

    /// <summary>(Re)starts the bending: one routine at a time, the scale taken as it is now.</summary>
    public void StartWarpText()
    {
        if (!IsActiveAndEnabled)
        {
            m_StartWhenActive = true;
            return;
        }
        StopRoutine(m_Warp);
        m_Warp = StartRoutine(Warp());
    }

    private IEnumerator Warp()
    {
        var label = m_TextComponent;
        if (label is null) yield break;
        var force = true;
        var layoutSeen = -1;
        var scaleSeen = float.NaN;
        KeyframeCurve? curveSeen = null;
        while (true)
        {
            var layout = label.Layout;
            // The scene's scale stays as set: the routine works on its own scaled copy.
            var scale = CurveScale * UnitsPerCurveUnit;
            if (!force && layout.Version == layoutSeen && scale == scaleSeen && SameKeys(VertexCurve, curveSeen))
            {
                yield return null;
                continue;
            }
            force = false;
            layoutSeen = layout.Version;
            scaleSeen = scale;
            curveSeen = CopyAnimationCurve(VertexCurve);
            if (layout.GlyphCount == 0)
            {
                label.GlyphTransforms = null;
                yield return null;
                continue;
            }
            Bend(layout, curveSeen, scale);
            label.GlyphTransforms = m_Matrices;
            yield return Wait.Seconds(RefreshSeconds);
        }
    }

    private void Bend(TextLayout layout, KeyframeCurve curve, float scale)
    {
        var glyphs = layout.Glyphs;
        var family = layout.Family!;
        if (m_Matrices.Length != glyphs.Length)
        {
            m_Matrices = new Matrix3x2[glyphs.Length];
            m_Lifts = new float[glyphs.Length];
        }
        float minX = float.MaxValue, maxX = float.MinValue;
        for (var i = 0; i < glyphs.Length; i++)
        {
            minX = MathF.Min(minX, glyphs[i].X);
            maxX = MathF.Max(maxX, glyphs[i].X + Advance(family, glyphs[i]));
        }
        var width = maxX - minX;
        for (var i = 0; i < glyphs.Length; i++)
        {
            ref readonly var g = ref glyphs[i];
            // The glyph's reference point: the middle of its box on its baseline.
            var offset = new Vector2(g.X + Advance(family, g) * 0.5f, g.Y);
            var x0 = width > 0 ? (offset.X - minX) / width : 0.5f;
            var x1 = x0 + 0.0001f;
            var y0 = curve.Evaluate(x0) * scale;
            var y1 = curve.Evaluate(x1) * scale;
            var tangent = new Vector2(x1 * width + minX - offset.X, y1 - y0);
            var length = tangent.Length();
            var direction = length > 0.00001f ? tangent / length : Vector2.Zero;
            var angle = MathF.Acos(Math.Clamp(direction.X, -1f, 1f)) * 57.29578f;
            if (tangent.Y <= 0) angle = 360f - angle;
            // The curve's values point up and its angles turn counter-clockwise; the layout is y-down.
            m_Matrices[i] = Matrix3x2.CreateTranslation(-offset)
                            * Matrix3x2.CreateRotation(-angle * 0.017453292f)
                            * Matrix3x2.CreateTranslation(0, -y0)
                            * Matrix3x2.CreateTranslation(offset);
            m_Lifts[i] = y0;
        }
        BendCount++;
    }

    private static float Advance(FontFamily family, in TextGlyph g)
    {
        var face = family.Face(g.Bold);
        return face.Advance(g.SetIndex) * g.Size / face.UnitsPerEm;
    }

    private static bool SameKeys(KeyframeCurve a, KeyframeCurve? b)
    {
        if (b is null || a.Keys.Count != b.Keys.Count || a.Interpolation != b.Interpolation) return false;
        for (var i = 0; i < a.Keys.Count; i++)
            if (a.Keys[i] != b.Keys[i]) return false;
        return true;
    }
}
