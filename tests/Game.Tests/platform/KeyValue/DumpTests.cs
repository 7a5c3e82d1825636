/*
 * Pins the exact text of the hex dump and of the type, key and value dump. HexDump formats a
 * buffer by itself, while GetDump(false) writes an object or array on one line with braces and
 * semicolons, and GetDump() runs that line through PrettyPrintDump to indent it. PrettyPrintDump
 * treats braces and semicolons as layout wherever they stand, so a brace inside a value can
 * unbalance it. Because the expected strings are literal, a change of spacing or of a kind's name
 * breaks these tests.
 */
using Trovala.Platform.KeyValue;

namespace Trovala.Tests.Platform.KeyValue;

public class DumpTests
{
    [Fact]
    public void HexDump_of_a_short_buffer_pads_the_only_line()
    {
        var dump = DefaultObjectDumpFormatter.HexDump(new ByteArray([0x12, 0x00, 0x00]));
        // A line holds 16 bytes by default. Three are present, so 13 cells of three characters are
        // padded before the tab and 13 single characters after the text column.
        var expected = "Binary Size: 3\n" + "12 00 00 " + new string(' ', 13 * 3) + "\t" + "..." + new string(' ', 13) + "\n";
        Assert.Equal(expected, dump);
    }

    [Fact]
    public void HexDump_shows_printable_bytes_and_breaks_lines()
    {
        // Gives the bytes 0x20 to 0x33. At 8 per line that makes lines of 8, 8 and 4 bytes, and
        // the last one is padded to full width.
        var bytes = Enumerable.Range(0x20, 20).Select(i => (byte)i).ToArray();
        var lines = DefaultObjectDumpFormatter.HexDump(new ByteArray(bytes), 8).Split('\n');
        Assert.Equal("Binary Size: 20", lines[0]);
        // The space byte 0x20 is shown as a dot, like a control character, so the text column
        // begins with a dot.
        Assert.Equal("20 21 22 23 24 25 26 27 \t.!\"#$%&'", lines[1]);
        Assert.Equal("28 29 2a 2b 2c 2d 2e 2f \t()*+,-./", lines[2]);
        Assert.Equal("30 31 32 33             \t0123    ", lines[3]);
        // The dump ends with a newline, so splitting leaves an empty last piece.
        Assert.Equal("", lines[4]);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1024, 65)]
    public void HexDump_line_count(int length, int lines)
    {
        // An empty buffer gives only the size line. At the limit, 1024 bytes make 64 lines of 16
        // plus that line, 65 in all.
        var dump = DefaultObjectDumpFormatter.HexDump(new ByteArray(new byte[length]));
        Assert.Equal(lines, dump.Count(c => c == '\n'));
    }

    [Fact]
    public void HexDump_of_more_than_1024_bytes_only_says_so()
    {
        // One byte above the limit: 1024 is still shown in full. The notice has no newline at its
        // end, unlike a normal dump.
        var dump = DefaultObjectDumpFormatter.HexDump(new ByteArray(new byte[1025]));
        Assert.Equal("Binary Size: 1025\n** Data larger than max dump size of 1024. Data not displayed", dump);
    }

    [Fact]
    public void HexDump_ignores_the_position()
    {
        // With the position at the end nothing is left to read, yet the byte must still appear.
        var buffer = new ByteArray([0x41]) { Position = 1 };
        Assert.Contains("41 ", DefaultObjectDumpFormatter.HexDump(buffer));
    }

    [Fact]
    public void PrettyPrintDump_indents_by_braces_and_breaks_at_dividers()
    {
        var pretty = DefaultObjectDumpFormatter.PrettyPrintDump("{(int) a: 1;(utf_string) b: x}");
        // An opening brace starts a line one tab deeper, a semicolon starts a line at the same
        // depth, and a closing brace goes back one level.
        Assert.Equal("\n\t(int) a: 1\n\t(utf_string) b: x\n", pretty);
    }

    [Theory]
    [InlineData("{(utf_string) a: }}", "DumpFormatter: the indentPos is negative. TOKENS ARE NOT BALANCED!")]
    [InlineData("{(utf_string) a: {", "DumpFormatter: the indentPos is not == 0. TOKENS ARE NOT BALANCED!")]
    public void PrettyPrintDump_refuses_unbalanced_tokens(string raw, string message)
    {
        // The first text closes twice after one opening, so the depth falls to -1 at once. The
        // second opens twice and never closes, which is noticed only at the end.
        var error = Assert.Throws<QarnGeneralException>(() => DefaultObjectDumpFormatter.PrettyPrintDump(raw));
        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void Object_dump_lists_type_key_and_value()
    {
        var value = QarnObject.NewInstance();
        value.PutInt("a", 1);
        value.PutUtfString("b", "x");
        Assert.Equal("{(int) a: 1;(utf_string) b: x}", value.GetDump(false));
        Assert.Equal("\n\t(int) a: 1\n\t(utf_string) b: x\n", value.GetDump());
    }

    [Fact]
    public void Object_dump_of_every_kind_of_value()
    {
        var nested = QarnArray.NewInstance();
        nested.AddInt(5);
        nested.AddNull();
        var value = QarnObject.NewInstance();
        value.PutBool("f", true);
        value.PutDouble("d", 1.5);
        value.PutNull("n");
        value.PutIntArray("ia", [1, 2]);
        value.PutByteArray("ba", new ByteArray([1]));
        value.PutQarnArray("arr", nested);
        value.PutQarnObject("o", QarnObject.NewInstance());
        // Typed arrays show only the name of their kind, while nested containers are written out.
        // A null under a key prints nothing after the colon, but inside an array it prints NULL.
        Assert.Equal(
            "{(bool) f: True;(double) d: 1.5;(null) n: ;(int_array) ia: [INT_ARRAY];(byte_array) ba: [BYTE_ARRAY];"
            + "(qarn_array) arr: {(int) 5;(null) NULL};(qarn_object) o: {}}",
            value.GetDump(false));
    }

    [Fact]
    public void Array_dump_example()
    {
        var value = QarnArray.NewInstance();
        value.AddInt(5);
        value.AddNull();
        Assert.Equal("{(int) 5;(null) NULL}", value.GetDump(false));
        Assert.Equal("{}", QarnArray.NewInstance().GetDump(false));
    }

    [Fact]
    public void A_brace_inside_a_text_unbalances_the_pretty_dump()
    {
        var value = QarnObject.NewInstance();
        value.PutUtfString("a", "}");
        var error = Assert.Throws<QarnGeneralException>(() => value.GetDump());
        Assert.Equal("DumpFormatter: the indentPos is negative. TOKENS ARE NOT BALANCED!", error.Message);
    }

    [Fact]
    public void Hex_dump_of_an_object_is_the_dump_of_its_binary_form()
    {
        // An empty object encodes to the bytes 12 00 00. The dump needs the binary form first, so
        // a TEXT value, which that form refuses, makes GetHexDump throw as well.
        Assert.Equal(DefaultObjectDumpFormatter.HexDump(new ByteArray([0x12, 0x00, 0x00])), QarnObject.NewInstance().GetHexDump());
        var withText = QarnObject.NewInstance();
        withText.PutText("t", "x");
        Assert.Throws<QarnGeneralException>(() => withText.GetHexDump());
    }
}
