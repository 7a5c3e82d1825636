using Trovala.Engine.Audio;
using Trovala.Engine.Core;
using Trovala.Engine.UI;
using Trovala.Machine;
using Trovala.Audio.Sources;

namespace Trovala.Machines.RovazoZuvuz;

/// <summary>
/// The mini-game's spin button and wiring: one request per press while none is waiting, the button back once
/// the reels have stopped unless the mini-game is over.
/// </summary>
public sealed class RovazoZuvuzMiniGameController : Component
{
    public readonly RovazoZuvuzMiniGameModel m_Model = new();
    public RovazoZuvuzMiniGameView? m_View;
    public AudioClip? m_ButtonClickSound;
    public string m_ExitACKey = "";
    public Button? m_Button;
    public VOSource? VO;
    public bool m_CallInProgress;
    private bool _wired;

    protected override void OnCreated()
    {
        m_View ??= GetComponent<RovazoZuvuzMiniGameView>();
        VO ??= GetComponent<VOSource>();
        if (m_Button is null)
        {
            var buttons = new List<Button>();
            Owner.GetComponentsInChildren(buttons, includeInactive: true);
            m_Button = buttons.FirstOrDefault();
        }
        m_Button?.OnClick.AddListener(onSpinClicked);
    }

    protected override void OnActivated()
    {
        Wire();
        m_Model.SubscribeEvents();
        m_Model.InitializeGameVariables();
        m_CallInProgress = false;
        if (m_Button is not null) m_Button.Interactable = true;
    }

    protected override void OnDeactivated() => m_Model.UnsubscribeEvents();

    protected override void OnTeardown() => m_Model.UnsubscribeEvents();

    // Wired at the first showing: the view hears the stop before the controller, so the wins are lit first.
    private void Wire()
    {
        if (_wired || m_View is null) return;
        _wired = true;
        m_Model.onServerSpin += m_View.onServerSpin;
        if (m_View.m_ReelManager is { } reels)
        {
            reels.m_SpinStopped += m_View.onSpinOver;
            reels.m_SpinStopped += onSpinOver;
        }
    }

    public void onSpinClicked()
    {
        if (m_CallInProgress) return;
        VO?.Stop();
        if (m_ButtonClickSound is not null) VO?.PlayVO(m_ButtonClickSound, true);
        m_CallInProgress = true;
        if (m_Button is not null) m_Button.Interactable = false;
        m_Model.CallSpin();
    }

    /// <summary>
    /// Plays the mini-game for a player who is not there (the self-playing demo): the spin is pressed whenever
    /// the panel has arrived and the button takes a press.
    /// </summary>
    public static void PressWhenReady(World world)
    {
        if (world.FindObjectOfType<RovazoZuvuzMiniGameController>() is not { IsActiveAndEnabled: true } controller) return;
        if (controller.Owner.GetComponent<RectTransform>() is { AnchoredPosition.Y: < -1f }) return;
        if (controller.m_Button is { } button && button.IsInteractable() && !controller.m_CallInProgress) controller.onSpinClicked();
    }

    public void onSpinOver(object? sender, EventArgs args)
    {
        if (m_Model.IsOver && BingoMachine.GetInstance()?.GetSoundByKey(m_ExitACKey) is { } clip) VO?.PlayVO(clip, true);
        m_CallInProgress = false;
        if (m_Button is not null) m_Button.Interactable = !m_Model.IsOver;
    }
}
