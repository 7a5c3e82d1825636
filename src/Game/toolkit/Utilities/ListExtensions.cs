/*
 * Helpers that test sequences for emptiness and reorder lists in place, changing the caller's own
 * list.
 */
using System.Collections;

namespace Trovala.Toolkit.Utilities;

public static class ListExtensions
{
    private static readonly Random rng = new();

    public static bool IsNullOrEmpty<T>(this IEnumerable<T>? sequence)
    {
        if (sequence is null) return true;
        // Reading a count avoids starting an enumeration; other sequences fall through to Any.
        if (sequence is ICollection<T> c) return c.Count <= 0;
        if (sequence is ICollection nc) return nc.Count <= 0;
        return !sequence.Any();
    }

    /// <summary>Fisher-Yates in place: every order equally likely.</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        for (var n = list.Count; n > 1; n--)
        {
            // Next(n) excludes n, so an element may also stay put.
            var k = rng.Next(n);
            (list[k], list[n - 1]) = (list[n - 1], list[k]);
        }
    }

    public static void Swap<T>(this IList<T> list, int a, int b) => (list[a], list[b]) = (list[b], list[a]);
}
