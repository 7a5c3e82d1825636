/*
 * Exercises the preference store against real files in a temporary folder per test. Typed values
 * are set, saved and read back through a second store on the same path, so the checks see the file
 * and not the first store's memory. Other cases plant a damaged, partly mistyped or left-over file
 * first, then look at the keys, the captured warnings and the files that remain. The last case
 * reaches the store through a headless host, whose frames drive the delayed save and whose
 * disposal writes what is still pending.
 */
using Trovala.Engine.Core;
using Trovala.Engine.Hosts;
using Trovala.Engine.Platform;

namespace Trovala.Engine.Tests.Platform;

public class PreferenceStoreTests
{
    [Fact]
    public void Values_survive_a_save_and_a_fresh_load_with_their_types()
    {
        using var folder = new TempFolder();
        var path = folder.File(PreferenceStore.FileName);
        var prefs = new PreferenceStore(path);
        prefs.SetInt("Setting.Coins", -42);
        prefs.SetInt("Max", int.MaxValue);
        prefs.SetFloat("Setting.MusicVolume", 0.35f);
        // JSON has no number for infinity, so this value survives only if the store writes it in
        // some other form.
        prefs.SetFloat("Weird", float.NegativeInfinity);
        prefs.SetString("Player.Name", "João \"Zé\" — R$ 10\n");
        prefs.SetString("Empty", "");
        Assert.True(prefs.Save());

        var again = new PreferenceStore(path);
        Assert.Equal(-42, again.GetInt("Setting.Coins"));
        Assert.Equal(int.MaxValue, again.GetInt("Max"));
        Assert.Equal(0.35f, again.GetFloat("Setting.MusicVolume"));
        Assert.Equal(float.NegativeInfinity, again.GetFloat("Weird"));
        Assert.Equal("João \"Zé\" — R$ 10\n", again.GetString("Player.Name"));
        // HasKey tells a stored empty string from an absent key; the next read must then give ""
        // and not its fallback.
        Assert.True(again.HasKey("Empty"));
        Assert.Equal("", again.GetString("Empty", "fallback"));
        Assert.Equal(6, again.Keys.Count);
    }

    [Fact]
    public void Keys_hold_one_type_and_absent_or_mistyped_reads_give_the_default()
    {
        using var folder = new TempFolder();
        var prefs = new PreferenceStore(folder.File(PreferenceStore.FileName));
        Assert.Equal(7, prefs.GetInt("missing", 7));
        Assert.Equal("d", prefs.GetString("missing", "d"));
        prefs.SetInt("k", 3);
        // The key holds the int 3, which is not converted: a float read finds nothing and gives
        // 1.5.
        Assert.Equal(1.5f, prefs.GetFloat("k", 1.5f));
        // Setting another type takes the key over, so the int is gone and GetInt falls back to 0.
        prefs.SetString("k", "now text");
        Assert.Equal(0, prefs.GetInt("k"));
        Assert.Equal("now text", prefs.GetString("k"));

        prefs.SetInt("other", 1);
        prefs.DeleteKey("k");
        Assert.False(prefs.HasKey("k"));
        Assert.True(prefs.HasKey("other"));
        prefs.DeleteAll();
        Assert.Empty(prefs.Keys);
        prefs.Save();
        Assert.Empty(new PreferenceStore(folder.File(PreferenceStore.FileName)).Keys);
    }

    [Fact]
    public void Save_replaces_the_file_through_a_temporary_file_in_one_step()
    {
        using var folder = new TempFolder();
        var path = folder.File(PreferenceStore.FileName);
        var prefs = new PreferenceStore(path);
        prefs.SetString("v", "old");
        prefs.Save();

        // A leftover from a write that died half way is neither read nor kept (the plain name is where earlier
        // versions wrote).
        File.WriteAllText(path + AtomicFile.TemporarySuffix, "{ half a fi");
        var leftover = folder.File("." + PreferenceStore.FileName + ".0123456789abcdef0123456789abcdef" + AtomicFile.TemporarySuffix);
        File.WriteAllText(leftover, "{ half a fi");
        // Backdated by an hour, so this stands for an old leftover and not for a save that may
        // still be running.
        File.SetLastWriteTimeUtc(leftover, DateTime.UtcNow.AddHours(-1));
        // Sharing for delete lets Windows replace the file while it is open. Declared after the
        // folder, the reader is closed before the folder is removed.
        using var reader = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        prefs.SetString("v", "new");
        Assert.True(prefs.Save());

        // The reader still holds the old file whole: the new one was renamed over it, not written into it.
        Assert.Contains("\"old\"", new StreamReader(reader).ReadToEnd());
        Assert.Contains("\"new\"", File.ReadAllText(path));
        Assert.False(File.Exists(path + AtomicFile.TemporarySuffix));
        Assert.False(File.Exists(leftover));
        Assert.Equal(new[] { PreferenceStore.FileName }, Directory.GetFiles(folder.Path).Select(Path.GetFileName));
        // Unix modes do not exist on Windows, where the call throws; elsewhere only the owner may
        // read and write.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
    }

