/*
 * Runs one group update and turns its resource events into a progress bar. OnEnter takes the byte
 * total left in the state machine's data, subscribes to the four update events, puts up the screen
 * and starts the update. The event handlers keep the received bytes per resource in
 * m_UpdateLengthData, and RefreshProgress sums that list and redraws the bar. The completion
 * callback only sets a flag on success, which OnUpdate reads to change to ProcedurePreload;
 * OnLeave then destroys the screen and drops the subscriptions.
 */
using System.Globalization;
using Trovala.Engine.Core;
using Trovala.Framework;
using Trovala.Framework.Events;
using Trovala.Framework.Procedures;
using Trovala.Framework.Resources;
using Trovala.Framework.StateMachines;
using Trovala.Shell.Forms;
using Trovala.Shell.Hub;

namespace Trovala.Shell.Procedures;

/// <summary>
/// Downloads the missing resources of the group "Base" behind the download screen. Progress counts the bytes
/// received against the bytes to fetch (what is already on disk is not fetched again), so the bar runs from 0 to
/// 1 however much was present; a group update that ends with errors leaves the start-up here with the screen up.
/// </summary>
public sealed class ProcedureUpdateResources : ProcedureBase
{
    public const string ProgressFormat = "Downloading... {0:P0}, {1}/s";

    private bool m_UpdateResourcesComplete;
    private long m_UpdateTotalCompressedLength;
    /// <summary>
    /// Holds one entry per resource name that has started; a failure below the retry limit takes
    /// its entry out again.
    /// </summary>
    private readonly List<UpdateLengthData> m_UpdateLengthData = new();
    private UpdateResourceForm? m_UpdateResourceForm;

    /// <summary>The download screen while it is shown (diagnostics and tests).</summary>
    public UpdateResourceForm? UpdateResourceForm => m_UpdateResourceForm;

    /// <summary>The progress last shown, 0 to 1.</summary>
    public float LastProgress { get; private set; }

    protected override void OnEnter(IFsm<IProcedureManager> procedureOwner)
    {
        base.OnEnter(procedureOwner);
        m_UpdateResourcesComplete = false;
        LastProgress = 0f;
        procedureOwner.RemoveData("UpdateResourceCount");
        // Read before it is removed below; taking the value out keeps a later entry from using
        // this run's total. Without a value the total is 0 and the bar stays at 0.
        m_UpdateTotalCompressedLength = procedureOwner.HasData("UpdateResourceTotalCompressedLength")
            ? procedureOwner.GetData<VarInt64>("UpdateResourceTotalCompressedLength") : 0L;
        procedureOwner.RemoveData("UpdateResourceTotalCompressedLength");
        m_UpdateLengthData.Clear();
        m_UpdateResourceForm = null;
        var events = GameEntry.Event!;
        events.Subscribe(ResourceUpdateStartEventArgs.EventId, OnResourceUpdateStart);
        events.Subscribe(ResourceUpdateChangedEventArgs.EventId, OnResourceUpdateChanged);
        events.Subscribe(ResourceUpdateSuccessEventArgs.EventId, OnResourceUpdateSuccess);
        events.Subscribe(ResourceUpdateFailureEventArgs.EventId, OnResourceUpdateFailure);
        // Started last, since the update may raise events or finish within the call, and the reset
        // fields and subscriptions must be in place by then.
        StartUpdateResources(ProcedureCheckResources.BaseGroupName);
    }

    protected override void OnUpdate(IFsm<IProcedureManager> procedureOwner, float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(procedureOwner, elapseSeconds, realElapseSeconds);
        // The change waits for this poll because ChangeState needs procedureOwner, which the
        // completion callback does not receive.
        if (m_UpdateResourcesComplete) ChangeState<ProcedurePreload>(procedureOwner);
    }

    protected override void OnLeave(IFsm<IProcedureManager> procedureOwner, bool isShutdown)
    {
        if (m_UpdateResourceForm is not null)
        {
            // Destroys the owning object, and so the whole screen rather than just the component;
            // the check covers a screen that is already gone.
            if (m_UpdateResourceForm.IsAlive) m_UpdateResourceForm.Owner.Destroy();
            m_UpdateResourceForm = null;
        }
        var events = GameEntry.Event;
        events?.Unsubscribe(ResourceUpdateStartEventArgs.EventId, OnResourceUpdateStart);
        events?.Unsubscribe(ResourceUpdateChangedEventArgs.EventId, OnResourceUpdateChanged);
        events?.Unsubscribe(ResourceUpdateSuccessEventArgs.EventId, OnResourceUpdateSuccess);
        events?.Unsubscribe(ResourceUpdateFailureEventArgs.EventId, OnResourceUpdateFailure);
        base.OnLeave(procedureOwner, isShutdown);
    }

    private void StartUpdateResources(string resourceGroupName)
    {
        if (m_UpdateResourceForm is null)
        {
            // A missing component, template or form throws before UpdateResources is called, so no
            // download begins without its screen.
            var builtin = GameEntry.BuiltinData ?? throw new FrameworkException("Built-in data component is invalid.");
            var template = builtin.UpdateResourceFormTemplate;
            if (string.IsNullOrEmpty(template)) throw new FrameworkException("Update resource form template is invalid.");
            var screen = builtin.World.Instantiate(template, builtin.Owner);
            m_UpdateResourceForm = screen.GetComponent<UpdateResourceForm>()
                ?? throw new FrameworkException("Update resource form template has no update resource form.");
        }
        GameEntry.Resource!.UpdateResources(resourceGroupName, OnUpdateResourcesComplete);
    }

