using Trovala.Framework.Events;

namespace Trovala.Live.Missions;

/// <summary>The mission list was rebuilt from a fresh fetch.</summary>
public class OnGetDailyMissionEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdRegistry.IdOf<OnGetDailyMissionEventArgs>();

    public override int Id => EventId;

    public override void Clear() { }
}

/// <summary>A mission's reward was claimed.</summary>
public class DailyMissionCollectEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdRegistry.IdOf<DailyMissionCollectEventArgs>();

    public override int Id => EventId;

    public override void Clear() { }
}
