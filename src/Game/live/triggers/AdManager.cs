using Trovala.Framework.Events;
using Trovala.Platform.ServerData;
using Trovala.Shell.Forms;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;

namespace Trovala.Live.Triggers;

/// <summary>
/// Picks the image ads a trigger shows: at most one ad of the rotation per firing, going down the priorities
/// from one firing to the next and starting over at the top, plus every ad outside the rotation that carries
/// the trigger. The lists are built from the platform's contents at the first trigger after a contents fetch;
/// the place in the rotation is kept per trigger for the whole run, across fetches.
/// </summary>
public sealed class AdManager
{
    private readonly Func<EnumModuleType, List<ContentData>?> m_Contents;
    private List<ContentData>? _contentAdDataList;
    private List<ContentData>? _queueAdList;
    private List<ContentData>? _notQueueAdList;
    private readonly Dictionary<EnumTrigger, int> _history = new();

    public AdManager() : this(static type => GameEntry.ServerData?.GetContent(type)) { }

    /// <param name="contents">Where the parsed content entries of a module type come from.</param>
    public AdManager(Func<EnumModuleType, List<ContentData>?> contents) => m_Contents = contents;

    /// <summary>Per trigger, the priority of the rotation ad it showed last.</summary>
    public IReadOnlyDictionary<EnumTrigger, int> TriggerHistory => _history;

    /// <summary>Whether the lists have been built from the current contents.</summary>
    public bool IsBuilt => _contentAdDataList is not null;

    /// <summary>Content replies heard since start.</summary>
    public int ContentRepliesHeard { get; private set; }

    public void Initialize()
    {
        if (GameEntry.Event is not { } events) return;
        if (!events.Check(OnGetContentDataEventArgs.EventId, OnGetContentData))
            events.Subscribe(OnGetContentDataEventArgs.EventId, OnGetContentData);
    }

    private void OnGetContentData(object sender, GameEventArgs e)
    {
        ContentRepliesHeard++;
        Clear();
    }

    /// <summary>Drops the lists, so the next trigger builds them from the contents then held.</summary>
    public void Clear()
    {
        _contentAdDataList = null;
        _queueAdList = null;
        _notQueueAdList = null;
    }

    /// <summary>Shows the ads of a firing of the trigger.</summary>
    public void OpenTriggerContents(EnumTrigger trigger)
    {
        foreach (var ad in PickTriggerContents(trigger)) OpenImageAd(ad);
    }

    /// <summary>The ads one firing of the trigger shows, in showing order; moves the trigger's rotation on.</summary>
    public List<ContentData> PickTriggerContents(EnumTrigger trigger)
    {
        var picked = new List<ContentData>();
        if (_contentAdDataList is null) InitContentData();
        if (_contentAdDataList is null) return picked;
        if (OpenQueueAd(trigger) is { } queued) picked.Add(queued);
        foreach (var ad in _notQueueAdList!)
            if (ad.HasTrigger(trigger)) picked.Add(ad);
        return picked;
    }

    private void InitContentData()
    {
        var ads = m_Contents(EnumModuleType.imge_ad);
        if (ads is null || ads.Count == 0) return;
        _contentAdDataList = ads;
        // A stable sort keeps equal priorities in contents order, so the same one of them is always passed over.
        _queueAdList = ads.Where(a => a.Payload?.Keys?.IsQueue == true).OrderBy(a => a.Payload!.Keys!.Priority).ToList();
        _notQueueAdList = ads.Where(a => a.Payload?.Keys is { IsQueue: false }).ToList();
    }

    private ContentData? OpenQueueAd(EnumTrigger trigger)
    {
        if (_queueAdList is not { Count: > 0 } queue) return null;
        var candidate = _history.TryGetValue(trigger, out var last) ? GetNextAd(queue, trigger, last) : GetLastAd(queue, trigger);
        if (candidate is null) return null;
        _history[trigger] = candidate.Payload!.Keys!.Priority;
        return candidate;
    }

    // The highest priority below the one shown last; past the lowest, the rotation starts over at the top.
    private static ContentData? GetNextAd(List<ContentData> queue, EnumTrigger trigger, int lastPriority) =>
        queue.LastOrDefault(a => a.HasTrigger(trigger) && a.Payload!.Keys!.Priority < lastPriority) ?? GetLastAd(queue, trigger);

    private static ContentData? GetLastAd(List<ContentData> queue, EnumTrigger trigger) => queue.LastOrDefault(a => a.HasTrigger(trigger));

    public void OpenImageAd(ContentData ad)
    {
        GameEntry.Analytics?.Event("popup_open", "popup_name", nameof(EnumUIForm.ImageAd), "popup_content_key", ad.Key);
        GameEntry.UI?.OpenUIForm(EnumUIForm.ImageAd, ad);
    }
}
