using Trovala.Framework;
using Trovala.Framework.Procedures;
using Trovala.Framework.StateMachines;
using Trovala.Platform;
using Trovala.Shell.Hub;

namespace Trovala.Shell.Procedures;

/// <summary>
/// Stops the start-up behind the force-update dialog when the platform settings force updates and the installed
/// version is below the one they name; otherwise passes on to the hot-update check. The dialog has no way out:
/// its only button opens the store page.
/// </summary>
public sealed class ProcedureCheckForceUpdateVersion : ProcedureBase
{
    public const string InstalledVersionWarning = "The installed version '{0}' is not a version number; no update is forced.";

    private bool m_CheckVersionComplete;

    public override bool UseNativeDialog => true;

    /// <summary>The dialog shown when an update is forced (diagnostics and tests).</summary>
    public Trovala.Engine.Core.SceneObject? ForceUpdateDialog { get; private set; }

    protected override void OnEnter(IFsm<IProcedureManager> procedureOwner)
    {
        base.OnEnter(procedureOwner);
        m_CheckVersionComplete = false;
        if (!CheckForceUpdateGame()) m_CheckVersionComplete = true;
    }

    protected override void OnUpdate(IFsm<IProcedureManager> procedureOwner, float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(procedureOwner, elapseSeconds, realElapseSeconds);
        if (m_CheckVersionComplete) ChangeState<ProcedureCheckVersion>(procedureOwner);
    }

    /// <summary>Whether an update is forced; when it is, the force-update dialog is put up.</summary>
    public bool CheckForceUpdateGame()
    {
        var settings = Qarn.Data.SettingsData;
        if (settings is null) return false;
        if (!IsUpdateForced(settings.GetIsOpenForceUpdate(), settings.GetForceUpdateVersion(), AppVersion.GameVersion)) return false;
        var builtin = GameEntry.BuiltinData ?? throw new FrameworkException("Built-in data component is invalid.");
        var template = builtin.ForceUpdateFormTemplate;
        if (string.IsNullOrEmpty(template)) throw new FrameworkException("Force update form template is invalid.");
        ForceUpdateDialog = builtin.World.Instantiate(template, builtin.Owner);
        return true;
    }

    /// <summary>
    /// True when forced updates are on and the installed version is below the forced one. A forced version that
    /// is not a version number forces nothing, and neither does an installed version that cannot be compared.
    /// </summary>
    public static bool IsUpdateForced(bool isOpenForceUpdate, string? forcedVersion, string? installedVersion)
    {
        if (!isOpenForceUpdate) return false;
        if (!DottedVersion.TryParse(forcedVersion, out var forced)) return false;
        if (!DottedVersion.TryParse(installedVersion, out var installed))
        {
            Log.Warning(InstalledVersionWarning, installedVersion ?? "");
            return false;
        }
        return installed < forced;
    }
}
