using System.Runtime.InteropServices;

namespace Trovala.Rules;

/// <summary>Walks the lists the queries are given without an interface call per item.</summary>
internal static class ListAccess
{
    public static ReadOnlySpan<T> Span<T>(IReadOnlyList<T> list) => list switch
    {
        List<T> l => CollectionsMarshal.AsSpan(l),
        T[] array => array,
        NearPatternSet set => (T[])(object)set.ListOrder,
        _ => list.ToArray(),
    };
}
