/*
 * Checks LogHelper, which turns framework log entries into prefixed engine log lines or an
 * exception, and VersionHelper, which reads a version code through a delegate and keeps it. The
 * log tests capture the engine log around a call and compare the captured lines, so nothing else
 * needs to be set up.
 */
using Trovala.Engine.Core;
using Trovala.Framework;
using Trovala.Toolkit.Utilities;

namespace Trovala.Tests.Toolkit;

public class LogHelperTests
{
    private readonly LogHelper _helper = new();

    [Theory]
    [InlineData(FrameworkLogLevel.Debug, LogLevel.Debug, "#Debug# ")]
    [InlineData(FrameworkLogLevel.Info, LogLevel.Info, "#Info# ")]
    [InlineData(FrameworkLogLevel.Warning, LogLevel.Warning, "#Warning# ")]
    [InlineData(FrameworkLogLevel.Error, LogLevel.Error, "#Error# ")]
    public void Each_level_has_its_prefix(FrameworkLogLevel level, LogLevel engineLevel, string prefix)
    {
        using var log = EngineLog.Capture();
        // The braces must come through unchanged: the message is plain text, not a format string.
        _helper.Log(level, "hello {0}");
        Assert.Equal([(engineLevel, prefix + "hello {0}")], log.Lines);
    }

    /// <summary>
    /// 2500 characters give pieces of 1000, 1000 and 500, and an empty message still gives one
    /// line. The prefix is not part of the limit, so a full warning line has 1010 characters.
    /// </summary>
    [Theory]
    [InlineData(1000, new[] { 1000 })]
    [InlineData(1001, new[] { 1000, 1 })]
    [InlineData(2500, new[] { 1000, 1000, 500 })]
    [InlineData(0, new[] { 0 })]
    public void Long_entries_are_cut_into_pieces_of_at_most_1000_characters(int length, int[] pieces)
    {
        using var log = EngineLog.Capture();
        // The letters repeat every 26, so the pieces start at different ones: "a", then "m" at
        // 1000 and "y" at 2000. A lost or swapped piece would change the joined text.
        var text = string.Concat(Enumerable.Range(0, length).Select(i => (char)('a' + i % 26)));
        _helper.Log(FrameworkLogLevel.Warning, text);
        Assert.Equal(pieces.Select(n => n + "#Warning# ".Length), log.Lines.Select(l => l.Message.Length));
        Assert.All(log.Lines, l => Assert.Equal(LogLevel.Warning, l.Level));
        Assert.Equal(text, string.Concat(log.Lines.Select(l => l.Message["#Warning# ".Length..])));
    }

    [Fact]
    public void Fatal_is_raised_with_its_first_piece_and_never_written()
    {
        using var log = EngineLog.Capture();
        var e = Assert.Throws<FrameworkException>(() => _helper.Log(FrameworkLogLevel.Fatal, "boom"));
        Assert.Equal("#Exception# boom", e.Message);
        // The exception leaves at the first piece, so the last 500 characters appear nowhere. An
        // undefined level such as 9 throws in the same way.
        var longer = Assert.Throws<FrameworkException>(() => _helper.Log(FrameworkLogLevel.Fatal, new string('x', 1500)));
        Assert.Equal("#Exception# " + new string('x', 1000), longer.Message);
        Assert.Throws<FrameworkException>(() => _helper.Log((FrameworkLogLevel)9, "other"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_null_message_is_an_empty_entry()
    {
        using var log = EngineLog.Capture();
        _helper.Log(FrameworkLogLevel.Info, null!);
        Assert.Equal(["#Info# "], log.At(LogLevel.Info));
    }
}

public class VersionHelperTests
{
    [Fact]
    public void The_version_code_is_read_once_and_kept()
    {
        var reads = 0;
        // The second delegate counts its calls: two reads of the property but one call prove that
        // the value is kept.
        var helper = new VersionHelper(() => "1.2.3", () => { reads++; return 227; });
        Assert.Equal(227, helper.InternalGameVersion);
        Assert.Equal(227, helper.InternalGameVersion);
        Assert.Equal(1, reads);
        Assert.Equal("1.2.3", helper.GameVersion);
    }

    [Fact]
    public void A_failed_read_is_logged_answers_minus_one_and_is_tried_again()
    {
        var fail = true;
        // The lambda reads the variable at each call, so changing it later makes the same helper
        // succeed. The -1 must not be kept, or the second read would not reach 9.
        var helper = new VersionHelper(() => "1.0.0", () => fail ? throw new InvalidOperationException("no package") : 9);
        using var log = EngineLog.Capture();
        Assert.Equal(-1, helper.InternalGameVersion);
        Assert.Equal(["Can not read the version code: no package"], log.At(LogLevel.Info));
        fail = false;
        Assert.Equal(9, helper.InternalGameVersion);
    }
}
