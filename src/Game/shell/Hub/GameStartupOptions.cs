using Trovala.Framework;
using Trovala.Framework.Resources;
using Trovala.Lobby.Analytics;
using Trovala.Lobby.Forms;
using Trovala.Shell.Analytics;

namespace Trovala.Shell.Hub;

/// <summary>How the game's framework is built: resource mode and folders, the analytics helper, the start-up templates.</summary>
public sealed class GameStartupOptions
{
    /// <summary>Package by default: the desktop build ships every resource in its assets folder.</summary>
    public ResourceMode ResourceMode { get; set; } = ResourceMode.Package;

    /// <summary>Read the assets tree directly with no resource procedures (development).</summary>
    public bool EditorResourceMode { get; set; }

    /// <summary>The shipped assets folder; null finds the "assets" folder beside the program.</summary>
    public string? AssetsFolder { get; set; }

    /// <summary>Where updated resources are kept; null for "Resources" in the user's data folder.</summary>
    public string? ReadWriteFolder { get; set; }

    /// <summary>Web-request agents: the data fetch sends eight requests at once.</summary>
    public int WebRequestAgentCount { get; set; } = 8;

    /// <summary>
    /// Full name of the analytics helper class (registered with the analytics component): by default the one that
    /// feeds the platform's event log and the attribution service.
    /// </summary>
    public string AnalyticsHelperTypeName { get; set; } = typeof(EventLogAttributionHelper).FullName!;

    /// <summary>A ready-made analytics helper to use instead of the type name (tests).</summary>
    public AnalyticsHelperBase? CustomAnalyticsHelper { get; set; }

    /// <summary>Asset name of the start-up status screen's template.</summary>
    public string? GameStatusFormTemplate { get; set; } = Lobby.Forms.GameStatusFormTemplate.AssetName;

    /// <summary>Asset name of the force-update dialog's template.</summary>
    public string? ForceUpdateFormTemplate { get; set; } = DialogForceUpdateFormTemplate.AssetName;

    /// <summary>Asset name of the resource download screen's template.</summary>
    public string UpdateResourceFormTemplate { get; set; } = Forms.UpdateResourceFormTemplate.AssetName;

    /// <summary>Last changes to the setup before the framework is built (tests).</summary>
    public Action<FrameworkSetup>? Configure { get; set; }
}
