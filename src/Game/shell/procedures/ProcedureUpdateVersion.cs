/*
 * Hands the version list's sizes and hash codes, left in the state machine's data, to the resource
 * component and waits for its answer. OnInit builds the callback pair once, OnEnter reads the
 * values and starts the update, and the success callback sets the flag on which OnUpdate moves to
 * ProcedureVerifyResources.
 */
using Trovala.Framework;
using Trovala.Framework.Procedures;
using Trovala.Framework.Resources;
using Trovala.Framework.StateMachines;
using Trovala.Shell.Hub;

namespace Trovala.Shell.Procedures;

/// <summary>Fetches and stores the new version list described by "Version.txt"; a failed update leaves the start-up here.</summary>
public sealed class ProcedureUpdateVersion : ProcedureBase
{
    private bool m_UpdateVersionComplete;
    private UpdateVersionListCallbacks? m_UpdateVersionListCallbacks;

    /// <summary>
    /// StartupNetworkDialog reads this from the current procedure; when it is true, an OpenDialog
    /// call that returns no serial id still counts as shown and is not repeated.
    /// </summary>
    public override bool UseNativeDialog => true;

    protected override void OnInit(IFsm<IProcedureManager> procedureOwner)
    {
        base.OnInit(procedureOwner);
        m_UpdateVersionListCallbacks = new UpdateVersionListCallbacks(OnUpdateVersionListSuccess, OnUpdateVersionListFailure);
    }

    protected override void OnEnter(IFsm<IProcedureManager> procedureOwner)
    {
        base.OnEnter(procedureOwner);
        // Cleared before the request, so a success reported during the call is kept.
        m_UpdateVersionComplete = false;
        // The int type converts the VarInt32 to a plain value, which stays usable after the
        // entries are removed below.
        int length = procedureOwner.GetData<VarInt32>("VersionListLength");
        int hashCode = procedureOwner.GetData<VarInt32>("VersionListHashCode");
        int compressedLength = procedureOwner.GetData<VarInt32>("VersionListCompressedLength");
        int compressedHashCode = procedureOwner.GetData<VarInt32>("VersionListCompressedHashCode");
        GameEntry.Resource!.UpdateVersionList(length, hashCode, compressedLength, compressedHashCode, m_UpdateVersionListCallbacks!);
        procedureOwner.RemoveData("VersionListLength");
        procedureOwner.RemoveData("VersionListHashCode");
        procedureOwner.RemoveData("VersionListCompressedLength");
        procedureOwner.RemoveData("VersionListCompressedHashCode");
    }

    protected override void OnUpdate(IFsm<IProcedureManager> procedureOwner, float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(procedureOwner, elapseSeconds, realElapseSeconds);
        if (m_UpdateVersionComplete) ChangeState<ProcedureVerifyResources>(procedureOwner);
    }

    private void OnUpdateVersionListSuccess(string downloadPath, string downloadUri) => m_UpdateVersionComplete = true;

    private void OnUpdateVersionListFailure(string downloadUri, string errorMessage) { }
}
