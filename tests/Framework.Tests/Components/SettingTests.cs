/*
 * Checks the settings store, which keeps each value as text in one JSON object on disk. The tests
 * change values, save, load and then read, so what they assert has passed through the file. They
 * also fix the exact bytes written, the file's permissions, the handling of unreadable content and
 * the save at shutdown. The file lies in the framework's data folder unless FilePathSetting names
 * another path.
 */
using Trovala.Engine.Core;
using Trovala.Framework.Settings;
using Trovala.Framework.Tests.Support;

namespace Trovala.Framework.Tests.Components;

public class SettingTests
{
    [Fact]
    public void Typed_values_survive_a_save_and_a_new_store_with_defaults_for_absent_or_mistyped_ones()
    {
        using var f = new TestFramework();
        var settings = f.Get<SettingComponent>();
        settings.SetString("UserToken", "tok-123");
        settings.SetString("ExpiredTime", "2030-01-01T00:00:00Z");
        settings.SetBool("Setting.MusicMuted", true);
        settings.SetFloat("Setting.MusicVolume", 0.35f);
        settings.SetInt("Count", -7);
        Assert.True(settings.Save());

        Assert.True(settings.Load());
        Assert.Equal("tok-123", settings.GetString("UserToken"));
        Assert.True(settings.GetBool("Setting.MusicMuted"));
        Assert.Equal(0.35f, settings.GetFloat("Setting.MusicVolume", 1f));
        Assert.Equal(-7, settings.GetInt("Count"));
        // This name was never set, so the caller's default comes back; the bool below has no
        // default given and reads as false.
        Assert.Equal(1f, settings.GetFloat("Setting.UISoundVolume", 1f));
        Assert.False(settings.GetBool("Setting.UISoundMuted"));
        // The stored text "tok-123" is not a number, so the default 5 is returned instead of an
        // exception.
        Assert.Equal(5, settings.GetInt("UserToken", 5));
        // The names come back sorted, not in the order they were set.
        Assert.Equal(["Count", "ExpiredTime", "Setting.MusicMuted", "Setting.MusicVolume", "UserToken"], settings.GetAllSettingNames());

        settings.RemoveAllSettings();
        // Without this save, Load would bring the removed values back from the file.
        settings.Save();
        settings.Load();
        Assert.Equal(0, settings.Count);
        Assert.Equal("", settings.GetString("UserToken"));
    }

    [Fact]
    public void The_file_is_the_indented_json_object_of_texts_and_one_with_nulls_an_empty_name_and_a_repeated_name_reads()
    {
        using var f = new TestFramework();
        var settings = f.Get<SettingComponent>();
        settings.SetString("UserToken", "t\"<1>");
        settings.SetInt("Count", 3);
        settings.Save();
        // The number is stored as the text "3", and ordinal order puts Count before UserToken. The
        // quote and angle brackets make the comparison cover the serializer's escaping too.
        var expected = new SortedDictionary<string, string>(StringComparer.Ordinal) { ["UserToken"] = "t\"<1>", ["Count"] = "3" };
        Assert.Equal(System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(expected, new System.Text.Json.JsonSerializerOptions { WriteIndented = true }),
            File.ReadAllBytes(settings.FilePath));

        // Tolerated oddities: the null value and the empty name are dropped, and of the two
        // entries for A the later one wins.
        File.WriteAllText(settings.FilePath, "{\"A\": \"1\", \"B\": null, \"\": \"x\", \"A\": \"2\"}");
        Assert.True(settings.Load());
        Assert.Equal(["A"], settings.GetAllSettingNames());
        Assert.Equal("2", settings.GetString("A"));
    }

    [Fact]
    public void The_file_is_owner_only_and_replaced_atomically()
    {
        // Unix file modes do not exist on Windows, so the test passes there without checking
        // anything.
        if (OperatingSystem.IsWindows()) return;
        using var f = new TestFramework();
        var settings = f.Get<SettingComponent>();
        settings.SetString("UserToken", "secret");
        settings.Save();
        var path = settings.FilePath;
        Assert.Equal(Path.Combine(f.DataFolder, "Settings.json"), path);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        // The second save goes over an existing file, and the new one must end up with the same
        // restricted mode.
        settings.SetString("UserToken", "other");
        settings.Save();
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        // Settings.json must be the only file left, so a temporary file from saving may not
        // remain.
        Assert.Equal([path], Directory.GetFiles(f.DataFolder));
    }

    /// <summary>
    /// The cases cover truncated text, a root that is not an object, values that are not strings,
    /// content after the object, a trailing comma, a leading byte order mark and an empty file. One
    /// bad value discards the whole file.
    /// </summary>
    [Theory]
    [InlineData("{\"UserToken\": \"tok")]
    [InlineData("[1, 2, 3]")]
    [InlineData("null")]
    [InlineData("\u0000\u0001garbage")]
    [InlineData("")]
    [InlineData("{\"UserToken\": 5}")]
    [InlineData("{\"UserToken\": {\"a\": \"b\"}}")]
    [InlineData("{\"UserToken\": \"a\"} {\"Other\": \"b\"}")]
    [InlineData("{\"UserToken\": \"a\",}")]
    [InlineData("\uFEFF{\"UserToken\": \"a\"}")]
    public void A_corrupt_file_reads_as_empty_with_one_warning_and_is_replaced_at_the_next_save(string content)
    {
        // Disposal runs in reverse order, so the folder outlives the framework, which may still
        // write to it on shutdown.
        using var temp = new TempFolder();
        File.WriteAllText(Path.Combine(temp.Path, "Settings.json"), content);
        // The capture must begin before the framework starts, or a warning logged during start-up
        // would be missed.
        using var capture = EngineLog.Capture();
        using var f = new TestFramework(s => s.Configure<SettingComponent>(c => c.FilePathSetting = Path.Combine(temp.Path, "Settings.json")));
        var settings = f.Get<SettingComponent>();
        Assert.Equal(0, settings.Count);
        Assert.Single(capture.At(LogLevel.Warning), w => w.StartsWith("The settings file can not be read and is taken as empty"));
        // Saving replaces the unreadable content, after which Load succeeds again.
        settings.SetBool("Setting.MusicMuted", true);
        settings.Save();
        Assert.True(settings.Load());
        Assert.True(settings.GetBool("Setting.MusicMuted"));
    }

    [Fact]
    public void Unsaved_changes_are_saved_when_the_framework_shuts_down()
    {
        using var temp = new TempFolder();
        var file = Path.Combine(temp.Path, "Settings.json");
        // Save is not called; leaving this block shuts the framework down, and that alone has to
        // write the value.
        using (var f = new TestFramework(s => s.Configure<SettingComponent>(c => c.FilePathSetting = file)))
        {
            f.Get<SettingComponent>().SetString("UserToken", "kept");
        }
        using var again = new TestFramework(s => s.Configure<SettingComponent>(c => c.FilePathSetting = file));
        Assert.Equal("kept", again.Get<SettingComponent>().GetString("UserToken"));
    }
}
