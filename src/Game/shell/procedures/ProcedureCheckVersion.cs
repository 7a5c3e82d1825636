/*
 * Drives one start-up step through flags that callbacks set and OnUpdate reads. OnEnter clears
 * them, subscribes to the web request events and asks for the hot-update list; its reply runs
 * CheckVersion, which either finishes the step at once or requests the version file and leaves
 * finishing to OnWebRequestSuccess. State changes happen only in OnUpdate, which goes to the
 * preload, to resource verification or to the version list update.
 */
using System.Globalization;
using System.Text;
using Trovala.Framework;
using Trovala.Framework.Events;
using Trovala.Framework.Procedures;
using Trovala.Framework.Resources;
using Trovala.Framework.StateMachines;
using Trovala.Framework.WebRequests;
using Trovala.Platform;
using Trovala.Shell.Hub;

namespace Trovala.Shell.Procedures;

/// <summary>
/// Picks the hot-update entry for the installed version from the platform's list, points the resource component
/// at its CDN folder and, when the local version list is not the one for that entry, fetches "Version.txt".
/// When no entry fits (or none can be read) the start-up goes on with the resources it has; a failed request
/// leaves it here.
/// </summary>
public sealed class ProcedureCheckVersion : ProcedureBase
{
    public const string VersionInfoFileName = "Version.txt";
    public const string NoEntryWarning = "No hot-update entry fits the installed version '{0}'; the local resources are used.";

    /// <summary>
    /// Gates OnUpdate; it is set only after the other flags and m_VersionInfo have their final
    /// values.
    /// </summary>
    private bool m_CheckVersionComplete;
    private bool m_NeedUpdateVersion;
    private bool m_UseLocalResources;
    private VersionInfo? m_VersionInfo;

    public override bool UseNativeDialog => true;

    /// <summary>The entry the last check chose, or null (diagnostics and tests).</summary>
    public HotUpdateEntry? ChosenEntry { get; private set; }

    protected override void OnEnter(IFsm<IProcedureManager> procedureOwner)
    {
        base.OnEnter(procedureOwner);
        // Clears what an earlier visit left, since a stale completion flag would make the first
        // update leave before the new list arrives.
        m_VersionInfo = null;
        m_CheckVersionComplete = false;
        m_NeedUpdateVersion = false;
        m_UseLocalResources = false;
        ChosenEntry = null;
        // Subscribed before any request goes out, and undone in OnLeave.
        GameEntry.Event!.Subscribe(WebRequestSuccessEventArgs.EventId, OnWebRequestSuccess);
        GameEntry.Event.Subscribe(WebRequestFailureEventArgs.EventId, OnWebRequestFailure);
        Qarn.Apis.HotUpdateApi.GetAssetsConfig().OnResponse(success =>
        {
            if (success) CheckVersion();
        });
        GameEntry.Analytics?.Event(AENConst.hot_assets_start);
    }

    protected override void OnUpdate(IFsm<IProcedureManager> procedureOwner, float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(procedureOwner, elapseSeconds, realElapseSeconds);
        if (!m_CheckVersionComplete) return;
        // Tested first because m_NeedUpdateVersion is also false in this case, and the next test
        // would send the start-up to ProcedureVerifyResources.
        if (m_UseLocalResources)
        {
            ChangeState<ProcedurePreload>(procedureOwner);
            return;
        }
        if (!m_NeedUpdateVersion)
        {
            ChangeState<ProcedureVerifyResources>(procedureOwner);
            return;
        }
        // Not null here: when an update is needed, only OnWebRequestSuccess completes the step,
        // and it stores the parsed info first.
        var info = m_VersionInfo!;
        procedureOwner.SetData<VarInt32>("VersionListLength", info.VersionListLength);
        procedureOwner.SetData<VarInt32>("VersionListHashCode", info.VersionListHashCode);
        procedureOwner.SetData<VarInt32>("VersionListCompressedLength", info.VersionListCompressedLength);
        procedureOwner.SetData<VarInt32>("VersionListCompressedHashCode", info.VersionListCompressedHashCode);
        ChangeState<ProcedureUpdateVersion>(procedureOwner);
    }

    protected override void OnLeave(IFsm<IProcedureManager> procedureOwner, bool isShutdown)
    {
        // Tolerates a missing event component, unlike OnEnter, so leaving does not throw if it is
        // already gone.
        GameEntry.Event?.Unsubscribe(WebRequestSuccessEventArgs.EventId, OnWebRequestSuccess);
        GameEntry.Event?.Unsubscribe(WebRequestFailureEventArgs.EventId, OnWebRequestFailure);
        base.OnLeave(procedureOwner, isShutdown);
    }

    /// <summary>Runs once the hot-update list has arrived.</summary>
    private void CheckVersion()
    {
        var installed = AppVersion.GameVersion;
        var entry = HotUpdateChoice.Choose(installed, Qarn.Data.HotUpdateData?.GetAssetConfig());
        ChosenEntry = entry;
        if (entry is null)
        {
            Log.Warning(NoEntryWarning, installed);
            m_UseLocalResources = true;
            m_CheckVersionComplete = true;
            return;
        }
        var resource = GameEntry.Resource!;
        // No separator is added between root and path, so one of them must supply it: root "cdn/",
        // path "a" and platform "p" give "cdn/a/p". The prefix is set before the version list is
        // checked and stays on the resource component for later steps.
        resource.UpdatePrefixUri = string.Format(CultureInfo.InvariantCulture, "{0}{1}/{2}",
            Qarn.Data.SettingsData?.GetCdnRoot() ?? "", entry.Path, DeviceExtension.GetPlatform());
        if (resource.CheckVersionList(entry.ResourceVersion) == CheckVersionListResult.NeedUpdate)
        {
            // The completion flag stays false, so OnUpdate waits for the reply. Passing this as
            // user data lets the handler recognise its own request.
            m_NeedUpdateVersion = true;
            GameEntry.WebRequest!.AddWebRequest(string.Format(CultureInfo.InvariantCulture, "{0}/{1}",
                resource.UpdatePrefixUri.TrimEnd('/'), VersionInfoFileName), this);
        }
        else
        {
            m_CheckVersionComplete = true;
        }
    }

    private void OnWebRequestSuccess(object sender, GameEventArgs e)
    {
        var ne = (WebRequestSuccessEventArgs)e;
        // The event reports other web requests too; only the one sent with this procedure as user
        // data counts.
        if (ne.UserData != this) return;
        VersionInfo? info = null;
        // The listed exceptions mean unreadable content and become null, sharing the error path
        // below; any other exception propagates.
        try { info = Json.ToObject<VersionInfo>(Encoding.UTF8.GetString(ne.GetWebResponseBytes())); }
        catch (Exception ex) when (ex is System.Text.Json.JsonException or NotSupportedException or InvalidOperationException or ArgumentException or FormatException)
        {
            info = null;
        }
        if (info is null)
        {
            Log.Error("Parse VersionInfo failure.");
            return;
        }
        // Stored before the flag is raised, because OnUpdate reads it without a null check.
        m_VersionInfo = info;
        m_CheckVersionComplete = true;
    }

    private void OnWebRequestFailure(object sender, GameEventArgs e) { }
}
