using Trovala.Engine.Core;

namespace Trovala.Machines.Rure;

/// <summary>
/// The VazEzev balls: the Rure manager's release, free extra balls and icons, with a label on each free-ball
/// placeholder that goes when its extra ball is asked for; its balls raise the VazEzev last ball.
/// </summary>
public class VazEzevBallManager : RureBingoBallManager
{
    // The label update of a reply comes before its placeholders are laid, so the first extra ball's own
    // placeholder, laid with it, keeps its label.
    protected override void OnExtraBallCounted(int index)
    {
        foreach (var o in m_FreeBallPlaceHolders)
            if (o.IsAlive && o.GetComponent<VazEzevFreeBall>() is { } free) free.SetFreeballTextState(index);
    }

    protected override void OnPlaceholderLaid(SceneObject placeholder, int index) => placeholder.GetComponent<VazEzevFreeBall>()?.OnInit(index);
}
