using System.Collections;
using Trovala.Engine.Core;
using Trovala.Framework.Events;
using Trovala.Rules;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Audio.Families;

namespace Trovala.Audio.Music;

/// <summary>
/// A machine scene's background music: starts the machine's loop when the machine opens, stops it whenever
/// the player spins or switches an auto mode, and brings it back 4 s (game time) after the round-over reply,
/// but not before the win sound of the last won pattern has had its time.
/// </summary>
public sealed class GameBgmManager : Component
{
    public const float RestartDelaySeconds = 4f;
    public const string PaytableKey = "paytable";

    /// <summary>The machine sound key of the background music.</summary>
    public string m_BgMusic = MachineSoundKeys.Bgm;

    private bool m_WinSourceComplete;
    private Routine? m_WinWaitRoutine;

    // Every delayed restart started and not yet over: a spin stops them all, and a second round-over reply
    // while one waits starts another.
    private readonly List<Routine> m_RestartRoutines = new();
    private EventComponent? m_EventPool;

    public bool WinSourceComplete => m_WinSourceComplete;

    /// <summary>Delayed restarts still waiting.</summary>
    public int PendingRestarts
    {
        get
        {
            m_RestartRoutines.RemoveAll(r => !r.IsRunning);
            return m_RestartRoutines.Count;
        }
    }

    protected override void OnCreated()
    {
        var bus = Events.instance;
        bus.AddListener<UISpinClicked>(OnUISpinClicked);
        bus.AddListener<UIAutoClicked>(OnUIAutoClicked);
        bus.AddListener<UIAutoExtraClicked>(OnUIAutoExtraClicked);
        bus.AddListener<ServerRoundOverResponseEvent>(OnServerRoundOverResponseEvent);
        bus.AddListener<GPPaytableWinMarking>(OnGPPaytableWinMarking);
        m_EventPool = GameEntry.Event;
        m_EventPool?.Subscribe(OnLeaveMachineEventArgs.EventId, OnLeaveMachine);
    }

    protected override void OnFirstFrame() => PlayBgMusic();

    // The bus drops the listeners of a destroyed object by itself; the framework's pool does not.
    protected override void OnTeardown()
    {
        if (m_EventPool is not null && m_EventPool.Check(OnLeaveMachineEventArgs.EventId, OnLeaveMachine))
            m_EventPool.Unsubscribe(OnLeaveMachineEventArgs.EventId, OnLeaveMachine);
        m_EventPool = null;
    }

    public void PlayBgMusic()
    {
        Events.instance.Raise(new StopWinSoundEvent());
        var manager = SoundManager.Instance;
        if (manager is null) return;
        manager.StopMusic();
        manager.PlayMusic(MachineSounds.GetInstance()?.GetSoundByKey(m_BgMusic), true, true);
    }

    public void StopBgMusic() => SoundManager.Instance?.StopMusic();

    private void OnUISpinClicked(UISpinClicked e) => OnPlayerStartedRound();

    private void OnUIAutoClicked(UIAutoClicked e) => OnPlayerStartedRound();

    private void OnUIAutoExtraClicked(UIAutoExtraClicked e) => OnPlayerStartedRound();

    private void OnPlayerStartedRound()
    {
        StopRestarts();
        StopBgMusic();
        if (m_WinWaitRoutine is { IsRunning: true }) m_WinWaitRoutine.Stop();
        m_WinWaitRoutine = null;
        m_WinSourceComplete = true;
    }

    private void OnServerRoundOverResponseEvent(ServerRoundOverResponseEvent e)
    {
        if (!IsActiveAndEnabled) return;
        m_RestartRoutines.RemoveAll(r => !r.IsRunning);
        m_RestartRoutines.Add(StartRoutine(PlayBgMusicDelay()));
    }

    private void OnGPPaytableWinMarking(GPPaytableWinMarking e)
    {
        if (m_WinWaitRoutine is { IsRunning: true }) m_WinWaitRoutine.Stop();
        m_WinWaitRoutine = null;
        m_WinSourceComplete = false;
        var paytable = e.param is not null && e.param.TryGetValue(PaytableKey, out var value) ? value as Paytable : null;
        // A marking without its paytable has nothing to wait for: treating it as a zero-length win keeps the
        // music from staying off for the rest of the session.
        if (paytable is null) EngineLog.Warning("A won pattern arrived without its paytable; the music does not wait for it.");
        var seconds = paytable?.interuptDuration ?? 0f;
        if (IsActiveAndEnabled) m_WinWaitRoutine = StartRoutine(Wait(seconds));
        else m_WinSourceComplete = true;
    }

    private void OnLeaveMachine(object sender, GameEventArgs e) => StopBgMusic();

    private IEnumerator PlayBgMusicDelay()
    {
        yield return Trovala.Engine.Core.Wait.Seconds(RestartDelaySeconds);
        yield return Trovala.Engine.Core.Wait.Until(() => m_WinSourceComplete);
        PlayBgMusic();
    }

    private IEnumerator Wait(float seconds)
    {
        yield return Trovala.Engine.Core.Wait.Seconds(seconds);
        m_WinSourceComplete = true;
    }

    private void StopRestarts()
    {
        foreach (var r in m_RestartRoutines) r.Stop();
        m_RestartRoutines.Clear();
    }
}