    /// <summary>
    /// Each row is a label, later reused as a preference key, and the raw file content. The "array"
    /// row is well-formed JSON, so only its root, which is not an object, makes it unusable.
    /// </summary>
    public static TheoryData<string, byte[]> CorruptFiles() => new()
    {
        { "garbage", [0xFF, 0xFE, 0x00, 0x12, 0x80] },
        { "empty", [] },
        { "truncated", "{\"int\":{\"a\":1"u8.ToArray() },
        { "array", "[1, 2, 3]"u8.ToArray() },
        { "text", "just some words"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void A_corrupt_file_reads_as_empty_with_exactly_one_warning(string what, byte[] content)
    {
        using var folder = new TempFolder();
        var path = folder.File(PreferenceStore.FileName);
        File.WriteAllBytes(path, content);
        // Capturing starts before the store is built, because the constructor already reads the
        // file and warns.
        using var log = EngineLog.Capture();

        var prefs = new PreferenceStore(path);
        Assert.Empty(prefs.Keys);
        var warning = Assert.Single(log.At(LogLevel.Warning));
        Assert.Contains(PreferenceStore.FileName, warning);
        Assert.Empty(log.At(LogLevel.Error));

        // The bad file is kept aside, and the store works on.
        Assert.Equal(content, File.ReadAllBytes(path + ".corrupt"));
        prefs.SetInt(what, 1);
        Assert.True(prefs.Save());
        Assert.Equal(1, new PreferenceStore(path).GetInt(what));
        // Still one warning: the save put a good file in place, so the second store loaded it
        // silently.
        Assert.Single(log.At(LogLevel.Warning));
    }

    [Fact]
    public void Mistyped_entries_are_dropped_with_one_warning_and_the_rest_kept()
    {
        using var folder = new TempFolder();
        var path = folder.File(PreferenceStore.FileName);
        // Five entries are dropped: "fraction", "huge" (above int.MaxValue, 2147483647), "text",
        // "bad" and "n". The unknown "future" section neither adds to that count nor yields a key.
        File.WriteAllText(path, """
            { "int": { "good": 5, "fraction": 1.5, "huge": 99999999999, "text": "7" },
              "float": { "f": 0.25, "bad": true },
              "string": { "s": "ok", "n": 3 },
              "future": { "anything": [] } }
            """);
        using var log = EngineLog.Capture();
        var prefs = new PreferenceStore(path);
        Assert.Equal(new[] { "f", "good", "s" }, prefs.Keys.Order());
        Assert.Equal(5, prefs.GetInt("good"));
        Assert.Equal(0.25f, prefs.GetFloat("f"));
        Assert.Contains("5 unreadable entries", Assert.Single(log.At(LogLevel.Warning)));
    }

    [Fact]
    public void Changes_are_saved_together_shortly_after_and_at_shutdown()
    {
        using var folder = new TempFolder();
        var path = folder.File(PreferenceStore.FileName);
        var host = new HeadlessHost(new HostOptions { DataFolder = folder.Path });
        var prefs = host.World.Prefs;
        Assert.Equal(path, prefs.FilePath);

        prefs.SetInt("a", 1);
        host.RunFrames(10);
        prefs.SetInt("b", 2);                             // joins the pending save
        host.RunFrames(10);
        // Twenty frames after the first change nothing is written yet; the file has to appear
        // within the next 60.
        Assert.False(File.Exists(path));
        Assert.True(prefs.HasUnsavedChanges);

        host.RunUntil(() => File.Exists(path), maxFrames: 60);
        Assert.False(prefs.HasUnsavedChanges);
        var saved = new PreferenceStore(path);
        Assert.Equal(1, saved.GetInt("a"));
        Assert.Equal(2, saved.GetInt("b"));

        // No frame runs after this change, so only the host's disposal can write it.
        prefs.SetString("late", "x");
        host.Dispose();
        Assert.Equal("x", new PreferenceStore(path).GetString("late"));
    }
}
