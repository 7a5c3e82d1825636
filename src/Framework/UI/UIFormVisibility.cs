using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.UI;

namespace Trovala.Framework.UI;

/// <summary>
/// Decides, just before the canvases draw, which open forms can be seen. Going down from the form drawn on top
/// (by canvas sorting order, across every group), a form whose own rect lies wholly inside the opaque box of a
/// form drawn above it is culled: its canvas is neither laid out nor drawn, while it stays open, keeps its state
/// and its logic runs. Opacity comes from the forms' own draws (an untinted opaque backdrop at full alpha), so a
/// form fading in, or a dialog over a dimmed backdrop, hides nothing. The frame a form is uncovered it draws again.
/// </summary>
internal sealed class UIFormVisibility(UIComponent ui) : IWorldSystem
{
    private readonly List<(Canvas Canvas, RectTransform? Rect)> _forms = new();
    private readonly List<(RectF Rect, int Order)> _covers = new();

    // Before the canvases draw (the canvas system renders at 1000).
    public int Order => 990;

    public void Render(World world, IRenderer renderer)
    {
        if (!ui.IsAlive) return;
        _forms.Clear();
        ui.CollectFormCanvases(_forms);
        // Top first; insertion sort keeps ties in their group order and allocates nothing.
        for (var i = 1; i < _forms.Count; i++)
        {
            var x = _forms[i];
            var j = i - 1;
            while (j >= 0 && _forms[j].Canvas.SortingOrder < x.Canvas.SortingOrder)
            {
                _forms[j + 1] = _forms[j];
                j--;
            }
            _forms[j + 1] = x;
        }
        _covers.Clear();
        foreach (var (canvas, rect) in _forms)
        {
            var order = canvas.SortingOrder;
            var covered = false;
            if (rect is not null)
            {
                var box = rect.WorldRect;
                foreach (var (cover, coverOrder) in _covers)
                    if (coverOrder > order && cover.Contains(box)) { covered = true; break; }
            }
            canvas.Culled = covered;
            if (!covered && canvas.Owner.ActiveInHierarchy && canvas.IsActiveAndEnabled && canvas.TryGetOpaqueRect(out var opaque))
                _covers.Add((opaque, order));
        }
        _forms.Clear();
    }
}
