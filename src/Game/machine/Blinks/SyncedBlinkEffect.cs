using Trovala.Engine.Core;
using Trovala.Engine.Tweening;
using Trovala.Engine.UI;

namespace Trovala.Machine.Blinks;

/// <summary>
/// A blink that stays in step with every other effect of its tag, on every card, however late it joined: one
/// member (the source) decides at each fixed step when the next step starts and whether it shows or hides them
/// all. Any member can take the role when the source goes away. Each step jumps at its end (no fade).
/// </summary>
public class SyncedBlinkEffect : Component
{
    public SceneObject? m_ToBlink;
    public string m_Tag = "Mark";
    public Tween? m_ThisBlinkingEffect;
    public float m_Speed = 0.4f;
    public bool isSource;

    protected SyncedBlinkRegistry? m_Registry;
    private Action? _ended;
    private Tween? _step;
    private bool _stepShows;
    private bool _member;

    protected SyncedBlinkRegistry Registry => m_Registry ??= SyncedBlinkRegistry.For(World);

    protected override void OnCreated() => OnCreatedCall();

    /// <summary>The creation step the variants extend (they set <see cref="m_ToBlink"/> first).</summary>
    protected virtual void OnCreatedCall()
    {
        var r = Registry;
        if (!r.m_BlinkingList.ContainsKey(m_Tag))
        {
            r.m_BlinkingList[m_Tag] = new List<SceneObject>();
            r.isOn[m_Tag] = false;
        }
        if (m_ToBlink is not null && m_ToBlink.GetComponent<CanvasGroup>() is null) m_ToBlink.AddComponent<CanvasGroup>();
        _ended = () => StepEnded(_stepShows);
    }

    protected virtual void OnTeardownCall() { }

    protected override void OnActivated()
    {
        Registry.MembersOf(m_Tag).Add(Owner);
        _member = true;
    }

    protected override void OnDeactivated()
    {
        GiveUpSource();
        Leave();
    }

    private void Leave()
    {
        Registry.MembersOf(m_Tag).Remove(Owner);
        _member = false;
    }

    protected override void OnTeardown()
    {
        StopBlink();
        OnTeardownCall();
    }

    public void StopBlink()
    {
        if (m_ThisBlinkingEffect is { IsActive: true } step) step.Kill();
        m_ThisBlinkingEffect = _step = null;
        GiveUpSource();
        Leave();
    }

    private void GiveUpSource()
    {
        if (!isSource) return;
        isSource = false;
        Registry.m_Sources[m_Tag] = null;
    }

    protected CanvasGroup? Group => m_ToBlink?.GetComponent<CanvasGroup>();

    protected override void OnFixedTick(float fixedDeltaTime)
    {
        // An effect that left its group (stopped, still on the screen) neither claims nor drives it.
        if (!_member) return;
        var r = Registry;
        if (!HasLiveSource(r))
        {
            lock (r.m_SyncLock)
            {
                if (!HasLiveSource(r))
                {
                    r.m_Sources[m_Tag] = Owner;
                    r.isOn[m_Tag] = false;
                    isSource = true;
                }
            }
        }
        if (!isSource) return;
        if (m_ThisBlinkingEffect is { IsActive: true, IsPlaying: true }) return;
        if (!r.m_BlinkingList.TryGetValue(m_Tag, out var members)) return;
        var on = r.isOn.GetValueOrDefault(m_Tag);
        for (var i = 0; i < members.Count; i++)
        {
            if (members[i].GetComponent<SyncedBlinkEffect>() is not { } effect) continue;
            if (on) effect.turnOn(); else effect.turnOff();
        }
    }

    private bool HasLiveSource(SyncedBlinkRegistry r) => r.m_Sources.TryGetValue(m_Tag, out var s) && s is { IsAlive: true };

    /// <summary>A step that ends shown; its tween (a scale to 1, which leaves the object as it stands) is the timer.</summary>
    public virtual void turnOn() => StartStep(true);

    /// <summary>A step that ends hidden.</summary>
    public virtual void turnOff() => StartStep(false);

    /// <summary>
    /// Starts a step from its beginning. One tween per effect serves every step (kept after it completes and
    /// started again), so blinking makes no garbage; a step started while one runs replaces it.
    /// </summary>
    protected void StartStep(bool show)
    {
        _stepShows = show;
        if (_step is { IsActive: true } step) step.Restart();
        else _step = (m_ToBlink ?? Owner).Transform.ScaleTo(1f, m_Speed).SetAutoKill(false).OnComplete(_ended);
        m_ThisBlinkingEffect = _step;
    }

    /// <summary>The end of a step: the object jumps to shown or hidden; the source sets the kind of the next step.</summary>
    protected virtual void StepEnded(bool shown)
    {
        if (Group is { } g) g.Alpha = shown ? 1 : 0;
        if (isSource) Registry.isOn[m_Tag] = !shown;
    }
}
