using System.Globalization;
using Trovala.Engine.UI;
using Trovala.Machine;

namespace Trovala.Machines.Riduzuda3.Cards;

/// <summary>A cell that writes its number with leading zeros to its minimum length, and nothing for 0 or less.</summary>
public class Riduzuda3BingoCardNumber : BingoCardNumber
{
    public override void setNumber(int num)
    {
        number = num;
        m_LabelNumber ??= Owner.Find(TextName)?.GetComponent<Label>();
        if (m_LabelNumber is null) return;
        m_LabelNumber.Text = num <= 0 ? "" : num.ToString("D" + Math.Max(0, m_MinNumberLength).ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
    }
}
