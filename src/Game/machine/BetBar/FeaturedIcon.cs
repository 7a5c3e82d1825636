using Trovala.Engine.Core;

namespace Trovala.Machine.BetBar;

/// <summary>An icon on a bet-step point: its off and on looks; <see cref="EBetType.Equal"/> icons show only at the point's own bet.</summary>
public class FeaturedIcon : Component
{
    public enum EBetType { MoreEqual = 0, Equal = 1, Less = 2 }

    public EBetType eBetType;
    public SceneObject? m_HideObj;
    public SceneObject? m_ShowObj;

    public virtual void Hide()
    {
        m_HideObj?.SetActive(true);
        m_ShowObj?.SetActive(false);
    }

    public virtual void Show()
    {
        m_HideObj?.SetActive(false);
        m_ShowObj?.SetActive(true);
    }
}
