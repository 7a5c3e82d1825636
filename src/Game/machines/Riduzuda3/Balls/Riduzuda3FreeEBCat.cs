using System.Collections;
using Trovala.Engine.Core;
using Trovala.Engine.UI;
using Trovala.Machine;
using Trovala.Shell.GameEvents;

namespace Trovala.Machines.Riduzuda3.Balls;

/// <summary>
/// A character shown in place of the big ball while the next extra ball is free: it appears
/// <see cref="switchDelay"/> seconds after the free ball is announced, if the round still offers extra balls,
/// and a spin cancels it and brings the big ball back.
/// </summary>
public class Riduzuda3FreeEBCat : Component
{
    public CanvasGroup? bingoBallHolderUI;
    public float switchDelay = 0.5f;
    public Graphic? myImage;

    private readonly List<Routine> _pending = new();
    private Events.EventDelegate<UINextEBToDraw>? _next;
    private Events.EventDelegate<UISpinClicked>? _spin;

    /// <summary>True while the character shows.</summary>
    public bool Showing => myImage is { } i && i.Owner.ActiveSelf;

    protected override void OnFirstFrame()
    {
        _next = onUINextEBToDraw;
        _spin = _ => onUISpinClicked();
        Events.instance.AddListener(this, _next);
        Events.instance.AddListener(this, _spin);
        UpdateVisuals(false);
    }

    protected override void OnTeardown()
    {
        if (_next is not null) Events.instance.RemoveListener(this, _next);
        if (_spin is not null) Events.instance.RemoveListener(this, _spin);
    }

    public void onUINextEBToDraw(UINextEBToDraw e)
    {
        // A switched-off character has nothing to show; the announcement must not fail the draw that raised it.
        if (IsActiveAndEnabled) _pending.Add(StartRoutine(Switch(e.isFree)));
    }

    private IEnumerator Switch(bool free)
    {
        yield return Wait.Seconds(switchDelay);
        UpdateVisuals(free && BingoMachine.GetInstance() is { IsEBRound: true });
    }

    public void onUISpinClicked()
    {
        foreach (var r in _pending) if (r.IsRunning) r.Stop();
        _pending.Clear();
        UpdateVisuals(false);
    }

    public void UpdateVisuals(bool free)
    {
        myImage?.Owner.SetActive(free);
        if (bingoBallHolderUI is not null) bingoBallHolderUI.Alpha = free ? 0 : 1;
    }
}
