/*
 * Ties together the cover, the hidden ball's number and the ball's release. SetEvent has to come
 * before the release, because the stored event is what MoveBall receives, and Initialize raises
 * the cover again and permits one more release. Peek and FullPeek both end in BallMoveLogic, and
 * m_Revealed lets only one of them get there.
 */
using Trovala.Audio;
using Trovala.Engine.Core;
using Trovala.Machine.BallMove;
using Trovala.Machine.Balls;
using Trovala.Rules;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Toolkit.Utilities;
using Trovala.Audio.Sources;

namespace Trovala.Machine.Peek;

/// <summary>
/// The bought ball's number waits on the drawn-ball display under a vertical cover; taps uncover it step by
/// step and a long press at once, and the ball is released, exactly once, when the cover is gone.
/// </summary>
public sealed class SB3PeekLogic : IPeekLogic
{
    public MaskRevealer m_BallPeeker;
    public GameEvent m_CurrentEvent;
    public bool m_Revealed;
    public SceneObject? m_UIBingoBall;
    public IBallMoveLogic? m_BallMoveLogicToUse;

    public SB3PeekLogic(eBallMoveLogic ballMove = eBallMoveLogic.None, World? world = null)
    {
        world ??= BingoMachine.GetInstance()?.World ?? GameEntry.CurrentWorld;
        m_BallPeeker = new MaskRevealer(world);
        m_CurrentEvent = new GameEvent(new Dictionary<string, object>());
        m_UIBingoBall = world is null ? null : SceneUtils.FindObject(world, BingoBallsManager.UIBingoBallName);
        m_BallPeeker.SetPeekLogic(eRevealLogic.Vertical, m_UIBingoBall);
        m_BallMoveLogicToUse = BallMoveLogicFactory.GetLogicByEnum(ballMove);
    }

    public void Initialize()
    {
        m_BallPeeker.Initialize();
        m_Revealed = false;
    }

    public void SetEvent(GameEvent i_Event)
    {
        m_CurrentEvent = i_Event;
        if (i_Event.param is null || !i_Event.param.TryGetValue("number", out var n) || n is not int number) return;
        EngineLog.Debug("PeekLogic SetEvent " + number);
        m_UIBingoBall?.GetComponent<BingoBall>()?.setNumber(number, true, false);
    }

    public void Peek()
    {
        // Reveal judges the height a step is heading for, so the ball is released as the last
        // step's tween starts. From height 100 the default table gives 90, 75, 50 and 0, and only
        // the fourth tap ends under 3.
        if (m_Revealed || !m_BallPeeker.Reveal()) return;
        m_Revealed = true;
        BallMoveLogic();
    }

    public void FullPeek()
    {
        if (m_Revealed) return;
        m_Revealed = true;
        m_BallPeeker.FullReveal();
        BallMoveLogic();
    }

    public void BallMoveLogic()
    {
        // Switched-off effects silence the sound only; the move still runs.
        if (SoundManager.EffectsOn) m_BallPeeker.m_ObjectToReveal?.GetComponent<PreloadedAudioSource>()?.Play();
        m_BallMoveLogicToUse?.MoveBall(m_CurrentEvent);
    }
}
