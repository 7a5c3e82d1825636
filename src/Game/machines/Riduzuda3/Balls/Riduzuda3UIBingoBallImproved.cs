using Trovala.Engine.Core;
using Trovala.Machine.Panels;
using Trovala.Shell.GameEvents;

namespace Trovala.Machines.Riduzuda3.Balls;

/// <summary>
/// The Riduzuda3 big ball: the current machines' drawn-ball display, idle picture hidden from the start, with a
/// free marker shown while the extra ball the machine waits for is the round's free one. The free index comes
/// with every spin reply; a reply without it has no free ball.
/// </summary>
public class Riduzuda3UIBingoBallImproved : UIBingoBallImproved
{
    public SceneObject? m_FreeBall;

    /// <summary>The free extra ball counted from 0, or -1 when the round has none.</summary>
    public int freeEB = -1;

    /// <summary>Extra-ball offers seen in the round.</summary>
    public int extraballIndex;

    private Events.EventDelegate<GPExtraBallExpected>? _expected;
    private Events.EventDelegate<ServerSpinEvent>? _spin;
    private Events.EventDelegate<ServerRoundOverResponseEvent>? _over;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        m_Default?.SetActive(false);
        _expected = _ => OnGPExtraBallExpected();
        _spin = OnSpin;
        _over = _ => extraballIndex = 0;
        Events.instance.AddListener(this, _expected);
        Events.instance.AddListener(this, _spin);
        Events.instance.AddListener(this, _over);
        m_FreeBall?.SetActive(false);
    }

    protected override void OnTeardown()
    {
        base.OnTeardown();
        if (_expected is not null) Events.instance.RemoveListener(this, _expected);
        if (_spin is not null) Events.instance.RemoveListener(this, _spin);
        if (_over is not null) Events.instance.RemoveListener(this, _over);
    }

    public void OnGPExtraBallExpected()
    {
        m_FreeBall?.SetActive(extraballIndex == freeEB);
        extraballIndex++;
    }

    public void OnSpin(ServerSpinEvent e)
    {
        freeEB = e.param is not null && e.param.TryGetValue("FreeBallIndex", out var fi) && fi is int index ? index - 1 : -1;
        m_FreeBall?.SetActive(false);
    }
}
