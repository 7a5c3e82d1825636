/*
 * Turns framework events into strings that tests can count and compare; Listen subscribes and
 * returns the recorder so that calls chain, and Texts and Count read the list it fills.
 */
using Trovala.Framework.Events;

namespace Trovala.Framework.Tests.Support;

/// <summary>Subscribes to event ids and keeps a description of every delivery, in order.</summary>
public sealed class EventRecorder
{
    private readonly List<(int Id, object Sender, string Text)> _seen = new();

    /// <summary>
    /// Each read makes a new list, so one already taken does not grow.
    /// </summary>
    public IReadOnlyList<string> Texts => _seen.Select(s => s.Text).ToList();

    public EventRecorder Listen<T>(EventComponent events, int id, Func<T, string>? describe = null) where T : GameEventArgs
    {
        events.Subscribe(id, (sender, e) => _seen.Add((id, sender, describe is null ? typeof(T).Name : describe((T)e))));
        return this;
    }

    public int Count(string prefix) => _seen.Count(s => s.Text.StartsWith(prefix, StringComparison.Ordinal));
}
