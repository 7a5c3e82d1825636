using Trovala.Engine.Core;

namespace Trovala.Machines.Rure;

/// <summary>The label on a free extra ball's placeholder: it goes when the extra ball it stands for is asked for.</summary>
public class VazEzevFreeBall : Component
{
    public SceneObject? m_FreeBallTextobj;

    /// <summary>The extra ball this placeholder stands for (1 for the first).</summary>
    public int m_FreeBallIndex;

    public void OnInit(int index) => m_FreeBallIndex = index;

    public void SetFreeballTextState(int currentIndex)
    {
        if (currentIndex == m_FreeBallIndex) m_FreeBallTextobj?.SetActive(false);
    }
}
