/*
 * Checks that AtomicFile replaces a file as a whole while several writers race for it, and that it
 * sets the file mode asked for. Both tests work in a temporary folder and read the results back
 * from disk.
 */
using Trovala.Engine.Platform;

namespace Trovala.Engine.Tests.Platform;

public sealed class AtomicFileTests
{
    [Fact]
    public void Writers_racing_on_one_file_each_replace_it_whole_and_leave_no_temporary_file()
    {
        using var folder = new TempFolder();
        var path = folder.File("Settings.json");
        // Each text repeats a single letter 50,000 times, so a mixed or shortened file would equal
        // none of the sixteen.
        var contents = Enumerable.Range(0, 16).Select(i => new string((char)('a' + i), 50_000)).ToArray();

        Parallel.ForEach(contents, new ParallelOptions { MaxDegreeOfParallelism = 8 }, text => AtomicFile.WriteAllText(path, text));

        Assert.Contains(File.ReadAllText(path), contents);
        Assert.Equal(new[] { "Settings.json" }, Directory.GetFiles(folder.Path).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Owner_only_is_given_when_asked_for(bool ownerOnly)
    {
        // Unix file modes cannot be read on Windows.
        if (OperatingSystem.IsWindows()) return;
        using var folder = new TempFolder();
        var path = folder.File("sub/f.bin");
        File.WriteAllText(folder.File("sub-existing"), "");
        AtomicFile.WriteAllBytes(path, [1, 2, 3], ownerOnly);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(path));
        var others = UnixFileMode.GroupRead | UnixFileMode.OtherRead;
        if (ownerOnly) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        else Assert.Equal(File.GetUnixFileMode(folder.File("sub-existing")) & others, File.GetUnixFileMode(path) & others);
    }
}
