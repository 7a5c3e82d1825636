/*
 * Makes a GUID-named directory under the system temp path on construction and deletes it
 * recursively on Dispose, where IO and access failures are swallowed.
 */
namespace Trovala.Backend.Tests.Platform;

/// <summary>A folder made for one test and removed with it.</summary>
public sealed class TempFolder : IDisposable
{
    /// <summary>
    /// Property initializers run before this body, so Path is already set.
    /// </summary>
    public TempFolder() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "trovala-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
