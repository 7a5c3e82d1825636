using Trovala.Engine.Core;
using Trovala.Engine.UI;

namespace Trovala.Shell.Forms;

/// <summary>The resource download screen shown while the start-up fetches missing resources: a bar and a line of text.</summary>
public sealed class UpdateResourceForm : Component
{
    public Label? m_DescriptionText;
    public Slider? m_ProgressSlider;

    /// <summary>Puts <paramref name="progress"/> (0 to 1) on the bar and <paramref name="description"/> under it.</summary>
    public void SetProgress(float progress, string description)
    {
        if (m_ProgressSlider is not null) m_ProgressSlider.Value = progress;
        if (m_DescriptionText is not null) m_DescriptionText.Text = description;
    }
}
