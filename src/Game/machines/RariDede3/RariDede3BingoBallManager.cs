using Trovala.Engine.Core;
using Trovala.Machine.Balls;
using Trovala.Shell.GameEvents;

namespace Trovala.Machines.RariDede3;

/// <summary>The RariDede3 ball manager: the core's, with the extra-ball holder shown once per round when extra balls are offered.</summary>
public class RariDede3BingoBallManager : BingoBallsManager
{
    public SceneObject? m_ExtraBall;
    public bool m_ExtraMode;

    protected override void OnCreated()
    {
        base.OnCreated();
        Events.instance.AddListener<GPExtraBallExpected>(OnGPExtraBallExpected);
    }

    protected override void OnTeardown()
    {
        Events.instance.RemoveListener<GPExtraBallExpected>(OnGPExtraBallExpected);
        base.OnTeardown();
    }

    public override void onSpin(ServerSpinEvent e)
    {
        base.onSpin(e);
        m_ExtraBall?.SetActive(false);
        m_ExtraMode = false;
    }

    public void OnGPExtraBallExpected(GPExtraBallExpected e)
    {
        if (m_ExtraMode) return;
        m_ExtraBall?.SetActive(true);
        m_ExtraMode = true;
    }
}
