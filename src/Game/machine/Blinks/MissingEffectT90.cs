/*
 * Blinks its own object unless another is assigned; when the flag is set, the round-over event
 * stops the blink and leaves the group opaque.
 */
using Trovala.Shell.GameEvents;

namespace Trovala.Machine.Blinks;

/// <summary>A synced blink that can stop, fully shown, when the round is over (<see cref="m_StopBlinkOnRoundOver"/>).</summary>
public class MissingEffectT90 : SyncedBlinkEffect
{
    /// <summary>
    /// Read at creation to add the listener and at teardown to remove it, so it must not change in
    /// between.
    /// </summary>
    public bool m_StopBlinkOnRoundOver;

    protected override void OnCreatedCall()
    {
        m_ToBlink ??= Owner;
        if (m_StopBlinkOnRoundOver) Events.instance.AddListener<ServerRoundOverResponseEvent>(this, onServerRoundOverResponseEvent);
        base.OnCreatedCall();
    }

    protected override void OnTeardownCall()
    {
        if (m_StopBlinkOnRoundOver) Events.instance.RemoveListener<ServerRoundOverResponseEvent>(this, onServerRoundOverResponseEvent);
    }

    public void onServerRoundOverResponseEvent(ServerRoundOverResponseEvent e)
    {
        StopBlink();
        if (Group is { } g) g.Alpha = 1;
    }
}
