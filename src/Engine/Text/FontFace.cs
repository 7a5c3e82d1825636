/*
 * Reads the metrics that text layout needs from a TrueType file. Load looks in a process-wide
 * cache keyed by full path; on a miss, Read takes in the bytes and Parse finds the tables, maps
 * the GlyphSet characters to glyph ids through ReadCmap and collects advances and kerning. Callers
 * then ask by GlyphSet index, not by character or glyph id. The values are in font units, so a
 * caller scales them by size / UnitsPerEm.
 */
using System.Buffers.Binary;
using System.Collections.Concurrent;

namespace Trovala.Engine.Text;

/// <summary>
/// One TrueType face, read in C# for its metrics only: advance widths, kerning pairs and vertical metrics.
/// Layout uses these in every host, so measured text is identical with or without a window; the window's
/// renderer rasterises glyphs from the same file. Faces are immutable and shared per file.
/// </summary>
public sealed class FontFace
{
    private static readonly ConcurrentDictionary<string, FontFace> Cache = new(StringComparer.Ordinal);

    private readonly float[] _advance;      // per glyph-set index, in font units
    private readonly ushort[] _glyphId;     // per glyph-set index
    /// <summary>
    /// Keyed by glyph ids, the left one in the upper 16 bits and the right one in the lower.
    /// </summary>
    private readonly Dictionary<uint, short> _kerning;

    private FontFace(string path, int unitsPerEm, int ascender, int descender, int lineGap,
        float[] advance, ushort[] glyphId, Dictionary<uint, short> kerning)
    {
        Path = path;
        UnitsPerEm = unitsPerEm;
        Ascender = ascender;
        Descender = descender;
        LineGap = lineGap;
        _advance = advance;
        _glyphId = glyphId;
        _kerning = kerning;
    }

    public string Path { get; }
    public int UnitsPerEm { get; }

    /// <summary>Height above the baseline, in font units (positive).</summary>
    public int Ascender { get; }

    /// <summary>Depth below the baseline, in font units (negative).</summary>
    public int Descender { get; }
    public int LineGap { get; }
    public int KerningPairs => _kerning.Count;

    /// <summary>Loads a face, or throws: a game whose font is missing must not draw in some other font.</summary>
    public static FontFace Load(string path)
    {
        var full = System.IO.Path.GetFullPath(path);
        // Threads that miss together may each read the file, but they all receive the one face
        // that was stored. A failed read stores nothing, so a later call tries again.
        return Cache.GetOrAdd(full, static p => Read(p));
    }

    /// <summary>Advance of a glyph-set entry in font units.</summary>
    public float Advance(int setIndex) => _advance[setIndex];

    public ushort GlyphId(int setIndex) => _glyphId[setIndex];

    /// <summary>Kerning between two glyph-set entries in font units (usually negative or zero).</summary>
    public float Kerning(int leftSetIndex, int rightSetIndex)
    {
        if (_kerning.Count == 0) return 0;
        // Has to match the key built in ReadKern. Left glyph 36 and right glyph 57 give 36 * 65536
        // + 57 = 2359353.
        var key = ((uint)_glyphId[leftSetIndex] << 16) | _glyphId[rightSetIndex];
        return _kerning.TryGetValue(key, out var v) ? v : 0;
    }

