using Trovala.Shell.GameEvents;

namespace Trovala.Machine.Blinks;

/// <summary>
/// Like <see cref="MissingEffectT90"/>, but it starts hidden and never drives its group: it blinks only while
/// another member of its tag is the source.
/// </summary>
public class MissingEffectRiduzuda3 : SyncedBlinkEffect
{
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

    protected override void OnActivated()
    {
        if (Group is { } g) g.Alpha = 0;
        base.OnActivated();
    }

    protected override void OnFixedTick(float fixedDeltaTime) { }

    public void onServerRoundOverResponseEvent(ServerRoundOverResponseEvent e)
    {
        StopBlink();
        if (Group is { } g) g.Alpha = 1;
    }
}
