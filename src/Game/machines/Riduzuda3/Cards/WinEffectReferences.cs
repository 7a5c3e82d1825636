using System.Collections;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.UI;
using Trovala.Machine;
using Trovala.Rules;

namespace Trovala.Machines.Riduzuda3.Cards;

/// <summary>
/// The number-win effect on a cell of a won paytable: its background blinks between two colours (half a second
/// each) for the paytable's pause, then settles on the second colour. A reused effect blinks again when laid.
/// </summary>
public class WinEffectReferences : EffectReferences
{
    public const float Phase = 0.5f;

    public Image? Bg;
    public Color color1 = Color.White;
    public Color color2 = Color.White;
    public float time;
    public Paytable? paytable;
    public int CardID;

    private Routine? _loop;
    private Routine? _end;

    /// <summary>Sets what this laying blinks for and starts the blink.</summary>
    public void Begin(Color markColor, Color winColor, float seconds, Paytable? won, int cardId)
    {
        color1 = markColor;
        color2 = winColor;
        time = seconds;
        paytable = won;
        CardID = cardId;
        StartBlink();
    }

    private Color? _tint;

    protected override void OnFirstFrame() => Bg ??= Owner.GetComponentInChildren<Image>(true);

    // Laid again from its card's spares, the effect starts in its own tint, whatever the last blink left.
    protected override void OnActivated()
    {
        Bg ??= Owner.GetComponentInChildren<Image>(true);
        if (Bg is null) return;
        _tint ??= Bg.Color;
        Bg.Color = _tint.Value;
    }

    protected override void OnDeactivated() => StopBlink();

    public void StartBlink()
    {
        Bg ??= Owner.GetComponentInChildren<Image>(true);
        StopBlink();
        if (!IsActiveAndEnabled) return;
        if (time <= 0)
        {
            SetBg(color2);
            return;
        }
        _loop = StartRoutine(Loop());
        _end = StartRoutine(EndAfter(time));
    }

    public bool Blinking => _loop is { IsRunning: true };

    private IEnumerator Loop()
    {
        while (true)
        {
            yield return Wait.Seconds(Phase);
            SetBg(color1);
            yield return Wait.Seconds(Phase);
            SetBg(color2);
        }
    }

    private IEnumerator EndAfter(float seconds)
    {
        yield return Wait.Seconds(seconds);
        if (_loop is { IsRunning: true } l) l.Stop();
        _loop = null;
        SetBg(color2);
    }

    private void StopBlink()
    {
        if (_loop is { IsRunning: true } l) l.Stop();
        if (_end is { IsRunning: true } e) e.Stop();
        _loop = _end = null;
    }

    private void SetBg(Color c)
    {
        if (Bg is not null) Bg.Color = c;
    }
}
