namespace Trovala.Rules.Tests;

/// <summary>Paytables and marks written the way the tables of the tests read best.</summary>
internal static class Fixtures
{
    public static Paytable P(string code, int prize = 1, string name = "p", bool eb = false)
    {
        var p = new Paytable { code = code, prize = prize, m_PaytableGroupName = name, EBPattern = eb };
        p.OnActivated();
        return p;
    }

    public static CardMarks Marks(string code)
    {
        var m = new CardMarks(code.Length);
        m.SetCode(code);
        return m;
    }

    /// <summary>A 5 x 5 code with the given cells.</summary>
    public static string Cells(params int[] cells)
    {
        var c = new char[25];
        Array.Fill(c, '0');
        foreach (var i in cells) c[i] = '1';
        return new string(c);
    }

    public static int[] Row(int y) => Enumerable.Range(y * 5, 5).ToArray();
}

/// <summary>A paytable that answers through the text operations alone, as a family's own paytable would.</summary>
internal class TextPaytable : Paytable
{
    public bool Dynamic;

    public override bool IsDynamic => Dynamic;

    public override bool match(ReadOnlySpan<char> matchingCode) => base.match(matchingCode);

    public static TextPaytable Of(string code, int prize = 1, bool dynamic = false, bool eb = false)
    {
        var p = new TextPaytable { code = code, prize = prize, Dynamic = dynamic, EBPattern = eb, m_PaytableGroupName = "t" };
        p.OnActivated();
        return p;
    }
}

/// <summary>Tests that point the rules' static error sink at themselves.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RulesLogCollection
{
    public const string Name = "rules log";
}
