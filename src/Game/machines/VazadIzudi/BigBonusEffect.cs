using Trovala.Engine.Animation;
using Trovala.Engine.Audio;
using Trovala.Engine.Core;
using Trovala.Audio.Sources;

namespace Trovala.Machines.VazadIzudi;

/// <summary>The machine's big-win show: the voice's first chatter clip and the "bigwin" state; hidden again when it ends.</summary>
public class BigBonusEffect : Component
{
    public const string BigWinState = "bigwin";

    public Animator? m_Animator;
    public VOSource? m_VOSource;
    public SceneObject? m_BigWinObj;

    /// <summary>The voice's chatter clips, first played at a big win (the scene's).</summary>
    public List<AudioClip?> m_ChatterClips = new();

    protected override void OnCreated() => m_VOSource ??= GetComponent<VOSource>();

    public void PlayBigWinAnimation()
    {
        if (m_VOSource is not null && m_ChatterClips.Count > 0) m_VOSource.PlayVO(m_ChatterClips[0], true, 1f);
        if (m_Animator is null) return;
        m_BigWinObj?.SetActive(true);
        m_Animator.Play(BigWinState, 0f);
    }

    public void OnBigWinAnimationComplete()
    {
        m_VOSource?.Stop();
        m_BigWinObj?.SetActive(false);
    }
}
