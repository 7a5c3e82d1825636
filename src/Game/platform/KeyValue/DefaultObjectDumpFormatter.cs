/*
 * Turns key-value data and raw buffers into text for people to read. Object and array dumps start
 * in the two `Dump` overloads and recurse through `AppendObject`, `AppendArray` and `AppendValue`,
 * which share one `StringBuilder` and pass the nesting depth down. `PrettyPrintDump` works on the
 * finished string instead of the objects, so the brace and divider constants are the contract
 * between the writer and the indenter. `HexDump` is separate and reads a buffer's bytes directly.
 */
using System.Globalization;
using System.Text;

namespace Trovala.Platform.KeyValue;

/// <summary>Debug texts of key-value objects and arrays: the one-line dump, its indented form and the hex dump.</summary>
public static class DefaultObjectDumpFormatter
{
    public const char DOT = '.';
    public const int HEX_BYTES_PER_LINE = 16;
    public const int MAX_DUMP_LENGTH = 1024;
    public const char NEW_LINE = '\n';
    public const char TAB = '\t';
    public const char TOKEN_DIVIDER = ';';
    public const char TOKEN_INDENT_CLOSE = '}';
    public const char TOKEN_INDENT_OPEN = '{';

    /// <summary>
    /// The outermost container counts as depth 1, so 64 nested levels are written and the 65th
    /// throws. This also ends the recursion when a container holds itself.
    /// </summary>
    private const int MaxDumpDepth = DefaultQarnDataSerializer.MaxDepth;

    public static string HexDump(ByteArray buffer) => HexDump(buffer, HEX_BYTES_PER_LINE);

    public static string HexDump(ByteArray buffer, int bytesPerLine)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        // With zero, the count in the loop would never equal the line width and the whole buffer
        // would land on one line.
        ArgumentOutOfRangeException.ThrowIfLessThan(bytesPerLine, 1);
        var text = new StringBuilder();
        text.Append("Binary Size: ").Append(buffer.Length.ToString(CultureInfo.InvariantCulture)).Append(NEW_LINE);
        // Exactly 1024 bytes are still shown; 1025 give only the size line and the notice.
        if (buffer.Length > MAX_DUMP_LENGTH)
        {
            text.Append("** Data larger than max dump size of ").Append(MAX_DUMP_LENGTH).Append(". Data not displayed");
            return text.ToString();
        }

