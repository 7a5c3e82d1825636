/*
 * Tracks which resources belong to a named group and how much of it is available. ResourceGroup
 * stores no totals: it recomputes them from its ResourceInfo objects on each read, so setting a
 * resource's Location shows up in counts, lengths and Progress at once. The price is a walk over
 * the list per property read.
 */
namespace Trovala.Framework.Resources;

/// <summary>A named set of resources, ready when every one of them is present and verified.</summary>
public interface IResourceGroup
{
    string Name { get; }
    bool Ready { get; }
    int TotalCount { get; }
    int ReadyCount { get; }
    long TotalLength { get; }
    long TotalCompressedLength { get; }
    long ReadyLength { get; }
    long ReadyCompressedLength { get; }

    /// <summary>Ready share of the compressed bytes, 0 to 1 (1 for an empty group).</summary>
    float Progress { get; }

    string[] GetResourceNames();
}

internal sealed class ResourceGroup(string name) : IResourceGroup
{
    private readonly List<ResourceInfo> _resources = new();

    public string Name { get; } = name;
    public bool Ready => ReadyCount == TotalCount;
    public int TotalCount => _resources.Count;
    public int ReadyCount => _resources.Count(r => r.Ready);
    public long TotalLength => _resources.Sum(r => r.Length);
    public long TotalCompressedLength => _resources.Sum(r => r.CompressedLength);
    public long ReadyLength => _resources.Where(r => r.Ready).Sum(r => r.Length);
    public long ReadyCompressedLength => _resources.Where(r => r.Ready).Sum(r => r.CompressedLength);
    /// <summary>
    /// The cast comes before the division, which would otherwise be integer division and give 0
    /// until the end. With compressed sizes 300 and 100 and only the first ready, the result is
    /// 0.75. When the total is 0, Ready decides: 1 for an empty group, 0 while a zero-length
    /// resource is missing.
    /// </summary>
    public float Progress => TotalCompressedLength > 0 ? (float)ReadyCompressedLength / TotalCompressedLength : Ready ? 1f : 0f;
    public string[] GetResourceNames() => _resources.Select(r => r.Name).ToArray();

    internal IReadOnlyList<ResourceInfo> Resources => _resources;
    /// <summary>
    /// Does not look for duplicates; an entry added twice counts twice.
    /// </summary>
    internal void Add(ResourceInfo info) => _resources.Add(info);
}

/// <summary>
/// Missing must stay first: as value 0 it is the default Location of a new ResourceInfo.
/// </summary>
internal enum ResourceLocation { Missing, ReadOnly, ReadWrite }

/// <summary>What the component knows of one resource of the current list.</summary>
internal sealed class ResourceInfo
{
    public required string Name { get; init; }
    public long Length { get; init; }
    public int HashCode { get; init; }
    public long CompressedLength { get; init; }
    public int CompressedHashCode { get; init; }
    public string[] Groups { get; init; } = [];
    public ResourceLocation Location { get; set; }
    public bool Ready => Location != ResourceLocation.Missing;
}
