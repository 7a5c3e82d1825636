using Trovala.Rules;
using Trovala.Rules.Families.Riduzuda3;
using Xunit;

namespace Trovala.Rules.Tests.Families;

public class Riduzuda3LinePaytableTests
{
    private const string Empty = "00000";
    private const string Full = "11111";

    // Row by row, so the table reads as the card.
    private static string Card(params string[] rows) => string.Concat(rows);

    [Theory]
    // lines 0 and 3 full: a win showing exactly those lines
    [InlineData(2, "11111|00000|00000|11111|00000", true, "11111|00000|00000|11111|00000", "")]
    // line 2 full except the ignored centre counts as full; alone it is one line short, line 4 makes up the count
    [InlineData(2, "00000|00000|11011|00000|00000", false, "00000|00000|11011|00000|11111", "")]
    // one full line and two one-missing lines: both missing cells fill; the first two near-or-full lines show
    [InlineData(2, "11110|00000|11111|01111|00000", false, "11111|00000|11011|00000|00000", "4,15")]
    // one-missing lines before the full one push it out of the code
    [InlineData(2, "11110|01111|11111|00000|00000", false, "11111|11111|00000|00000|00000", "4,5")]
    // one line to win, none near: nothing fills, the last line shows
    [InlineData(1, "10100|01000|00000|00010|00001", false, "00000|00000|00000|00000|11111", "")]
    // already won: no fill indexes
    [InlineData(1, "11111|11110|00000|00000|00000", true, "11111|00000|00000|00000|00000", "")]
    public void Counts_whole_lines(int lines, string card, bool wins, string code, string fills)
    {
        var p = new Riduzuda3LinePaytable(lines, 10, "letter");
        var marks = card.Replace("|", "");
        Assert.Equal(wins, p.match(marks));
        Assert.Equal(code.Replace("|", ""), p.Code);
        var expected = fills.Length == 0 ? new List<int>() : fills.Split(',').Select(int.Parse).ToList();
        Assert.Equal(expected, p.getFillIndexes(marks));
    }

    [Fact]
    public void One_paytable_asked_card_after_card_answers_as_a_fresh_one_would()
    {
        // The counts reuse their buffers and the codes are kept per count: a paytable shared by four cards must
        // still show each card's own lines right after matching it.
        var cards = new[]
        {
            "11111|00000|00000|11111|00000", "11110|00000|11111|01111|00000", "10100|01000|00000|00010|00001",
            "11110|01111|11111|00000|00000", "11111|00000|00000|11111|00000", "00000|00000|11011|00000|00000",
        };
        var shared = new Riduzuda3LinePaytable(2, 10, "letter");
        for (int round = 0; round < 2; round++)
            foreach (var card in cards)
            {
                var marks = card.Replace("|", "");
                var fresh = new Riduzuda3LinePaytable(2, 10, "letter");
                Assert.Equal(fresh.match(marks), shared.match(marks));
                Assert.Equal(fresh.Code, shared.Code);
                Assert.Equal(fresh.getFillIndexes(marks), shared.getFillIndexes(marks));
            }
    }

    [Fact]
    public void Before_any_match_the_code_shows_the_last_lines_without_the_centre()
    {
        Assert.Equal(Card(Empty, Empty, Empty, Empty, Full), new Riduzuda3LinePaytable(1, 5, "a").Code);
        Assert.Equal(Card(Empty, Empty, "11011", Full, Full), new Riduzuda3LinePaytable(3, 5, "a").Code);
    }

    [Fact]
    public void A_longer_code_counts_whole_lines_only()
    {
        var p = new Riduzuda3LinePaytable(2, 5, "a");
        var h = p.getLineHits(Card(Full, Empty, Empty, Empty, Empty, Full, "111"));
        Assert.Equal(6, h.hits.Count);
        Assert.Equal(2, h.linesHit);
        Assert.Equal(-1, h.lastNonHitsIndices[0]);
        Assert.Equal(4, h.lastNonHitsIndices[1]);
    }

    [Fact]
    public void Overlaps_only_a_full_card_and_is_dynamic()
    {
        var p = new Riduzuda3LinePaytable(1, 5, "a");
        Assert.Equal(new string('1', 25), p.CombineResult(new string('0', 25)));
        Assert.True(p.IsDynamic);
        Assert.False(p.HasCellMask);
    }

    [Fact]
    public void Competes_by_prize_in_the_shared_queries()
    {
        // A completed row wins the letter (prize 15) over the plain row (12) under the biggest-prize rule.
        var row = new Paytable { code = Card(Full, Empty, Empty, Empty, Empty), prize = 12, m_PaytableGroupName = "one_row" };
        var letter = new Riduzuda3LinePaytable(1, 15, "letter_0");
        var list = new List<Paytable> { row, letter };
        var marks = Card(Full, "10000", Empty, Empty, Empty);
        var won = PaytableQueries.getBiggestPayTable(list, marks);
        Assert.Same(letter, won);
    }

    [Theory]
    [InlineData("0-3;4-1", "1:3,5:1")]
    [InlineData(";;", "")]
    [InlineData("", "")]
    [InlineData(null, "")]
    [InlineData("x-3;7-y", "1:3,8:0")]
    [InlineData("99-3", "100:3")]
    public void Parses_letras(string? text, string expected)
    {
        var parsed = Riduzuda3Letters.ParseLetras(text);
        var want = expected.Length == 0 ? new Dictionary<long, int>()
            : expected.Split(',').Select(s => s.Split(':')).ToDictionary(s => long.Parse(s[0]), s => int.Parse(s[1]));
        Assert.Equal(want, parsed);
        if (parsed.Count > 0) Assert.Equal(parsed, Riduzuda3Letters.ParseLetras(Riduzuda3Letters.FormatLetras(parsed)));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(4, 4)]
    [InlineData(5, 4)]
    [InlineData(9, 4)]
    public void A_count_beyond_the_word_keeps_the_last_letter(int count, int index) =>
        Assert.Equal(index, Riduzuda3Letters.ActiveIndex(count, Riduzuda3Letters.Letters.Length));
}
