using Trovala.Engine.Core;
using Trovala.Toolkit.LocalTexts;
using Trovala.Toolkit.Utilities;

namespace Trovala.Machine.Panels;

/// <summary>Writes one price into every label of its list.</summary>
public class UIBingoBallPriceDisplayer : Component
{
    public List<LocalTextAdapter> m_Price = new();

    public virtual void SetPrice(double i_Price)
    {
        var text = Utils.FormatBalance(i_Price);
        foreach (var label in m_Price) label.Text = text;
    }
}
