using System.Collections;
using Trovala.Engine.Core;
using Trovala.Machine.Balls;
using Trovala.Shell.GameEvents;

namespace Trovala.Machines.Kit;

/// <summary>
/// A card's bingo celebration: the close button and the machine's grey mask show, every card greys itself but
/// the winner, the balls hold, and after the celebration's time (or at the close button) it all goes back, the
/// bar returns to the cards' layer and the balls fly on. Each card keeps at most one pending end: starting again
/// while it runs replaces the pending end instead of adding one.
/// </summary>
public sealed class BingoPresentation
{
    /// <summary>The celebrations' lengths in seconds, by the pieces that use them.</summary>
    public const float RariDede3Seconds = 5f, DavizaVuzivSeconds = 4f, DizazedSeconds = 4f;

    public const string BarLayer = "Card";
    public const int BarOrder = 2;

    private readonly Component _owner;
    private Routine? _pending;
    private Events.EventDelegate<PlayBingoAnimationEvent>? _onPlay;
    private Events.EventDelegate<StopBingoAnimationEvent>? _onStop;

    public BingoPresentation(Component owner, float seconds)
    {
        _owner = owner;
        Seconds = seconds;
    }

    public float Seconds { get; set; }

    public SceneObject? m_CloseBingoBtn;
    public SceneObject? m_GreyMask;
    public SceneObject? m_CardGreyMask;

    /// <summary>Further objects shown while the celebration runs (its animations).</summary>
    public List<SceneObject> Shown { get; } = new();

    /// <summary>Runs at the start, after the objects show (the card's animations start here).</summary>
    public Action? OnPlay;

    /// <summary>Runs at the end, before the events (the card reverts its last effects here).</summary>
    public Action? OnStop;

    public bool IsRunning => _pending is { IsRunning: true };

    /// <summary>The grey cover follows every card's celebration: shown at a start, hidden at an end.</summary>
    public void Listen()
    {
        if (_onPlay is not null) return;
        _onPlay = _ => m_CardGreyMask?.SetActive(true);
        _onStop = _ => m_CardGreyMask?.SetActive(false);
        Events.instance.AddListener(_owner, _onPlay);
        Events.instance.AddListener(_owner, _onStop);
    }

    public void Unlisten()
    {
        if (_onPlay is null) return;
        Events.instance.RemoveListener(_owner, _onPlay);
        Events.instance.RemoveListener(_owner, _onStop!);
        _onPlay = null;
        _onStop = null;
        StopPending();
    }

    public void Play()
    {
        m_CloseBingoBtn?.SetActive(true);
        m_GreyMask?.SetActive(true);
        foreach (var o in Shown) o.SetActive(true);
        OnPlay?.Invoke();
        Events.instance.Raise(new PlayBingoAnimationEvent());
        m_CardGreyMask?.SetActive(false);
        BingoBallsManager.GetInstance()?.pause();
        StopPending();
        if (_owner.IsActiveAndEnabled) _pending = _owner.StartRoutine(EndLater());
    }

    private IEnumerator EndLater()
    {
        yield return Wait.Seconds(Seconds);
        _pending = null;
        Stop();
    }

    public void Stop()
    {
        m_CloseBingoBtn?.SetActive(false);
        m_GreyMask?.SetActive(false);
        m_CardGreyMask?.SetActive(false);
        foreach (var o in Shown) o.SetActive(false);
        OnStop?.Invoke();
        Events.instance.Raise(new SetBarLayerEvent(BarLayer, BarOrder));
        Events.instance.Raise(new StopBingoAnimationEvent());
        BingoBallsManager.GetInstance()?.resume();
        StopPending();
    }

    private void StopPending()
    {
        if (_pending is { IsRunning: true } r) r.Stop();
        _pending = null;
    }
}
