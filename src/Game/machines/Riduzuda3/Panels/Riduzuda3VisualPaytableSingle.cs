using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.UI;
using Trovala.Machine;
using Trovala.Machine.Paytables;
using Trovala.Rules;

namespace Trovala.Machines.Riduzuda3.Panels;

/// <summary>
/// The Riduzuda3 paytable display: the core's small card picture per paytable, its marker template (the picture's
/// bottom-left cell) left in sight and its placed markers at scale 1; it can tint its own cell images after a
/// paytable's pattern.
/// </summary>
public class Riduzuda3VisualPaytableSingle : VisualPaytableSingle
{
    public const int CentreImage = 13;

    public List<Image> m_MarkList = new();
    public Color m_NormalColor = Color.White;
    public Color m_MarkColor = new(255, 214, 64);
    public Color MarkColor = new(255, 214, 64);
    public Color InitColor = Color.White;

    protected override void OnCreated()
    {
        base.OnCreated();
        m_MarkList.Clear();
        Owner.GetComponentsInChildren(m_MarkList, true);
    }

    public override void InitializePositions()
    {
        var active = m_MarkingTemplate?.ActiveSelf ?? false;
        base.InitializePositions();
        // The reference is the bottom-left cell and the screen's y grows downwards: the card's top row is the top one.
        MirrorRows();
        m_MarkingTemplate?.SetActive(active);
    }

    public override void PostprocessMarker(Paytable paytable, int cardId, bool oneMissing, Vector2 coordinate, int number, SceneObject marker) =>
        marker.Transform.LocalScale = Vector2.One;

    /// <summary>Images 1 to n (n = the code's length) in the mark or normal tint by the code, the centre one black.</summary>
    public void SetMarkSprite(Paytable paytable)
    {
        var code = paytable.Code;
        for (var i = 0; i < code.Length && i + 1 < m_MarkList.Count; i++)
            m_MarkList[i + 1].Color = code[i] == '1' ? m_MarkColor : m_NormalColor;
        if (CentreImage < m_MarkList.Count) m_MarkList[CentreImage].Color = Color.Black;
    }

    /// <summary>One image per cell of the first paytable's code under the display, the marker template the last of them.</summary>
    public void InitMark()
    {
        if (m_PaytablesToMark.Count == 0 || m_MarkingTemplate is null) return;
        var code = m_PaytablesToMark[0].Code;
        for (var i = code.Length - 1; i >= 0; i--)
        {
            var o = i == code.Length - 1 ? m_MarkingTemplate : Copy(m_MarkingTemplate, i);
            o.SetParent(Owner);
            o.Transform.LocalPosition = Vector2.Zero;
            o.Transform.LocalScale = Vector2.One;
            if (o.GetComponent<Image>() is { } image) image.Color = code[i] == '1' ? MarkColor : InitColor;
        }
    }

    // A copy of the template's picture and size: the engine builds objects from code, not from live objects.
    private SceneObject Copy(SceneObject template, int index)
    {
        var picture = template.GetComponent<Image>();
        var image = Ui.CreateImage(Owner, "Mark " + index, picture?.Sprite);
        image.RaycastTarget = false;
        if (template.GetComponent<RectTransform>() is { } rect) image.RectTransform.SizeDelta = rect.SizeDelta;
        return image.Owner;
    }
}
