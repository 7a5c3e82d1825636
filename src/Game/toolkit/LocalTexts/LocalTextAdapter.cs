using Trovala.Engine.Core;
using Trovala.Engine.UI;
using Trovala.Toolkit.Widgets;

namespace Trovala.Toolkit.LocalTexts;

/// <summary>
/// Writes a text to whichever label its object carries; on a rich-text label it restarts the object's curved
/// text, so a bent caption stays bent. An object without a label loses the adapter.
/// </summary>
public sealed class LocalTextAdapter : Component
{
    public Label? RichText;
    public Label? PlainText;
    public CurveText? m_WarpText;

    protected override void OnCreated()
    {
        if (RichText is null && PlainText is null) FindLabels();
        if (RichText is null && PlainText is null) World.Destroy(this);
    }

    public string Text
    {
        get => RichText?.Text ?? PlainText?.Text ?? "";
        set
        {
            if (RichText is null && PlainText is null) FindLabels();
            if (RichText is not null)
            {
                RichText.Text = value;
                m_WarpText?.StartWarpText();
            }
            else if (PlainText is not null) PlainText.Text = value;
        }
    }

    /// <summary>Best fit on, up to the label's authored size.</summary>
    public void BestFit()
    {
        var label = RichText ?? PlainText;
        if (label is null) return;
        label.MaxSize = label.FontSize;
        label.BestFit = true;
    }

    private void FindLabels()
    {
        LabelKinds.Find(Owner, out PlainText, out RichText);
        if (RichText is not null) m_WarpText = GetComponent<CurveText>();
    }
}
