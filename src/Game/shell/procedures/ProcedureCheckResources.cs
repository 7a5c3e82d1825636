using Trovala.Framework;
using Trovala.Framework.Procedures;
using Trovala.Framework.StateMachines;
using Trovala.Shell.Hub;

namespace Trovala.Shell.Procedures;

/// <summary>
/// Compares the version list with what is on disk and looks at the group "Base": when it is not ready the missing
/// part is downloaded next. The amount handed on is what is still missing (compressed), which is what the download
/// screen's progress counts against.
/// </summary>
public sealed class ProcedureCheckResources : ProcedureBase
{
    public const string BaseGroupName = "Base";

    private bool m_CheckResourcesComplete;
    private bool m_NeedUpdateResources;
    private int m_UpdateResourceCount;
    private long m_UpdateResourceTotalCompressedLength;

    protected override void OnEnter(IFsm<IProcedureManager> procedureOwner)
    {
        base.OnEnter(procedureOwner);
        m_CheckResourcesComplete = false;
        m_NeedUpdateResources = false;
        m_UpdateResourceCount = 0;
        m_UpdateResourceTotalCompressedLength = 0L;
        GameEntry.Resource!.CheckResources(OnCheckResourcesComplete);
    }

    protected override void OnUpdate(IFsm<IProcedureManager> procedureOwner, float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(procedureOwner, elapseSeconds, realElapseSeconds);
        if (!m_CheckResourcesComplete) return;
        if (m_NeedUpdateResources)
        {
            procedureOwner.SetData<VarInt32>("UpdateResourceCount", m_UpdateResourceCount);
            procedureOwner.SetData<VarInt64>("UpdateResourceTotalCompressedLength", m_UpdateResourceTotalCompressedLength);
            ChangeState<ProcedureUpdateResources>(procedureOwner);
        }
        else
        {
            ChangeState<ProcedurePreload>(procedureOwner);
        }
    }

    private void OnCheckResourcesComplete(int movedCount, int removedCount, int updateCount, long updateTotalLength, long updateTotalCompressedLength)
    {
        var group = GameEntry.Resource!.GetResourceGroup(BaseGroupName);
        if (group is null)
        {
            Log.Error("has no resource group {0}", BaseGroupName);
            return;
        }
        m_CheckResourcesComplete = true;
        m_NeedUpdateResources = !group.Ready;
        m_UpdateResourceCount = group.TotalCount - group.ReadyCount;
        m_UpdateResourceTotalCompressedLength = group.TotalCompressedLength - group.ReadyCompressedLength;
    }
}
