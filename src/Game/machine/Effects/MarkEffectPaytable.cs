/*
 * Runs a blink and a pulse on one marked cell. The first frame finds the cell, subscribes to the
 * extra-ball event and, in extra-ball mode, sets up the blink. Pulse ends a running blink before
 * it starts, and ifEBModeMark starts no blink while a pulse plays. Neither effect knows the cell:
 * listeners added here carry blink steps to its number colour and pulse updates to Scale.
 */
using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.UI;
using Trovala.Shell.GameEvents;

namespace Trovala.Machine.Effects;

/// <summary>
/// Part of the effect a card lays on a marked cell: marked in extra-ball mode, it blinks (its object, the cell's
/// number colour, optionally its own image); the families' cards make the cells of a big won pattern pulse, the
/// effect scaling between 1.0 and 0.9 and the cell jumping with it, for whole cycles of 1.3 s.
/// </summary>
public class MarkEffectPaytable : Component
{
    public IGenericEffect? m_BlinkEffect;
    public IGenericEffect? m_PulseEffect;
    public BingoCardNumber? m_NumRef;
    public EffectReferences? effectRef;
    public bool BlinkBackgroundColor;
    public Color m_BackgroundColorOnBlink = Color.Black;
    public Color m_BackgroundColorOnBlinkOver = Color.Black;
    public Color m_BlinkOnColor = Color.White;
    public Color m_BlinkOffColor = Color.Black;
    public float BlinkSpeed = 4;
    public int BlinkTime = 3;

    protected override void OnFirstFrame()
    {
        // Must come before ifEBModeMark, which reads effectRef to find the cell whose number it
        // colours.
        effectRef = GetComponent<EffectReferences>();
        if (effectRef?.m_NumberRef is { } cell) m_NumRef = cell;
        Events.instance.AddListener<ServerEBEvent>(this, onServerEBSpin);
        ifEBModeMark();
    }

    protected override void OnTeardown()
    {
        // Stopping a pulse leaves the cell at the last scale raised, which can be 0.9, so teardown
        // puts it back to full size.
        Scale(1);
        Events.instance.RemoveListener<ServerEBEvent>(this, onServerEBSpin);
    }

    public BingoCardNumber? NumberReference
    {
        get
        {
            // Before the first frame has stored the cell, each read looks it up again through
            // EffectReferences.
            if (m_NumRef is not null) return m_NumRef;
            effectRef = GetComponent<EffectReferences>();
            return effectRef?.m_NumberRef;
        }
    }

    public void ifEBModeMark()
    {
        if (BingoMachine.GetInstance() is not { m_EBMode: true }) return;
        var blink = GetComponent<GenericBlink>() ?? AddComponent<GenericBlink>();
        // Set before Blink, because Play reads both when it builds the sequence: speed 4 and 3
        // loops give 3 x (0.25 + 0.25) = 1.5 s.
        blink.BlinkSpeed = BlinkSpeed;
        blink.BlinkTime = BlinkTime;
        m_BlinkEffect = blink;
        if (BlinkBackgroundColor)
        {
            if (GetComponent<Image>() is { } own) own.Color = m_BackgroundColorOnBlink;
            blink.m_Over.AddListener(() =>
            {
                if (GetComponent<Image>() is { } image) image.Color = m_BackgroundColorOnBlinkOver;
            });
        }
        if (effectRef?.m_NumberRef is { } cell)
        {
            blink.m_TurnsOn.AddListener(() => cell.setNumberColor(m_BlinkOnColor));
            blink.m_TurnsOff.AddListener(() => cell.setNumberColor(m_BlinkOffColor));
        }
        // Tested after the listeners are in place, so a later call to Blink still colours the
        // number.
        if (m_PulseEffect is { } pulse && pulse.IsPlaying()) return;
        Blink();
    }

    public void Blink() => m_BlinkEffect?.Play();

    /// <summary>True while the pulse of a big win runs.</summary>
    public bool IsPulsing => m_PulseEffect?.IsPlaying() ?? false;

    public void Scale(float i)
    {
        if (NumberReference is { IsAlive: true } cell) cell.Transform.LocalScale = new Vector2(i, i);
    }

    public void Pulse(float i_Time)
    {
        if (m_BlinkEffect is { } blink && blink.IsPlaying()) blink.Stop();
        GenericPulse pulse;
        // The pulse is kept and reused; its listeners are added only when it is first set up, so a
        // repeated Pulse does not stack them.
        if (m_PulseEffect is GenericPulse existing)
        {
            pulse = existing;
            pulse.Stop();
        }
        else
        {
            pulse = GetComponent<GenericPulse>() ?? AddComponent<GenericPulse>();
            pulse.Stop();
            m_PulseEffect = pulse;
            if (NumberReference is not null)
            {
                pulse.m_TurnsBigger.AddListener(Scale);
                pulse.m_TurnsSmaller.AddListener(Scale);
            }
        }
        // i_Time ends up as a loop count cut to a whole number: 2.9 gives 2 cycles, 2.6 s in all.
        pulse.Pulse((1.0f, 0.9f), i_Time);
    }

    public void Stop()
    {
        m_PulseEffect?.Stop();
        m_BlinkEffect?.Stop();
    }

    public void onServerEBSpin(ServerEBEvent e) => m_BlinkEffect?.Stop();
}
