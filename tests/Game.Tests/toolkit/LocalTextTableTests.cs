/*
 * Checks how ByteReader turns UTF-8 bytes into texts. ReadTSV picks a column by the language name
 * in the header and falls back cell by cell to a second language, ReadDictionary splits "key =
 * value" lines, and ReadLine steps through the buffer. The Read helper makes a new reader for each
 * table, because a reader moves through its buffer as it reads.
 */
using System.Text;
using Trovala.Engine.Core;
using Trovala.Toolkit.LocalTexts;

namespace Trovala.Tests.Toolkit;

public class LocalTextTableTests
{
    /// <summary>
    /// Key is cell 0 and Comment cell 1, so Portuguese is cell 2 and English cell 3. The closing
    /// line break lets rows be appended directly.
    /// </summary>
    private const string Header = "Key\tComment\tPortuguese\tEnglish\n";

    private static Dictionary<string, string> Read(string table, string language = "Portuguese", string fallback = "English") =>
        new ByteReader(Encoding.UTF8.GetBytes(table)).ReadTSV(language, fallback);

    /// <summary>
    /// An empty language cell takes the fallback cell, and when both are empty the key still exists
    /// with an empty text. Keys and cells are trimmed, and a backslash followed by n becomes a real
    /// line break in either column.
    /// </summary>
    [Theory]
    [InlineData("k\tc\tOlá\tHello", "Olá")]
    [InlineData("k\tc\t\tHello", "Hello")]
    [InlineData("k\tc\t\t", "")]
    [InlineData("  k \tc\t  Olá  \tHello", "Olá")]
    [InlineData("k\tc\ta\\nb\tx", "a\nb")]
    [InlineData("k\tc\t\ta\\nb", "a\nb")]
    public void A_row_gives_its_key_the_language_cell_or_the_fallback_cell(string row, string expected)
    {
        var texts = Read(Header + row + "\n");
        Assert.Equal(expected, texts["k"]);
    }

    [Fact]
    public void Comment_rows_and_rows_of_fewer_than_four_cells_are_skipped()
    {
        // The comment row has four cells, so it is its leading slashes that drop it. "short" has a
        // Portuguese text but only three cells, and is dropped as well.
        var texts = Read(Header + "// a\tb\tc\td\nshort\tc\tOi\nfull\tc\tOi\tHi\n");
        Assert.Equal(["full"], texts.Keys);
    }

    [Theory]
    [InlineData("\n")]
    [InlineData("\r\n")]
    [InlineData("\r")]
    public void Every_line_ending_works_and_the_last_line_needs_none(string newline)
    {
        var table = "Key\tComment\tPortuguese\tEnglish" + newline + "a\t\tUm\tOne" + newline + newline + "\t\tb\t\tDois\tTwo";
        var texts = Read(table);
        Assert.Equal("Um", texts["a"]);
        // Leading control characters (the tabs) and the empty line vanish, so "b" is the key of the last row.
        Assert.Equal("Dois", texts["b"]);
    }

    [Fact]
    public void An_empty_header_cell_shifts_every_later_language_against_the_rows()
    {
        // The empty header cell is not counted, so English becomes column 3 instead of 4. The row
        // keeps all its cells, and its cell 3 is "Hi".
        var table = "Key\tComment\tPortuguese\t\tEnglish\nk\tc\tOi\tHi\tWrong\n";
        Assert.Equal("Hi", Read(table, "English", "Portuguese")["k"]);
    }

    [Fact]
    public void A_language_missing_from_the_header_falls_back_for_every_row_and_says_so()
    {
        using var log = EngineLog.Capture();
        // Spanish has no column, so both rows take their English cell, and the two rows leave two
        // info entries.
        var texts = Read(Header + "a\tc\tUm\tOne\nb\tc\tDois\tTwo\n", "Spanish", "English");
        Assert.Equal(["One", "Two"], texts.Values);
        Assert.Equal(2, log.At(LogLevel.Info).Count());
    }

    [Fact]
    public void A_repeated_key_keeps_its_first_text_and_logs_the_repeat()
    {
        using var log = EngineLog.Capture();
        var texts = Read(Header + "k\tc\tPrimeiro\tFirst\nk\tc\tSegundo\tSecond\n");
        Assert.Equal("Primeiro", texts["k"]);
        // The spelling is that of the logged message and must match it exactly.
        Assert.Equal(["repeate key: k"], log.At(LogLevel.Error));
    }

    [Fact]
    public void A_table_without_the_fallback_column_is_reported()
    {
        using var log = EngineLog.Capture();
        Read("Key\tComment\tPortuguese\tSpanish\nk\tc\t\tHola\n");
        Assert.Contains(log.At(LogLevel.Error), m => m.Contains("fallback language 'English'"));
    }

    /// <summary>
    /// Only the first equals sign splits, so "a = b = c" gives "b = c". A line with an empty key or
    /// an empty value yields no entry, and neither does a comment line.
    /// </summary>
    [Theory]
    [InlineData("a = b = c", "a", "b = c")]
    [InlineData("  key=value  ", "key", "value")]
    [InlineData("k = one\\ntwo", "k", "one\ntwo")]
    [InlineData("= nothing", null, null)]
    [InlineData("nothing =", null, null)]
    [InlineData("// k = v", null, null)]
    public void Dictionary_lines_split_at_the_first_equals_sign(string line, string? key, string? value)
    {
        var dict = new ByteReader(Encoding.UTF8.GetBytes(line + "\n")).ReadDictionary();
        if (key is null) Assert.Empty(dict);
        else Assert.Equal(value, dict[key]);
    }

    [Fact]
    public void Lines_are_read_one_by_one_until_the_buffer_ends()
    {
        // The leading control character is dropped, and "\r\n" counts as one line ending. After
        // the last line, which has no ending, ReadLine answers null.
        var reader = new ByteReader(Encoding.UTF8.GetBytes("\u0001um\r\ndois"));
        Assert.Equal("um", reader.ReadLine());
        Assert.Equal("dois", reader.ReadLine());
        Assert.False(reader.canRead);
        Assert.Null(reader.ReadLine());
        // A null buffer reads as an empty table instead of throwing.
        Assert.Empty(new ByteReader((byte[]?)null).ReadTSV("Portuguese", "English"));
    }
}
