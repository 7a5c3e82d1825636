namespace Trovala.Framework.Events;

/// <summary>
/// Hands every event-argument class its own integer id for the run: consecutive numbers in order of first
/// request, so two classes can never share an id (hash codes could). Thread-safe.
/// </summary>
public static class EventIdRegistry
{
    private static readonly Dictionary<Type, int> s_Ids = new();
    private static readonly List<Type> s_Types = new();

    /// <summary>The id of <typeparamref name="T"/>; the same value on every call for the whole run.</summary>
    public static int IdOf<T>() => Cache<T>.Id;

    public static int IdOf(Type type)
    {
        if (type is null) throw new FrameworkException("Event type is invalid.");
        lock (s_Ids)
        {
            if (s_Ids.TryGetValue(type, out var id)) return id;
            s_Types.Add(type);
            id = s_Types.Count;
            s_Ids.Add(type, id);
            return id;
        }
    }

    /// <summary>The class an id was given to, or null.</summary>
    public static Type? TypeOf(int id)
    {
        lock (s_Ids) return id >= 1 && id <= s_Types.Count ? s_Types[id - 1] : null;
    }

    public static int Count { get { lock (s_Ids) return s_Types.Count; } }

    private static class Cache<T>
    {
        public static readonly int Id = IdOf(typeof(T));
    }
}
