/*
 * Blinks win outlines in step by keeping, per tag, a static list of outlines, the object that
 * drives them and the phase to start next. Activation hides an outline, starts its timer and
 * enlists it. The fixed tick elects a driver when none is alive, and once the driver's own timer
 * has run out it starts the next phase on the whole list. A timer's completion sets the alpha and,
 * on the driver, flips the shared phase.
 */
using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Tweening;
using Trovala.Engine.UI;
using Trovala.Shell.GameEvents;

namespace Trovala.Machines.Riduzuda3.Panels;

/// <summary>
/// A win outline that blinks in step with every other outline of its tag: the first of the group to tick drives
/// it, starting each on or off phase on all of them together; when the driver goes, the next outline to tick
/// takes over. The outlines keep their own registry, apart from the core's synced blinks.
/// </summary>
public class Riduzuda3PaytableWinOutline : Component
{
    public const string DefaultTag = "WinOutLine";

    public static readonly Dictionary<string, SceneObject?> m_Sources = new();
    /// <summary>
    /// The phase the driver starts next, not the one on screen.
    /// </summary>
    public static readonly Dictionary<string, bool> isOn = new();
    public static readonly Dictionary<string, List<Riduzuda3PaytableWinOutline>> m_BlinkingList = new();
    public static readonly object m_SyncLock = new();

    public bool m_StopBlinkOnRoundOver;
    public SceneObject? m_ToBlink;
    /// <summary>
    /// Must stay the same while enlisted: leaving looks the group up by the current tag.
    /// </summary>
    public string m_Tag = DefaultTag;
    public float m_Speed = 0.5f;
    public Tween? m_ThisBlinkingEffect;
    public bool isSource;

    private CanvasGroup? _group;
    private Events.EventDelegate<ServerRoundOverResponseEvent>? _over;

    /// <summary>Forgets every group (a new machine scene, and tests).</summary>
    public static void ResetRegistry()
    {
        lock (m_SyncLock)
        {
            m_Sources.Clear();
            isOn.Clear();
            m_BlinkingList.Clear();
        }
    }

    public float Alpha => _group?.Alpha ?? 1;

    protected override void OnCreated()
    {
        m_ToBlink ??= Owner;
        if (!m_BlinkingList.ContainsKey(m_Tag))
        {
            m_BlinkingList[m_Tag] = new List<Riduzuda3PaytableWinOutline>();
            isOn[m_Tag] = false;
        }
        _group = m_ToBlink.GetComponent<CanvasGroup>() ?? m_ToBlink.AddComponent<CanvasGroup>();
        if (!m_StopBlinkOnRoundOver) return;
        // Alpha is set last, so the outline ends up shown whichever phase was cut short.
        _over = _ => { StopBlink(); if (_group is not null) _group.Alpha = 1; };
        Events.instance.AddListener(this, _over);
    }

    protected override void OnActivated()
    {
        if (_group is not null) _group.Alpha = 0;
        turnOn();
        // The list made at creation may be gone by now, since ResetRegistry clears every group.
        if (!m_BlinkingList.TryGetValue(m_Tag, out var list)) m_BlinkingList[m_Tag] = list = new List<Riduzuda3PaytableWinOutline>();
        if (!list.Contains(this)) list.Add(this);
    }

    protected override void OnFixedTick(float fixedDeltaTime)
    {
        if (m_Sources.GetValueOrDefault(m_Tag) is not { IsAlive: true })
        {
            lock (m_SyncLock)
            {
                if (m_Sources.GetValueOrDefault(m_Tag) is not { IsAlive: true })
                {
                    m_Sources[m_Tag] = Owner;
                    isOn[m_Tag] = false;
                    isSource = true;
                }
            }
        }
        // The driver's own timer paces the group; the others only follow.
        if (!isSource || m_ThisBlinkingEffect is { IsActive: true }) return;
        var on = isOn.GetValueOrDefault(m_Tag);
        foreach (var outline in m_BlinkingList.GetValueOrDefault(m_Tag) ?? [])
        {
            if (on) outline.turnOn();
            else outline.turnOff();
        }
    }

    public virtual void turnOn() => Phase(true);

    public virtual void turnOff() => Phase(false);

    private void Phase(bool shown)
    {
        if (m_ToBlink is null) return;
        m_ThisBlinkingEffect?.Kill();
        // The scale tween serves as the timer, so alpha changes at the end of a phase: at 0.5, an
        // activated outline stays hidden for 0.5 s, then shows until the off phase completes.
        m_ThisBlinkingEffect = World.Tweens.Scale(m_ToBlink.Transform, Vector2.One, m_Speed).OnComplete(() =>
        {
            if (_group is not null) _group.Alpha = shown ? 1 : 0;
            // Read at completion, so an outline that became driver mid-phase still sets the next
            // one.
            if (isSource) isOn[m_Tag] = !shown;
        }).SetTarget(this);
    }

    protected override void OnDeactivated() => Leave();

    protected override void OnTeardown()
    {
        if (_over is not null) Events.instance.RemoveListener(this, _over);
        StopBlink();
    }

    private void StopBlink()
    {
        m_ThisBlinkingEffect?.Kill();
        m_ThisBlinkingEffect = null;
        Leave();
    }

    private void Leave()
    {
        // Gives up the group only if this object still holds it, letting the next outline to tick
        // claim it.
        if (isSource && ReferenceEquals(m_Sources.GetValueOrDefault(m_Tag), Owner)) m_Sources[m_Tag] = null;
        isSource = false;
        m_BlinkingList.GetValueOrDefault(m_Tag)?.Remove(this);
    }
}
