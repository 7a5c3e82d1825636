/*
 * Writes one reward's amount into its label with thousands separators; the icon is left as it is
 * already set up.
 */
using Trovala.Engine.Core;
using Trovala.Engine.UI;
using Trovala.Live.Rewards;
using Trovala.Toolkit.Utilities;

namespace Trovala.Live.Bonus;

/// <summary>One reward amount with its currency icon.</summary>
public sealed class ItemRewardDetails : Component
{
    public Image? m_IconImage;
    public Label? m_ValueText;

    public void SetRewardData(RewardItemData data)
    {
        if (m_ValueText is not null) m_ValueText.Text = AmountUtility.ThousandsSeparator(data.Value);
    }
}
