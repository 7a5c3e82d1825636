using Trovala.Engine.Core;
using Trovala.Engine.Hosts;
using Trovala.Engine.UI;
using Trovala.Machines.RovazoZuvuz;

namespace Trovala.Tools.BingoBot.Families;

/// <summary>
/// The RovazoZuvuz mini-game as a player plays it: whenever the panel is over the machine and its spin button
/// takes a press, press it. Counts the spins and the panels seen.
/// </summary>
public sealed class RovazoZuvuzPlay
{
    public int Spins { get; private set; }
    public int Games { get; private set; }
    private bool _shown;

    /// <summary>One look at the scene; presses the spin button when it is there to press. Never ends a wait.</summary>
    public bool Step(HeadlessHost host, World world, Action<HeadlessHost, Component> press)
    {
        var controller = world.FindObjectOfType<RovazoZuvuzMiniGameController>();
        var shown = controller is { IsActiveAndEnabled: true };
        if (shown && !_shown) Games++;
        _shown = shown;
        if (!shown || controller!.m_Button is not { } button || !button.IsInteractable() || controller.m_CallInProgress) return false;
        var machine = world.FindObjectOfType<Trovala.Machines.RovazoZuvuz.RovazoZuvuz>();
        // The panel slides in for a second; the player presses once it has arrived.
        if (machine?.m_BonusGame?.GetComponent<RectTransform>() is { AnchoredPosition.Y: < -1f }) return false;
        Spins++;
        press(host, button);
        return false;
    }
}
