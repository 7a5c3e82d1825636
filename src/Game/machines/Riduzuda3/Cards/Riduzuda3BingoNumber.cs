/*
 * Turns win replays, ball arrivals and round events from the shared event bus into the colours and
 * miss-one background of one card cell. A replay for this cell's card starts a routine that
 * switches bgColor between two phases, and the tick repaints that colour for as long as blinking
 * is set. The routine, blinking and bgColor belong together: each way out of a blink stops the
 * routine, clears the flag and sets the cell's final colours.
 */
using System.Collections;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.UI;
using Trovala.Machine;
using Trovala.Machine.Balls;
using Trovala.Rules;
using Trovala.Shell.GameEvents;

namespace Trovala.Machines.Riduzuda3.Cards;

/// <summary>
/// The Riduzuda3 cell: it blinks red and white while a queued win replay covers it (once per paytable and round,
/// one on/off cycle per second of the paytable's pause), and hides its miss-one background when its number is
/// drawn, the numbers change or a round starts.
/// </summary>
public class Riduzuda3BingoNumber : Trovala.Machine.Blinks.Riduzuda3BingoNumber
{
    public Color m_DefaultMarkedColor = Color.Black;
    public Color m_DefaultMarkedTextColor = Color.White;
    public Color m_WinBlinkOnColor = new(220, 30, 30);
    public Color m_WinBlinkTextOnColor = Color.Black;
    public Color m_WinBlinkOffColor = Color.White;
    public Color m_WinBlinkTextOffColor = Color.Black;
    public float m_BlinkInterval = 0.5f;
    public List<Paytable> m_ShowedBlinkForThesePaytables = new();
    /// <summary>
    /// Colour the tick paints while blinking; each phase replaces it, and the end of a blink puts
    /// it back to m_DefaultMarkedColor.
    /// </summary>
    public Color bgColor = Color.White;
    public bool blinking;

    private Routine? _blink;
    private Events.EventDelegate<PauseControlledGPPaytableWinMarking>? _replay;
    private Events.EventDelegate<ServerSpinEvent>? _spin;
    private Events.EventDelegate<GPBallArrivedEvent>? _arrived;
    private Events.EventDelegate<UIChangeNumberEvent>? _changed;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        bgColor = m_DefaultMarkedColor;
        // The delegates are kept in fields because teardown must hand the bus the same instances
        // it was given here.
        _replay = OnReplay;
        _spin = _ => ResetBlink();
        _arrived = OnBallArrived;
        _changed = _ => m_MissOneBg?.SetActive(false);
        var bus = Events.instance;
        bus.AddListener(this, _replay);
        bus.AddListener(this, _spin);
        bus.AddListener(this, _arrived);
        bus.AddListener(this, _changed);
    }

    protected override void OnTeardown()
    {
        base.OnTeardown();
        var bus = Events.instance;
        if (_replay is not null) bus.RemoveListener(this, _replay);
        if (_spin is not null) bus.RemoveListener(this, _spin);
        if (_arrived is not null) bus.RemoveListener(this, _arrived);
        if (_changed is not null) bus.RemoveListener(this, _changed);
    }

    // While a replay blinks, an effect laid on the cell takes the colour too: the blink must show through it.
    protected override void OnTick(float deltaTime)
    {
        if (blinking) Paint(bgColor);
    }

    private void Paint(Color background)
    {
        setColor(background);
        if (effect is { IsAlive: true } laid && laid.GetComponent<Image>() is { } image) image.Color = background;
    }

    public void OnReplay(PauseControlledGPPaytableWinMarking e)
    {
        if (e.param is null || !e.param.TryGetValue("card", out var c) || !ReferenceEquals(c, m_Card)) return;
        if (!e.param.TryGetValue("paytable", out var p) || p is not Paytable paytable) return;
        if (m_ShowedBlinkForThesePaytables.Contains(paytable)) return;
        // Remembered before the pattern test, so a cell outside the pattern also ignores repeats
        // until ResetBlink clears the list.
        m_ShowedBlinkForThesePaytables.Add(paytable);
        var code = paytable.Code;
        if (m_IndexInCard >= code.Length || code[m_IndexInCard] != '1') return;
        // Only one blink runs per cell, so a replay of another paytable cuts the current one
        // short; an inactive cell skips the routine and takes the final colours at once.
        StopBlink();
        if (IsActiveAndEnabled) _blink = StartRoutine(Blink(paytable.interuptDuration));
        else EndBlink();
    }

    private IEnumerator Blink(float duration)
    {
        blinking = true;
        // The whole-number count is compared with a fractional duration, so a part cycle runs in
        // full: 2.5 gives cycles 0, 1 and 2, while 0 gives none and goes straight to the end
        // colours.
        for (var cycles = 0; cycles < duration; cycles++)
        {
            yield return Wait.Seconds(m_BlinkInterval);
            Phase(m_WinBlinkOnColor, m_WinBlinkTextOnColor);
            yield return Wait.Seconds(m_BlinkInterval);
            Phase(m_WinBlinkOffColor, m_WinBlinkTextOffColor);
        }
        _blink = null;
        EndBlink();
    }

    /// <summary>
    /// The cell rests in the "on" colours after a blink, not in its unmarked look; clearing the
    /// flag first keeps the tick from painting bgColor over them.
    /// </summary>
    private void EndBlink()
    {
        blinking = false;
        bgColor = m_DefaultMarkedColor;
        Paint(m_WinBlinkOnColor);
        setNumberColor(m_WinBlinkTextOnColor);
    }

    private void Phase(Color background, Color text)
    {
        bgColor = background;
        Paint(background);
        setNumberColor(text);
    }

    public void OnBallArrived(GPBallArrivedEvent e)
    {
        if (e.param is not null && e.param.TryGetValue("bingoBall", out var b) && b is IBingoBall ball && ball.m_BallNumber == number)
            m_MissOneBg?.SetActive(false);
    }

    /// <summary>A new round: no miss-one background, no replayed paytables, no blink.</summary>
    public void ResetBlink()
    {
        m_MissOneBg?.SetActive(false);
        m_ShowedBlinkForThesePaytables.Clear();
        // Colours are put back here only when a blink is cut short; those left by a finished blink
        // stay until revertColor.
        if (_blink is not { IsRunning: true }) return;
        StopBlink();
        blinking = false;
        setColor(m_WinBlinkOffColor);
        setNumberColor(m_WinBlinkTextOffColor);
    }

    /// <summary>
    /// Also reached from MardEffectReferences when a mark leaves the cell, so it must end the
    /// blink, or the next tick would paint over the restored colours.
    /// </summary>
    public override void revertColor()
    {
        StopBlink();
        blinking = false;
        setColor(m_WinBlinkOffColor);
        setNumberColor(m_WinBlinkTextOffColor);
    }

    /// <summary>
    /// Leaves blinking as it was: the caller must clear it or start a new blink.
    /// </summary>
    private void StopBlink()
    {
        if (_blink is { IsRunning: true } r) r.Stop();
        _blink = null;
    }
}
