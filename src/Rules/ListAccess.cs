/*
 * Picks a span source by a list's concrete type and falls back to an array copy when no case
 * matches; a List must not gain or lose items while its span is in use.
 */
using System.Runtime.InteropServices;

namespace Trovala.Rules;

/// <summary>Walks the lists the queries are given without an interface call per item.</summary>
internal static class ListAccess
{
    public static ReadOnlySpan<Paytable> Span(IReadOnlyList<Paytable> list) => list switch
    {
        List<Paytable> l => CollectionsMarshal.AsSpan(l),
        PaytableList fixedList => fixedList.AsSpan(),
        Paytable[] array => array,
        _ => list.ToArray(),
    };

    public static ReadOnlySpan<NearPattern> Span(IReadOnlyList<NearPattern> list) => list switch
    {
        NearPatternSet set => set.ListOrder,
        NearPattern[] array => array,
        List<NearPattern> l => CollectionsMarshal.AsSpan(l),
        _ => list.ToArray(),
    };

    /// <summary>
    /// Lists of Paytable or NearPattern bind to the non-generic overloads above, which C# prefers.
    /// </summary>
    public static ReadOnlySpan<T> Span<T>(IReadOnlyList<T> list) => list switch
    {
        List<T> l => CollectionsMarshal.AsSpan(l),
        T[] array => array,
        _ => list.ToArray(),
    };
}
