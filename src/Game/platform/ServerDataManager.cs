using Trovala.Framework.Events;
using Trovala.Platform.KeyValue;
using Trovala.Platform.ServerData;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;

namespace Trovala.Platform;

/// <summary>
/// The platform's content entries as typed objects (<c>GameEntry.ServerData</c>), rebuilt whenever the contents
/// record has arrived (<see cref="OnGetContentDataEventArgs"/>), for the promotion logic.
/// </summary>
public sealed class ServerDataManager
{
    public List<ContentData>? contentDataList;

    public void Initialize() =>
        (GameEntry.Event ?? throw new InvalidOperationException("The event component is not ready."))
            .Subscribe(OnGetContentDataEventArgs.EventId, OnGetContentData);

    private void OnGetContentData(object sender, GameEventArgs e) => Rebuild();

    /// <summary>Replaces the entry list from the held contents record; no contents keeps the current list.</summary>
    public void Rebuild()
    {
        var contents = Qarn.Data.ContentsData?.GetContentsData();
        if (contents is null) return;
        var list = new List<ContentData>(contents.Size());
        for (var i = 0; i < contents.Size(); i++)
            list.Add(new ContentData(contents.GetElementAt(i) as IQarnObject));
        contentDataList = list;
    }

    /// <summary>The entries of one module type in list order; none while no entries are held.</summary>
    public List<ContentData>? GetContent(EnumModuleType type)
    {
        if (contentDataList is null || contentDataList.Count == 0) return null;
        return contentDataList.FindAll(c => c.Payload?.Keys is { } keys && keys.ModuleType == type);
    }

    public void ContentFactory() { }
}
