namespace Trovala.Platform;

/// <summary>
/// Base of plain (non-scene) singletons: each closed type keeps its own instance, made on first read. Only the
/// creation is locked; setting or dropping the instance is not.
/// </summary>
public abstract class SingletonBase<T> where T : class, new()
{
    private static readonly object s_Lock = new();
    private static T? s_Instance;

    public static T Instance
    {
        get
        {
            lock (s_Lock)
            {
                return s_Instance ??= new T();
            }
        }
        set => s_Instance = value;
    }

    /// <summary>True while an instance exists; reading it never creates one.</summary>
    public static bool HasInstance => Volatile.Read(ref s_Instance) is not null;

    /// <summary>Drops the instance; the next read of <see cref="Instance"/> makes a fresh one.</summary>
    public static void DestroyInstance() => s_Instance = null;
}
