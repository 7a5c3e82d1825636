/*
 * Checks start-up rules that need no running game: which hot-update entry fits an installed
 * version, when an update is forced, how byte counts are written and how download progress is
 * worked out. The tests call the static methods directly with rows of input, so they need neither
 * a rig nor GameEntry. Byte counts depend on the current culture, so those tests set one for their
 * duration.
 */
using Trovala.Engine.Core;
using Trovala.Shell.Procedures;

namespace Trovala.Tests.Procedures;

public sealed class VersionRulesTests
{
    [Theory]
    // installed, entries ("file:path" separated by blanks), chosen file or "" for none
    [InlineData("1.0.5", "1_0_4_10 1_0_5_12 1_0_6_15", "1_0_5_12")]
    [InlineData("1.0.5", "1_0_5_9 1_0_5_12", "1_0_5_12")]              // resource versions compare as numbers
    [InlineData("1.0.5", "1_0_5_12 1_0_5_9", "1_0_5_12")]
    [InlineData("1.0.10", "1_0_9_40 1_0_10_2", "1_0_10_2")]             // application versions compare as numbers
    [InlineData("1.0.9", "1_0_10_2 1_0_9_40", "1_0_9_40")]              // a newer application's resources are never taken
    [InlineData("1.0.5", "1_0_4_30 1_0_3_99", "1_0_4_30")]              // the newest older application wins over a higher resource number
    [InlineData("1.0.5", "1_0_6_1 1_0_7_3", "")]                        // nothing qualifies
    [InlineData("1.0.5", "1_0_5 abc 1_0_x_3 1_0_5_y", "")]              // malformed names are skipped
    [InlineData("1.0.5", "1_0_5 1_0_5_7", "1_0_5_7")]
    [InlineData("1.0.5", "1_0_5_7_extra 1_0_5_6", "1_0_5_7_extra")]
    [InlineData("1.0.5.3", "1_0_5_7", "1_0_5_7")]
    [InlineData("1.0", "1_0_0_4", "")]                                   // 1.0 is below 1.0.0
    [InlineData("not a version", "1_0_5_7", "")]
    [InlineData("1.0.5", "", "")]
    public void The_hot_update_entry_is_the_newest_that_fits_the_installed_version(string installed, string files, string chosen)
    {
        // RemoveEmptyEntries turns the empty row into no entries at all rather than one entry with
        // an empty name.
        var entries = files.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(f => ((string?)f, (string?)("folder/" + f)));
        using var log = EngineLog.Capture();

        var entry = HotUpdateChoice.Choose(installed, entries);

        Assert.Equal(chosen, entry?.File ?? "");
        if (entry is not null) Assert.Equal("folder/" + chosen, entry.Path);
    }

    [Fact]
    public void The_chosen_entry_carries_its_resource_version_and_the_first_of_equal_names_wins()
    {
        // A later entry must be strictly better to replace the one held, so "a" stays ahead of
        // "b". The null name is skipped, and 1_0_4_99 loses on application version before 99 and
        // 12 are compared.
        var entry = HotUpdateChoice.Choose("1.0.5", [("1_0_5_12", "a"), ("1_0_5_12", "b"), (null, "c"), ("1_0_4_99", "d")]);
        Assert.NotNull(entry);
        Assert.Equal(12, entry.ResourceVersion);
        Assert.Equal(new Version(1, 0, 5), entry.AppVersion);
        Assert.Equal("a", entry.Path);
    }

    /// <summary>
    /// Versions compare part by part as numbers, so 1.10.0 is above 1.2.0. A missing part ranks
    /// below zero, which makes 1.2 older than 1.2.0 and forces the update. If the switch is off or
    /// either text can't be read as a version, nothing is forced.
    /// </summary>
    [Theory]
    [InlineData(true, "1.2.0", "1.1.9", true)]
    [InlineData(true, "1.2.0", "1.2.0", false)]
    [InlineData(true, "1.2.0", "1.10.0", false)]
    [InlineData(true, "1.2.0", "1.2", true)]
    [InlineData(true, "1.2", "1.1.99", true)]
    [InlineData(true, "abc", "1.0.0", false)]
    [InlineData(true, "1.2.0", "garbage", false)]
    [InlineData(true, "", "1.0.0", false)]
    [InlineData(false, "9.0.0", "1.0.0", false)]
    [InlineData(true, "1.2.0.1", "1.2.0", true)]
    [InlineData(true, "1.-2.0", "1.0.0", false)]
    public void An_update_is_forced_only_below_a_readable_forced_version(bool on, string forced, string installed, bool expected)
    {
        using var log = EngineLog.Capture();
        Assert.Equal(expected, ProcedureCheckForceUpdateVersion.IsUpdateForced(on, forced, installed));
    }

    /// <summary>
    /// Units step by 1024: 1023 stays in whole bytes, and 1536 / 1024 gives 1.50 KB. The last row
    /// is 2 to the power of 60; a long ends just below 8 EB, so no larger unit is needed.
    /// </summary>
    [Theory]
    [InlineData(0L, "0 Bytes")]
    [InlineData(1023L, "1023 Bytes")]
    [InlineData(1024L, "1.00 KB")]
    [InlineData(1536L, "1.50 KB")]
    [InlineData(1048576L, "1.00 MB")]
    [InlineData(1073741824L, "1.00 GB")]
    [InlineData(1099511627776L, "1.00 TB")]
    [InlineData(1125899906842624L, "1.00 PB")]
    [InlineData(1152921504606846976L, "1.00 EB")]
    public void Byte_counts_read_in_the_largest_unit_below_them(long bytes, string text)
    {
        using var culture = new CultureScope("en-US");
        Assert.Equal(text, ProcedureUpdateResources.GetByteLengthString(bytes));
    }

    [Fact]
    public void Byte_counts_use_the_current_cultures_decimal_separator()
    {
        using var culture = new CultureScope("pt-BR");
        Assert.Equal("1,50 KB", ProcedureUpdateResources.GetByteLengthString(1536));
    }

    /// <summary>
    /// A total of 0 gives 0 instead of a division by zero. Otherwise it is received / total, 50 /
    /// 200 = 0.25, capped at 1 when more arrives than was expected (250 of 200).
    /// </summary>
    [Theory]
    [InlineData(0L, 0L, 0f)]
    [InlineData(10L, 0L, 0f)]
    [InlineData(50L, 200L, 0.25f)]
    [InlineData(200L, 200L, 1f)]
    [InlineData(250L, 200L, 1f)]
    public void Download_progress_counts_against_what_is_fetched_and_is_0_when_nothing_is(long received, long total, float progress) =>
        Assert.Equal(progress, ProcedureUpdateResources.Progress(received, total));
}
