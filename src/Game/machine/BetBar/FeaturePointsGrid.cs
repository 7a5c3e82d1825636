using Trovala.Engine.Core;
using Trovala.Engine.UI;

namespace Trovala.Machine.BetBar;

/// <summary>
/// Lays the shown feature points out in one row from the right edge of the bar, first child right-most: a right
/// padding, then a point every width + spacing. Its box is the slider's, so a point's centre sits where the
/// slider's value for it is.
/// </summary>
public sealed class FeaturePointsGrid : Component
{
    public float RightPadding;
    public float Spacing;
    public float CellWidth = 100;

    private readonly List<RectTransform> _shown = new();

    protected override void OnTick(float deltaTime) => Arrange();

    public void Arrange()
    {
        if (GetComponent<RectTransform>() is not { } box) return;
        var width = box.Rect.Width;
        _shown.Clear();
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].Owner.ActiveSelf && children[i].Owner.GetComponent<RectTransform>() is { } r) _shown.Add(r);
        for (var k = 0; k < _shown.Count; k++)
        {
            var r = _shown[k];
            var x = width - RightPadding - CellWidth / 2 - k * (CellWidth + Spacing);
            if (r.AnchoredPosition.X != x || r.AnchorMin.X != 0) 
            {
                r.AnchorMin = new System.Numerics.Vector2(0, 0.5f);
                r.AnchorMax = new System.Numerics.Vector2(0, 0.5f);
                r.Pivot = new System.Numerics.Vector2(0.5f, 0.5f);
                r.AnchoredPosition = new System.Numerics.Vector2(x, 0);
            }
        }
    }
}
