namespace Trovala.Framework.FileSystems;

/// <summary>Present for the framework's set of components; the game keeps no packed virtual file systems.</summary>
public sealed class FileSystemComponent : FrameworkComponent
{
    public int Count => 0;
}