        var hex = new StringBuilder();
        var chars = new StringBuilder();
        int inLine = 0;
        // Reading through `Span` leaves the read position alone, does not trim the backing array
        // and works on a compressed buffer too.
        foreach (byte b in buffer.Span)
        {
            hex.Append(b.ToString("x2", CultureInfo.InvariantCulture)).Append(' ');
            // The range starts after the space (0x20), so spaces show as dots like control and
            // non-ASCII bytes: 41 20 62 gives "A.b".
            chars.Append(b is >= 0x21 and <= 0x7E ? (char)b : DOT);
            if (++inLine == bytesPerLine)
            {
                text.Append(hex).Append(TAB).Append(chars).Append(NEW_LINE);
                hex.Clear();
                chars.Clear();
                inLine = 0;
            }
        }
        // Pads a short last line so its text column lines up. Each missing byte takes three
        // blanks, the width of two hex digits and a space: 20 bytes at 16 per line leave 4, so 12
        // are padded.
        if (inLine > 0)
        {
            for (int i = inLine; i < bytesPerLine; i++)
            {
                hex.Append("   ");
                chars.Append(' ');
            }
            text.Append(hex).Append(TAB).Append(chars).Append(NEW_LINE);
        }
        return text.ToString();
    }

    /// <summary>
    /// Indents a one-line dump: braces open and close a level, ';' starts a new line. Braces or ';' inside keys or
    /// texts count as tokens too, so such a dump may be refused as unbalanced.
    /// </summary>
    public static string PrettyPrintDump(string rawDump)
    {
        ArgumentNullException.ThrowIfNull(rawDump);
        var text = new StringBuilder(rawDump.Length * 2);
        int indent = 0;
        // Tokens are replaced by line breaks and tabs, not kept: "{a;b}" becomes a break, tab,
        // "a", break, tab, "b" and a last break.
        foreach (char c in rawDump)
        {
            switch (c)
            {
                case TOKEN_INDENT_OPEN:
                    indent++;
                    text.Append(NEW_LINE).Append(TAB, indent);
                    break;
                case TOKEN_INDENT_CLOSE:
                    indent--;
                    // Checked before the tabs are appended, since a negative repeat count would
                    // throw a different exception. It also refuses "}{", whose final count is
                    // zero.
                    if (indent < 0)
                        throw new QarnGeneralException("DumpFormatter: the indentPos is negative. TOKENS ARE NOT BALANCED!");
                    text.Append(NEW_LINE).Append(TAB, indent);
                    break;
                case TOKEN_DIVIDER:
                    text.Append(NEW_LINE).Append(TAB, indent);
                    break;
                default:
                    text.Append(c);
                    break;
            }
        }
        if (indent != 0)
            throw new QarnGeneralException("DumpFormatter: the indentPos is not == 0. TOKENS ARE NOT BALANCED!");
        return text.ToString();
    }

    /// <summary>The one-line dump of an object: {(type) key: value;...}.</summary>
    internal static string Dump(IQarnObject value)
    {
        var text = new StringBuilder();
        AppendObject(text, value, 1);
        return text.ToString();
    }

    /// <summary>The one-line dump of an array: {(type) value;...}.</summary>
    internal static string Dump(IQarnArray value)
    {
        var text = new StringBuilder();
        AppendArray(text, value, 1);
        return text.ToString();
    }

    private static void AppendObject(StringBuilder text, IQarnObject value, int depth)
    {
        if (depth > MaxDumpDepth) throw new QarnFormatException(QarnErrors.EncodeTooDeep);
        text.Append(TOKEN_INDENT_OPEN);
        bool any = false;
        foreach (var key in value.GetKeys())
        {
            var wrapper = value.GetData(key)!;
            text.Append('(').Append(QarnValues.LowerName(wrapper.Type)).Append(") ").Append(key).Append(": ");
            AppendValue(text, wrapper, depth, nullText: "");
            text.Append(TOKEN_DIVIDER);
            any = true;
        }
        // Drops the divider after the last entry. Without the guard, an empty object would lose
        // its opening brace.
        if (any) text.Length--;
        text.Append(TOKEN_INDENT_CLOSE);
    }

    private static void AppendArray(StringBuilder text, IQarnArray value, int depth)
    {
        if (depth > MaxDumpDepth) throw new QarnFormatException(QarnErrors.EncodeTooDeep);
        text.Append(TOKEN_INDENT_OPEN);
        int size = value.Size();
        for (int i = 0; i < size; i++)
        {
            var wrapper = value.GetWrappedElementAt(i);
            text.Append('(').Append(QarnValues.LowerName(wrapper.Type)).Append(") ");
            AppendValue(text, wrapper, depth, nullText: "NULL");
            text.Append(TOKEN_DIVIDER);
        }
        if (size > 0) text.Length--;
        text.Append(TOKEN_INDENT_CLOSE);
    }

    private static void AppendValue(StringBuilder text, QarnDataWrapper wrapper, int depth, string nullText)
    {
        if (wrapper.DataType == QarnDataType.NULL)
        {
            text.Append(nullText);
            return;
        }
        // Compares numeric type codes, so it relies on the typed-array kinds being numbered
        // contiguously between these two.
        if (wrapper.Type is >= (int)QarnDataType.BOOL_ARRAY and <= (int)QarnDataType.UTF_STRING_ARRAY)
        {
            // Elements of typed arrays are not listed: a dump is a quick look, not a copy of the data.
            text.Append('[').Append(wrapper.DataType).Append(']');
            return;
        }
        switch (wrapper.Data)
        {
            case IQarnObject nested:
                AppendObject(text, nested, depth + 1);
                break;
            case IQarnArray nested:
                AppendArray(text, nested, depth + 1);
                break;
            // The invariant culture keeps 1.5 from printing as "1,5" on some machines. Strings and
            // booleans are not `IFormattable` and fall to the default case.
            case IFormattable number:
                text.Append(number.ToString(null, CultureInfo.InvariantCulture));
                break;
            default:
                text.Append(wrapper.Data);
                break;
        }
    }
}
