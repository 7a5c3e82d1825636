using Trovala.Platform;
using Trovala.Platform.Apis;
using Trovala.Shell;
using Trovala.Shell.GameData;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;

namespace Trovala.EndToEnd.Support;

/// <summary>Tests that run a demo in this process as well (the hub is process-wide): one at a time, alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LobbyDemoRuns
{
    public const string Name = "Lobby demo runs";

    /// <summary>Empties what a demo run leaves behind process-wide: the hub, the bus, the platform client's state, the localization.</summary>
    public static void ResetProcessState()
    {
        GameEntry.Reset();
        Events.ResetInstance();
        ApiManager.Clear();
        Trovala.Platform.Managers.DataManager.Clear();
        Qarn.ResetInstance();
        Qarn.ResetSettings();
        DeviceExtension.Bind(null);
        Trovala.Toolkit.LocalTexts.Localization.ResetInstance();
    }
}