    private void RefreshProgress()
    {
        // Summed afresh on each call instead of kept as a running total, so resetting or removing
        // an entry lowers the bar without further bookkeeping. With entries of 512 and 1024 bytes
        // and a total of 6144, progress is 1536 / 6144 = 0.25.
        var received = 0L;
        foreach (var data in m_UpdateLengthData) received += data.Length;
        var progress = Progress(received, m_UpdateTotalCompressedLength);
        LastProgress = progress;
        var speed = (long)(GameEntry.Download?.CurrentSpeed ?? 0f);
        var text = string.Format(CultureInfo.CurrentCulture, ProgressFormat, progress, GetByteLengthString(speed));
        m_UpdateResourceForm?.SetProgress(progress, text);
    }

    /// <summary>Received over the total to fetch, 0 to 1; 0 when nothing is to be fetched.</summary>
    public static float Progress(long received, long totalToFetch) =>
        totalToFetch <= 0 ? 0f : Math.Clamp((float)received / totalToFetch, 0f, 1f);

    /// <summary>A byte count as "n Bytes", "n.nn KB", ... "n.nn EB", in the current culture.</summary>
    public static string GetByteLengthString(long byteLength)
    {
        // The leading 1024L keeps the limits below in long arithmetic; the largest is 2^60, which
        // fits. A unit starts exactly at its limit: 1023 gives "1023 Bytes", while 1024 gives 1.00
        // KB and 1536 gives 1.50 KB. A negative count takes the first branch.
        const float k = 1f / 1024f;
        var n = (float)byteLength;
        var culture = CultureInfo.CurrentCulture;
        if (byteLength < 1024L) return string.Format(culture, "{0} Bytes", byteLength);
        if (byteLength < 1024L * 1024) return string.Format(culture, "{0:F2} KB", n * k);
        if (byteLength < 1024L * 1024 * 1024) return string.Format(culture, "{0:F2} MB", n * k * k);
        if (byteLength < 1024L * 1024 * 1024 * 1024) return string.Format(culture, "{0:F2} GB", n * k * k * k);
        if (byteLength < 1024L * 1024 * 1024 * 1024 * 1024) return string.Format(culture, "{0:F2} TB", n * k * k * k * k);
        if (byteLength < 1024L * 1024 * 1024 * 1024 * 1024 * 1024) return string.Format(culture, "{0:F2} PB", n * k * k * k * k * k);
        return string.Format(culture, "{0:F2} EB", n * k * k * k * k * k * k);
    }

    private void OnUpdateResourcesComplete(IResourceGroup resourceGroup, bool result)
    {
        if (result) m_UpdateResourcesComplete = true;
        else Log.Error("Update resources complete with errors.");
    }

    private UpdateLengthData? Find(string name) => m_UpdateLengthData.Find(d => d.Name == name);

    private void OnResourceUpdateStart(object sender, GameEventArgs e)
    {
        var ne = (ResourceUpdateStartEventArgs)e;
        var data = Find(ne.Name);
        if (data is not null)
        {
            // A known name that starts again begins from zero, so the bytes of its earlier attempt
            // are not counted twice.
            data.Length = 0;
            RefreshProgress();
            return;
        }
        m_UpdateLengthData.Add(new UpdateLengthData(ne.Name));
    }

    private void OnResourceUpdateChanged(object sender, GameEventArgs e)
    {
        var ne = (ResourceUpdateChangedEventArgs)e;
        var data = Find(ne.Name);
        if (data is null) return;
        // Replaces the earlier length instead of adding to it, so bytes already counted do not
        // enter the sum again.
        data.Length = ne.CurrentLength;
        RefreshProgress();
    }

    private void OnResourceUpdateSuccess(object sender, GameEventArgs e)
    {
        var ne = (ResourceUpdateSuccessEventArgs)e;
        var data = Find(ne.Name);
        if (data is null) return;
        // Settles the entry at its full compressed size, even if the last change event reported
        // less.
        data.Length = ne.CompressedLength;
        RefreshProgress();
    }

    private void OnResourceUpdateFailure(object sender, GameEventArgs e)
    {
        var ne = (ResourceUpdateFailureEventArgs)e;
        // With a TotalRetryCount of 3, counts 0 to 2 drop the entry and take its bytes off the
        // bar, and a later start event adds it anew; at 3 the failure is logged and the entry
        // keeps its bytes.
        if (ne.RetryCount >= ne.TotalRetryCount)
        {
            Log.Error("Update resource '{0}' failure from '{1}' with error message '{2}', retry count '{3}'.",
                ne.Name, ne.DownloadUri, ne.ErrorMessage, ne.RetryCount.ToString(CultureInfo.InvariantCulture));
            return;
        }
        var data = Find(ne.Name);
        if (data is null) return;
        m_UpdateLengthData.Remove(data);
        RefreshProgress();
    }

    /// <summary>Bytes received so far for one resource of the update.</summary>
    public sealed class UpdateLengthData(string name)
    {
        public string Name { get; } = name;
        public long Length { get; set; }
    }
}
