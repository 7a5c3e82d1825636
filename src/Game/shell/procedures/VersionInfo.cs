namespace Trovala.Shell.Procedures;

/// <summary>The CDN's description of its version list ("Version.txt"), handed to the version-list update unchanged.</summary>
public sealed class VersionInfo
{
    public int VersionListLength { get; set; }
    public int VersionListHashCode { get; set; }
    public int VersionListCompressedLength { get; set; }
    public int VersionListCompressedHashCode { get; set; }
}
