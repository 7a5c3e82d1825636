using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.UI;

namespace Trovala.Machines.Rure;

/// <summary>One cell of the wheel's reel: its bonus and its frosted or clear look.</summary>
public class VazezevGrid : Component
{
    public RewardType m_RewardType;
    public Image? m_Image;
    public Color m_ClearColor = Color.White;
    public Color m_MistyColor = Color.FromHex("#BFD9F28C");

    public bool IsMisty { get; private set; }

    public void SetMisty()
    {
        IsMisty = true;
        if (m_Image is not null) m_Image.Color = m_MistyColor;
    }

    public void SetClear()
    {
        IsMisty = false;
        if (m_Image is not null) m_Image.Color = m_ClearColor;
    }
}
