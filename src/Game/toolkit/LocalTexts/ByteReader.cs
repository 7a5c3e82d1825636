using System.Text;
using Trovala.Engine.Core;

namespace Trovala.Toolkit.LocalTexts;

/// <summary>
/// The line reader and table parser behind the local texts. Lines end with LF, CR or CR LF; bytes below 32 at
/// the start of a line are skipped, so empty lines and control-character indentation vanish.
/// </summary>
public sealed class ByteReader
{
    public const string DuplicateKeyMessage = "repeate key: ";

    private readonly byte[]? mBuffer;
    private int mOffset;

    public ByteReader(byte[]? bytes) => mBuffer = bytes;

    public ByteReader(Trovala.Framework.Resources.BinaryAsset asset) : this(asset.Bytes) { }

    public bool canRead => mBuffer is not null && mOffset < mBuffer.Length;

    public int Offset => mOffset;

    public static string ReadLine(byte[] buffer, int start, int count) => Encoding.UTF8.GetString(buffer, start, count);

    /// <summary>The next line, or none at the end of the buffer.</summary>
    public string? ReadLine()
    {
        if (mBuffer is null) return null;
        var max = mBuffer.Length;
        while (mOffset < max && mBuffer[mOffset] < 32) mOffset++;
        if (mOffset >= max)
        {
            mOffset = max;
            return null;
        }
        var end = mOffset;
        while (end < max && mBuffer[end] != '\n' && mBuffer[end] != '\r') end++;
        var line = ReadLine(mBuffer, mOffset, end - mOffset);
        // Past the terminator; of a CR LF pair the LF is skipped by the next call as a byte below 32.
        mOffset = end + 1;
        return line;
    }

    /// <summary>"key = value" lines; "//" lines are comments; the first of a repeated key wins.</summary>
    public Dictionary<string, string> ReadDictionary()
    {
        var dict = new Dictionary<string, string>(StringComparer.Ordinal);
        while (canRead)
        {
            var line = ReadLine();
            if (line is null) break;
            if (line.StartsWith("//", StringComparison.Ordinal)) continue;
            var parts = line.Split('=', 2, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 2) continue;
            var key = parts[0].Trim();
            var value = UnescapeLineBreaks(parts[1].Trim());
            if (!dict.TryAdd(key, value)) EngineLog.Error(DuplicateKeyMessage + key);
        }
        return dict;
    }

    /// <summary>
    /// The tab-separated table for one language: the header names the columns (empty header cells dropped);
    /// each further row of at least four cells gives its trimmed first cell the language's text, or the fallback
    /// language's when that is empty. "//" rows are comments; the first of a repeated key wins.
    /// </summary>
    public Dictionary<string, string> ReadTSV(string language, string fallbackLanguage)
    {
        var dict = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!canRead) return dict;
        var header = ReadLine()?.Split('\t', StringSplitOptions.RemoveEmptyEntries) ?? [];
        var column = Array.IndexOf(header, language);
        var fallback = Array.IndexOf(header, fallbackLanguage);
        if (fallback < 0) EngineLog.Error("The local text table has no column for the fallback language '" + fallbackLanguage + "'.");
        while (canRead)
        {
            var line = ReadLine();
            if (line is null) break;
            if (line.StartsWith("//", StringComparison.Ordinal)) continue;
            var cells = line.Split('\t');
            if (cells.Length < 4) continue;
            var key = cells[0].Trim();
            string text;
            if (column >= 0 && column < cells.Length) text = UnescapeLineBreaks(cells[column].Trim());
            else
            {
                EngineLog.Info("The local text table has no '" + language + "' text for '" + key + "'.");
                text = "";
            }
            if (text.Length == 0 && fallback >= 0 && fallback < cells.Length) text = UnescapeLineBreaks(cells[fallback].Trim());
            if (!dict.TryAdd(key, text)) EngineLog.Error(DuplicateKeyMessage + key);
        }
        return dict;
    }

    private static string UnescapeLineBreaks(string text) => text.Replace("\\n", "\n");
}
