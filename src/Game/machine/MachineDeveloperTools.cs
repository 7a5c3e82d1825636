using Trovala.Engine.Core;
using Trovala.Live;
using Trovala.Live.Missions;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;

namespace Trovala.Machine;

/// <summary>
/// Tools for a developer at a machine scene, called by hand: draw given balls without a server, fake a
/// mission's progress, print the player's level.
/// </summary>
public class MachineDeveloperTools : Component
{
    public int[] ballNub = [];
    public int missionID = 1;
    public int currentValue = 1;
    public int targetValue = 1;

    /// <summary>A spin reply with <see cref="ballNub"/> as its balls and nothing pending.</summary>
    public void Test() => Events.instance.Raise(new ServerSpinEvent(new Dictionary<string, object>
    {
        ["numbers"] = ballNub, ["isExtraBallPendding"] = false, ["free"] = 0, ["EBPrice"] = 0, ["win"] = 0,
    }));

    public void Mission() =>
        GameEntry.Event?.Fire(this, new OnMissionUpdateEventArgs(missionID, currentValue, targetValue));

    public void Level() => EngineLog.Error("Player level: " + (GameEntry.User?.MySelf?.Level ?? 0));
}
