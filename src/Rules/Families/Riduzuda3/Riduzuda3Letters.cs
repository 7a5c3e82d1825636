using System.Globalization;

namespace Trovala.Rules.Families.Riduzuda3;

/// <summary>
/// The letter collection both sides share: the word's letter paytables (one line paytable per letter, in the
/// word's order) and the "letras" text of the machine login ("a-b" pairs, a = bet - 1, b = letters collected).
/// </summary>
public static class Riduzuda3Letters
{
    /// <summary>The word the machine collects, one letter per letter paytable.</summary>
    public const string Word = "FLORA";

    /// <summary>
    /// Lines each letter's paytable needs and what it pays, in the word's order. Every letter needs two lines or
    /// more and pays above the machine's two rows, so a card with a single row still wins the row and a card
    /// with the letter's lines wins the letter.
    /// </summary>
    public static readonly (int Lines, int Prize)[] Letters = [(2, 300), (2, 320), (2, 350), (3, 600), (3, 800)];

    public const string GroupPrefix = "letter_";

    /// <summary>Fresh letter paytables (a line count keeps state, so each holder has its own).</summary>
    public static List<Paytable> CreatePaytables()
    {
        var list = new List<Paytable>(Letters.Length);
        for (int i = 0; i < Letters.Length; i++)
            list.Add(new Riduzuda3LinePaytable(Letters[i].Lines, Letters[i].Prize, GroupPrefix + i.ToString(CultureInfo.InvariantCulture)) { EBPattern = true });
        return list;
    }

    /// <summary>
    /// The letter paytable active at <paramref name="count"/> letters collected: a count at or beyond the word's
    /// length keeps the last one active.
    /// </summary>
    public static int ActiveIndex(int count, int letters) => Math.Clamp(count, 0, Math.Max(0, letters - 1));

    /// <summary>
    /// "letras" into counts keyed by bet: each "a-b" stores b under a + 1; empty pieces are dropped and a part that
    /// does not parse counts as 0.
    /// </summary>
    public static Dictionary<long, int> ParseLetras(string? letras)
    {
        var result = new Dictionary<long, int>();
        if (string.IsNullOrEmpty(letras)) return result;
        foreach (var piece in letras.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = piece.Split('-', StringSplitOptions.RemoveEmptyEntries);
            long a = parts.Length > 0 && long.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var x) ? x : 0;
            int b = parts.Length > 1 && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var y) ? y : 0;
            result[a + 1] = b;
        }
        return result;
    }

    /// <summary>The "letras" text for counts by bet (a = bet - 1), ascending by bet.</summary>
    public static string FormatLetras(IEnumerable<KeyValuePair<long, int>> counts) =>
        string.Join(";", counts.OrderBy(c => c.Key).Select(c => string.Create(CultureInfo.InvariantCulture, $"{c.Key - 1}-{c.Value}")));
}
