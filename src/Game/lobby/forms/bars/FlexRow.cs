using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.UI;

namespace Trovala.Lobby.Forms.Bars;

/// <summary>
/// Lays its shown children out left to right over its whole box, each as wide as its <see cref="LayoutElement"/>'s
/// share of the total (a child without one counts 1); it lays out again whenever a share or the box changes, so a
/// tween of a share widens one child while the others give way.
/// </summary>
public sealed class FlexRow : Component
{
    public float Spacing { get; set; }

    private float m_LastSignature = -1;

    protected override void OnActivated() => Arrange();

    protected override void OnTick(float deltaTime)
    {
        if (Signature() != m_LastSignature) Arrange();
    }

    private float Signature()
    {
        var sum = Owner.GetComponent<RectTransform>()!.Size.X * 7919f;
        var i = 1;
        foreach (var child in Transform.Children)
        {
            if (!child.Owner.ActiveSelf) continue;
            sum += (child.Owner.GetComponent<LayoutElement>()?.FlexibleWidth ?? 1f) * i++;
        }
        return sum;
    }

    public void Arrange()
    {
        m_LastSignature = Signature();
        var box = Owner.GetComponent<RectTransform>()!.Size;
        var shown = new List<(RectTransform Rect, float Share)>();
        foreach (var child in Transform.Children)
            if (child.Owner.ActiveSelf && child.Owner.GetComponent<RectTransform>() is { } r)
                shown.Add((r, Math.Max(0f, child.Owner.GetComponent<LayoutElement>()?.FlexibleWidth ?? 1f)));
        var total = shown.Sum(s => s.Share);
        if (shown.Count == 0 || total <= 0) return;
        var free = box.X - Spacing * (shown.Count - 1);
        var x = 0f;
        foreach (var (rect, share) in shown)
        {
            var width = free * share / total;
            rect.Set(Vector2.Zero, new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(x, 0), new Vector2(width, 0));
            x += width + Spacing;
        }
    }
}
