using Trovala.Framework.Events;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;

namespace Trovala.Live;

/// <summary>Image-ad popups: which ad each trigger last showed, and the contents they come from.</summary>
public sealed class AdManager
{
    private readonly Dictionary<string, int> m_TriggerHistory = new(StringComparer.Ordinal);

    /// <summary>Per trigger, how many ads it has shown (empty at construction).</summary>
    public IReadOnlyDictionary<string, int> TriggerHistory => m_TriggerHistory;

    /// <summary>Content replies heard (the ads built from them come with the live features).</summary>
    public int ContentRepliesHeard { get; private set; }

    public void Initialize()
    {
        if (GameEntry.Event is not { } events) return;
        if (!events.Check(OnGetContentDataEventArgs.EventId, OnGetContentData))
            events.Subscribe(OnGetContentDataEventArgs.EventId, OnGetContentData);
    }

    private void OnGetContentData(object sender, GameEventArgs e) => ContentRepliesHeard++;
}
