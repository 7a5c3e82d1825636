using System.Collections;
using Trovala.Engine.Animation;
using Trovala.Engine.Core;
using Trovala.Rules;
using Trovala.Shell.GameEvents;

namespace Trovala.Machines.Dizazed;

/// <summary>
/// The Dizazed machine's bingo animation: on the bingo pattern's win the idle picture stops and the bingo one
/// plays; 2 s later both fires play "Feature"; 3 s after that it is idle again, as at every spin. A second
/// bingo starts it again with fresh timings while the earlier routine runs out.
/// </summary>
public class ParohsAnimation : Component
{
    public const string BingoState = "bingo";
    public const string FireState = "Feature";
    public const float FireAfter = 2f;
    public const float IdleAfter = 3f;

    public Animator? m_Animator_1;
    public Animator? m_Animator_2;
    public SceneObject? IdleImage;
    public SceneObject? BingoImage;
    public Paytable? m_BingoPaytable;
    public Animator? m_Fire_1;
    public Animator? m_Fire_2;

    protected override void OnFirstFrame()
    {
        Idle();
        Events.instance.AddListener<ServerSpinEvent>(OnServerSpin);
        Events.instance.AddListener<GPPaytableWinMarking>(OnGPPaytableWinMarking);
    }

    protected override void OnTeardown()
    {
        Events.instance.RemoveListener<ServerSpinEvent>(OnServerSpin);
        Events.instance.RemoveListener<GPPaytableWinMarking>(OnGPPaytableWinMarking);
    }

    private void OnServerSpin(ServerSpinEvent e) => Idle();

    public void Idle()
    {
        if (m_Animator_1 is not null) m_Animator_1.Speed = 1;
        IdleImage?.SetActive(true);
        BingoImage?.SetActive(false);
    }

    public void OnGPPaytableWinMarking(GPPaytableWinMarking e)
    {
        if (e.param is null || !e.param.TryGetValue("paytable", out var p) || !ReferenceEquals(p, m_BingoPaytable)) return;
        if (m_Animator_1 is not null) m_Animator_1.Speed = 0;
        m_Animator_2?.Play(BingoState, 0f);
        IdleImage?.SetActive(false);
        BingoImage?.SetActive(true);
        if (IsActiveAndEnabled) StartRoutine(FiresThenIdle());
    }

    private IEnumerator FiresThenIdle()
    {
        yield return Wait.Seconds(FireAfter);
        m_Fire_1?.Play(FireState, 0f);
        m_Fire_2?.Play(FireState, 0f);
        yield return Wait.Seconds(IdleAfter);
        Idle();
    }
}
