namespace Trovala.Framework.Downloads;

/// <summary>Direct callbacks of one download, for framework code that owns the download (resource updates).</summary>
internal sealed class DownloadCallbacks
{
    public Action<int>? Start { get; init; }
    public Action<int, long>? Update { get; init; }
    public Action<int, long>? Success { get; init; }
    public Action<int, string>? Failure { get; init; }
}
