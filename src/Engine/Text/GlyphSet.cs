namespace Trovala.Engine.Text;

/// <summary>
/// The characters the game draws: Latin-1 and Latin Extended-A (every accent Portuguese texts use, and more),
/// typographic dashes, quotes, bullets and ellipsis, currency signs, and a few symbols the screens show. Text
/// is laid out and drawn only with these, so the headless and window hosts agree glyph for glyph; anything
/// else is shown as <see cref="Replacement"/>.
/// </summary>
public static class GlyphSet
{
    public const int Replacement = '?';

    private static readonly int[] Codepoints = Build();
    private static readonly ushort[] Lookup = BuildLookup();

    /// <summary>The characters, in the order glyph atlases store them.</summary>
    public static ReadOnlySpan<int> All => Codepoints;

    public static int Count => Codepoints.Length;

    /// <summary>Index of a character in <see cref="All"/>, or -1 when the set lacks it.</summary>
    public static int IndexOf(int codepoint) =>
        (uint)codepoint < (uint)Lookup.Length ? Lookup[codepoint] - 1 : -1;

    public static int ReplacementIndex { get; } = IndexOf(Replacement);

    public static int CodepointAt(int index) => Codepoints[index];

    private static int[] Build()
    {
        var list = new List<int>();
        void Range(int from, int to) { for (var c = from; c <= to; c++) list.Add(c); }
        Range(0x20, 0x7E);      // ASCII
        Range(0xA0, 0xFF);      // Latin-1: á â ã à ç é ê í ó ô õ ú ü, ª º, £ ¢ ¥, « », ·
        Range(0x100, 0x17F);    // Latin Extended-A
        Range(0x2010, 0x2015);  // hyphens and dashes – —
        Range(0x2018, 0x201F);  // quotes ‘ ’ ‚ “ ” „
        Range(0x2020, 0x2022);  // † ‡ •
        list.Add(0x2026);       // …
        list.Add(0x2030);       // ‰
        list.Add(0x2039); list.Add(0x203A); // ‹ ›
        list.Add(0x20AC);       // €
        list.Add(0x2122);       // ™
        Range(0x2190, 0x2193);  // arrows
        list.Add(0x2212);       // minus
        list.Add(0x221E);       // ∞
        list.Add(0x2605); list.Add(0x2606); // ★ ☆
        list.Add(0x2660); list.Add(0x2663); list.Add(0x2665); list.Add(0x2666); // card suits
        list.Add(0x2713);       // ✓
        return list.ToArray();
    }

    private static ushort[] BuildLookup()
    {
        var max = 0;
        foreach (var c in Codepoints) max = Math.Max(max, c);
        var lookup = new ushort[max + 1];
        for (var i = 0; i < Codepoints.Length; i++) lookup[Codepoints[i]] = (ushort)(i + 1);
        return lookup;
    }
}
