using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.UI;

namespace Trovala.Shell.Forms;

/// <summary>
/// Centres the shown children of a row side by side (a dialog's buttons, whose number depends on its mode), in
/// child order with <see cref="Spacing"/> between them. It lays out again whenever the set of shown children
/// changes.
/// </summary>
public sealed class ButtonRowLayout : Component
{
    private int m_LastSignature = -1;

    public float Spacing { get; set; } = 28f;

    protected override void OnActivated() => Arrange();

    protected override void OnTick(float deltaTime)
    {
        if (Signature() != m_LastSignature) Arrange();
    }

    public void Arrange()
    {
        m_LastSignature = Signature();
        var children = Transform.Children;
        var total = 0f;
        var shown = 0;
        foreach (var child in children)
        {
            if (!child.Owner.ActiveSelf || child.Owner.GetComponent<RectTransform>() is not { } r) continue;
            total += r.SizeDelta.X;
            shown++;
        }
        if (shown == 0) return;
        total += Spacing * (shown - 1);
        var x = -total * 0.5f;
        foreach (var child in children)
        {
            if (!child.Owner.ActiveSelf || child.Owner.GetComponent<RectTransform>() is not { } r) continue;
            r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 0.5f);
            r.Pivot = new Vector2(0.5f, 0.5f);
            r.AnchoredPosition = new Vector2(x + r.SizeDelta.X * 0.5f, 0f);
            x += r.SizeDelta.X + Spacing;
        }
    }

    private int Signature()
    {
        var bits = 0;
        var children = Transform.Children;
        for (var i = 0; i < children.Count && i < 30; i++)
            if (children[i].Owner.ActiveSelf) bits |= 1 << i;
        return bits;
    }
}
