using System.Text;

namespace Trovala.Rules.Families.Riduzuda3;

/// <summary>
/// A paytable won by completing a number of whole lines (rows) of a card, whichever they are. Which cells it
/// covers depends on the card it was last matched against, so it is dynamic: its code is rebuilt from the last
/// line count. The centre cell counts as hit in every line and never shows in the code.
/// </summary>
/// <remarks>
/// The last count is shared state: a caller that reads <see cref="Code"/> for a card does so right after
/// matching that card. Line paytables always take the text path of the queries (they override the pattern
/// operations), so they never use a cell mask.
/// </remarks>
public class Riduzuda3LinePaytable : Paytable
{
    /// <summary>What one line count found.</summary>
    public readonly record struct LineHits(List<int> hits, List<int> lastNonHitsIndices, int linesHit);

    public int linesToWin = 1;
    public int lineWidth = 5;
    public int totalLines = 5;
    public int[] indicesToIgnore = [12];

    public LineHits? lastHits;

    // A card is asked after every ball: the count reuses its two lists, and the code of each count (it depends
    // only on the lines' hit counts) is built once and kept.
    private readonly List<int> m_Hits = new();
    private readonly List<int> m_LastMisses = new();
    private readonly Dictionary<long, string> m_Codes = new();

    public Riduzuda3LinePaytable() => code = new string('0', 25);

    public Riduzuda3LinePaytable(int lines, int prize, string groupName) : this()
    {
        linesToWin = lines;
        this.prize = prize;
        m_PaytableGroupName = groupName;
        code = Code;
    }

    /// <summary>
    /// Counts the hit cells of every whole line of <paramref name="matchingCode"/>; a trailing partial line is
    /// ignored. The result's lists are this paytable's own, refilled by the next count.
    /// </summary>
    public LineHits getLineHits(ReadOnlySpan<char> matchingCode)
    {
        var hits = m_Hits;
        var last = m_LastMisses;
        hits.Clear();
        last.Clear();
        int full = 0;
        int width = Math.Max(1, lineWidth);
        int lines = matchingCode.Length / width;
        for (int i = 0; i < lines; i++)
        {
            int count = 0, lastMiss = -1;
            for (int k = 0; k < width; k++)
            {
                int index = i * width + k;
                if (matchingCode[index] == '1' || Array.IndexOf(indicesToIgnore, index) >= 0) count++;
                else lastMiss = k;
            }
            hits.Add(count);
            last.Add(lastMiss);
            if (count == width) full++;
        }
        var result = new LineHits(hits, last, full);
        lastHits = result;
        return result;
    }

    public override bool match(ReadOnlySpan<char> matchingCode) => getLineHits(matchingCode).linesHit >= linesToWin;

    /// <summary>
    /// The cells that would each complete one more line, only while the card is exactly one line short: a card two
    /// or more lines short, or one that has already won, has none.
    /// </summary>
    public override void getFillIndexes(ReadOnlySpan<char> matchingCode, List<int> result)
    {
        result.Clear();
        var h = getLineHits(matchingCode);
        if (h.linesHit != linesToWin - 1) return;
        for (int i = 0; i < h.hits.Count; i++)
            if (h.hits[i] == lineWidth - 1) result.Add(i * lineWidth + h.lastNonHitsIndices[i]);
    }

    /// <summary>All "1": a line paytable overlaps only a full card.</summary>
    public override string CombineResult(ReadOnlySpan<char> matchingCode) => new('1', matchingCode.Length);

    public override bool IsDynamic => true;

    /// <summary>
    /// The lines of the last count: the completed ones after a win; after a near miss the full lines, the
    /// one-missing lines and, to make up the count, the last lines of the card; before any match the last
    /// <see cref="linesToWin"/> lines.
    /// </summary>
    public override string Code
    {
        get
        {
            if (totalLines < 1) return "";
            var h = lastHits ?? getLineHits(new string('0', lineWidth * totalLines));
            long key = linesToWin;
            for (int i = 0; i < totalLines; i++) key = key * (lineWidth + 2) + (i < h.hits.Count ? h.hits[i] : 0) + 1;
            key = key * 64 + Math.Min(h.linesHit, 63);
            if (m_Codes.TryGetValue(key, out var known)) return known;
            var sb = new StringBuilder(lineWidth * totalLines);
            int taken = 0;
            for (int i = 0; i < totalLines; i++)
            {
                int count = i < h.hits.Count ? h.hits[i] : 0;
                bool take = taken < linesToWin && (count == lineWidth
                    || (h.linesHit < linesToWin && count == lineWidth - 1)
                    || totalLines - i == linesToWin - taken);
                for (int k = 0; k < lineWidth; k++)
                    sb.Append(take && Array.IndexOf(indicesToIgnore, i * lineWidth + k) < 0 ? '1' : '0');
                if (take) taken++;
            }
            var built = sb.ToString();
            // The settings (line width, ignored cells) are fixed once the paytable is in use; a bounded cache.
            if (m_Codes.Count < 4096) m_Codes[key] = built;
            return built;
        }
        set => code = value;
    }
}