    private static FontFace Read(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"Font file '{path}' was not found.", path);
        var data = File.ReadAllBytes(path);
        try
        {
            return Parse(path, data);
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentOutOfRangeException)
        {
            // A truncated file or a bad offset shows up as a failed slice or index, and is
            // reported here with the file's path. The exceptions Parse throws itself pass through
            // unchanged.
            throw new InvalidDataException($"Font file '{path}' is not a readable TrueType font.", e);
        }
    }

    private static FontFace Parse(string path, byte[] data)
    {
        var span = data.AsSpan();
        var tables = new Dictionary<string, int>(StringComparer.Ordinal);
        var count = U16(span, 4);
        for (var i = 0; i < count; i++)
        {
            // The table directory follows a 12-byte header in records of 16 bytes: the tag first,
            // the table's offset from the start of the file at byte 8.
            var rec = 12 + i * 16;
            var tag = System.Text.Encoding.ASCII.GetString(data, rec, 4);
            tables[tag] = (int)U32(span, rec + 8);
        }
        int Table(string tag) => tables.TryGetValue(tag, out var o)
            ? o : throw new InvalidDataException($"Font file '{path}' has no '{tag}' table.");

        var head = Table("head");
        var unitsPerEm = U16(span, head + 18);
        var hhea = Table("hhea");
        var ascender = S16(span, hhea + 4);
        var descender = S16(span, hhea + 6);
        var lineGap = S16(span, hhea + 8);
        var hMetrics = U16(span, hhea + 34);
        var hmtx = Table("hmtx");

        var cmap = ReadCmap(span, Table("cmap"), path);
        var n = GlyphSet.Count;
        var advance = new float[n];
        var glyphIds = new ushort[n];
        var missing = new List<int>();
        for (var i = 0; i < n; i++)
        {
            var cp = GlyphSet.CodepointAt(i);
            // Glyph 0 is the font's "missing" glyph, so it counts as absent. The loop carries on
            // to gather the missing characters for a single message.
            if (!cmap.TryGetValue(cp, out var gid) || gid == 0) { missing.Add(cp); continue; }
            glyphIds[i] = gid;
            // Glyphs past the last full metric share its advance: with 3 metrics, glyph 10 uses
            // entry 2. An entry is 4 bytes, the advance first.
            var m = Math.Min(gid, (ushort)(hMetrics - 1));
            advance[i] = U16(span, hmtx + m * 4);
        }
        if (missing.Count > 0)
            throw new InvalidDataException(
                $"Font file '{path}' lacks {missing.Count} characters the game draws: " +
                string.Join(" ", missing.Take(20).Select(c => $"U+{c:X4}")));

        // Kerning is optional, unlike the tables fetched through Table; without it, Kerning
        // returns 0.
        var kerning = tables.TryGetValue("kern", out var kern) ? ReadKern(span, kern) : new Dictionary<uint, short>();
        return new FontFace(path, unitsPerEm, ascender, descender, lineGap, advance, glyphIds, kerning);
    }

    private static Dictionary<int, ushort> ReadCmap(ReadOnlySpan<byte> s, int cmap, string path)
    {
        var map = new Dictionary<int, ushort>();
        var n = U16(s, cmap + 2);
        int best = -1, bestFormat = 0;
        for (var i = 0; i < n; i++)
        {
            var platform = U16(s, cmap + 4 + i * 8);
            var encoding = U16(s, cmap + 6 + i * 8);
            var offset = cmap + (int)U32(s, cmap + 8 + i * 8);
            var format = U16(s, offset);
            var unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            // Format 12 reaches beyond 16-bit characters, so it replaces a format 4 map already
            // chosen. Within one format the first map found stays.
            if (format == 12 && bestFormat != 12) { best = offset; bestFormat = 12; }
            else if (format == 4 && bestFormat == 0) { best = offset; bestFormat = 4; }
        }
        if (best < 0) throw new InvalidDataException($"Font file '{path}' has no Unicode character map.");
        if (bestFormat == 12)
        {
            var groups = U32(s, best + 12);
            for (var g = 0; g < groups; g++)
            {
                var o = best + 16 + g * 12;
                var start = (int)U32(s, o);
                var end = (int)U32(s, o + 4);
                var gid = (int)U32(s, o + 8);
                // The upper limit keeps a huge end value from filling the map without bound.
                for (var c = start; c <= end && c <= 0x2FFFF; c++) map[c] = (ushort)(gid + c - start);
            }
            return map;
        }
        var segX2 = U16(s, best + 6);
        var ends = best + 14;
        // The extra 2 skips a padding word between the end codes and the start codes.
        var starts = ends + segX2 + 2;
        var deltas = starts + segX2;
        var rangeOffsets = deltas + segX2;
        for (var seg = 0; seg < segX2 / 2; seg++)
        {
            var end = U16(s, ends + seg * 2);
            var start = U16(s, starts + seg * 2);
            var delta = S16(s, deltas + seg * 2);
            var ro = U16(s, rangeOffsets + seg * 2);
            // Leaves out 0xFFFF, which the closing segment of the table uses as its end mark.
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int gid;
                // The sum wraps at 16 bits: character 65 with delta -29 is glyph 36.
                if (ro == 0) gid = (c + delta) & 0xFFFF;
                else
                {
                    // The offset counts from the position of its own entry in the rangeOffsets
                    // array, hence the seg * 2 in the sum.
                    var at = rangeOffsets + seg * 2 + ro + (c - start) * 2;
                    gid = U16(s, at);
                    if (gid != 0) gid = (gid + delta) & 0xFFFF;
                }
                if (gid != 0) map[c] = (ushort)gid;
            }
        }
        return map;
    }

    private static Dictionary<uint, short> ReadKern(ReadOnlySpan<byte> s, int kern)
    {
        var pairs = new Dictionary<uint, short>();
        if (U16(s, kern) != 0) return pairs; // only the classic Windows layout
        var tables = U16(s, kern + 2);
        var o = kern + 4;
        for (var t = 0; t < tables; t++)
        {
            var length = U16(s, o + 2);
            var coverage = U16(s, o + 4);
            var horizontal = (coverage & 1) != 0;
            var format = coverage >> 8;
            // Takes horizontal pair lists and passes over those with bit 4 set, which marks
            // kerning across the line of text.
            if (horizontal && format == 0 && (coverage & 4) == 0)
            {
                var n = U16(s, o + 6);
                for (var i = 0; i < n; i++)
                {
                    var p = o + 14 + i * 6;
                    // A pair takes 6 bytes: left glyph, right glyph, value. A pair that occurs
                    // again replaces the earlier value.
                    var key = ((uint)U16(s, p) << 16) | U16(s, p + 2);
                    pairs[key] = S16(s, p + 4);
                }
            }
            // A subtable's 16-bit length overflows for big pair lists; the classic table usually has just one.
            if (length == 0) break;
            o += length;
        }
        return pairs;
    }

    /// <summary>
    /// TrueType numbers are big-endian. An offset past the end throws ArgumentOutOfRangeException,
    /// which Read relies on to recognise a damaged file.
    /// </summary>
    private static ushort U16(ReadOnlySpan<byte> s, int o) => BinaryPrimitives.ReadUInt16BigEndian(s[o..]);
    private static short S16(ReadOnlySpan<byte> s, int o) => BinaryPrimitives.ReadInt16BigEndian(s[o..]);
    private static uint U32(ReadOnlySpan<byte> s, int o) => BinaryPrimitives.ReadUInt32BigEndian(s[o..]);
}
