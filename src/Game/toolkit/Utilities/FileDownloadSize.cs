namespace Trovala.Toolkit.Utilities;

/// <summary>A byte count as a formatted number and its unit name ("1.5", "KB").</summary>
public readonly record struct FileDownloadSize(string Size, string SizeSuffix);
