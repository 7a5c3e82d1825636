/*
 * Recycles IReference objects through one Collection per concrete type, created on first use.
 * Acquire pops an idle record or builds a new one; Release clears the record and stores it for the
 * next Acquire. Two levels of locks guard this: s_Collections for the map and each collection's
 * own stack for its records and counters. Where both are held, the map's lock is taken first, and
 * code added here must keep that order to avoid a deadlock.
 */
using System.Runtime.CompilerServices;

namespace Trovala.Framework;

/// <summary>Counters of one type's pool, for diagnostics and tests.</summary>
public readonly record struct ReferencePoolInfo(
    Type Type, int UnusedReferenceCount, int UsingReferenceCount, int AcquireReferenceCount,
    int ReleaseReferenceCount, int AddReferenceCount, int RemoveReferenceCount);

/// <summary>
/// Process-wide recycling of small bookkeeping records (event arguments, show and load records), so steady
/// state allocates nothing. Thread-safe. Releasing a record twice is refused: a second release would hand the
/// same object to two later owners.
/// </summary>
public static class ReferencePool
{
    /// <summary>
    /// Unused records kept per type. Events that firers build with <c>new</c> are released after delivery too;
    /// without a bound they would pile up in the pool for ever.
    /// </summary>
    public const int MaxUnusedPerType = 256;

    private static readonly Dictionary<Type, Collection> s_Collections = new();

    public static int Count { get { lock (s_Collections) return s_Collections.Count; } }

    public static ReferencePoolInfo[] GetAllReferencePoolInfos()
    {
        lock (s_Collections)
            return s_Collections.Values.Select(c => c.Info()).ToArray();
    }

    /// <summary>
    /// Asking about a type that has no pool yet creates an empty one, so this can raise Count.
    /// </summary>
    public static ReferencePoolInfo GetInfo<T>() where T : class, IReference => GetCollection(typeof(T)).Info();

    /// <summary>Drops every pooled record of every type.</summary>
    public static void ClearAll()
    {
        lock (s_Collections)
        {
            // Emptying each collection matters as well as clearing the map, since another thread
            // may already have fetched one from GetCollection.
            foreach (var c in s_Collections.Values) c.RemoveAll();
            s_Collections.Clear();
        }
    }

    public static T Acquire<T>() where T : class, IReference, new() => (T)GetCollection(typeof(T)).Acquire(static () => new T());

    public static IReference Acquire(Type referenceType)
    {
        CheckType(referenceType);
        // The generic overload has its constraints checked at compile time; here CheckType does
        // that at run time, except for the public parameterless constructor, without which
        // CreateInstance throws.
        return GetCollection(referenceType).Acquire(() => (IReference)Activator.CreateInstance(referenceType)!);
    }

    public static void Release(IReference reference)
    {
        if (reference is null) throw new FrameworkException("Reference is invalid.");
        // Uses the run-time type, so a record released through a base class or interface variable
        // returns to the pool its concrete type is acquired from.
        GetCollection(reference.GetType()).Release(reference);
    }

    public static void Add<T>(int count) where T : class, IReference, new() =>
        GetCollection(typeof(T)).Add(count, static () => new T());

    public static void Remove<T>(int count) where T : class, IReference => GetCollection(typeof(T)).Remove(count);

    public static void RemoveAll<T>() where T : class, IReference => GetCollection(typeof(T)).RemoveAll();

    private static void CheckType(Type type)
    {
        if (type is null) throw new FrameworkException("Reference type is invalid.");
        if (!type.IsClass || type.IsAbstract) throw new FrameworkException("Reference type is not a non-abstract class type.");
        if (!typeof(IReference).IsAssignableFrom(type))
            throw new FrameworkException($"Reference type '{type.FullName}' is invalid.");
    }

    /// <summary>
    /// The map's lock is let go before the caller works on the collection, so types do not block
    /// each other while records are acquired or released.
    /// </summary>
    private static Collection GetCollection(Type type)
    {
        lock (s_Collections)
        {
            if (!s_Collections.TryGetValue(type, out var c))
            {
                c = new Collection(type);
                s_Collections.Add(type, c);
            }
            return c;
        }
    }

    private sealed class Collection(Type type)
    {
        private readonly Stack<IReference> _free = new();
        /// <summary>
        /// Mirrors the stack for a quick check whether a record is already idle. It compares by
        /// reference, because records may define their own equality; both must change under the
        /// same lock.
        /// </summary>
        private readonly HashSet<IReference> _freeSet = new(ReferenceEqualityComparer.Instance);
        private int _using, _acquired, _released, _added, _removed;

        public ReferencePoolInfo Info()
        {
            lock (_free) return new(type, _free.Count, _using, _acquired, _released, _added, _removed);
        }

        public IReference Acquire(Func<IReference> create)
        {
            lock (_free)
            {
                _using++;
                _acquired++;
                if (_free.Count > 0)
                {
                    var r = _free.Pop();
                    _freeSet.Remove(r);
                    return r;
                }
            }
            // Built outside the lock, so a slow constructor does not hold up other threads. The
            // record was counted as in use above.
            return create();
        }

        public void Release(IReference reference)
        {
            // Clear is the record's own code and runs before the lock is taken; it must finish
            // before the push, since another thread may pop the record right after.
            reference.Clear();
            lock (_free)
            {
                if (_freeSet.Contains(reference)) throw new FrameworkException("The reference has been released.");
                _released++;
                // Kept at 0 or above because some releases have no matching Acquire here: records
                // built with new, or those acquired before ClearAll and returned to a fresh
                // collection.
                _using = Math.Max(0, _using - 1);
                // With 256 idle records the next one is counted as released but not stored, and is
                // left to the garbage collector.
                if (_free.Count >= MaxUnusedPerType) return;
                _freeSet.Add(reference);
                _free.Push(reference);
            }
        }

        public void Add(int count, Func<IReference> create)
        {
            lock (_free)
            {
                _added += count;
                while (count-- > 0)
                {
                    // Added records are idle, not in use, so _using stays as it is; the
                    // constructor runs while the lock is held.
                    var r = create();
                    _freeSet.Add(r);
                    _free.Push(r);
                }
            }
        }

        public void Remove(int count)
        {
            lock (_free)
            {
                // Limited to what is idle: asking for 10 with 4 idle removes and counts 4. Records
                // in use are not affected.
                count = Math.Min(count, _free.Count);
                _removed += count;
                while (count-- > 0) _freeSet.Remove(_free.Pop());
            }
        }

        public void RemoveAll()
        {
            lock (_free)
            {
                _removed += _free.Count;
                _free.Clear();
                _freeSet.Clear();
            }
        }
    }
}
