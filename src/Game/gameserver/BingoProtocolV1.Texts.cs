using System.Globalization;
using System.Text.RegularExpressions;
using Trovala.Engine.Core;
using Trovala.Rules;

namespace Trovala.GameServer;

// The older protocol's reply texts: upper-case markers and digits, balls as two-digit positions on the four cards
// of the shared card table. Each parser keeps what it read before a failure and logs the failure.
public partial class BingoProtocolV1
{
    /// <summary>What one reply text carries; whatever was not read stays 0, false or absent.</summary>
    public sealed record ResponseV1
    {
        public int cardID;
        public double balance;
        public double win;
        public int cardQtd;
        public double jackpot;
        public List<int>? balls;
        public double EBPrice;
        public double savings;
        public bool isEBRound;

        /// <summary>Which of the fields a parse read, so a caller applies only those.</summary>
        public bool balanceRead;
    }

    private static readonly string[] ResponseBalanceEnds = ["AC", "F", "E", "S"];
    private static readonly string[] RoundBalanceEnds = ["BI", "AC", "F", "E", "CC"];
    private static readonly Regex SavingsMarker = new(@"P\d*", RegexOptions.CultureInvariant);

    /// <summary>The id of the first of the player's four cards; ball positions are read on these cards.</summary>
    public int cardID;

    /// <summary>The login and round-over text: card id, number of cards, jackpot, balance, win, savings.</summary>
    public ResponseV1 extractFromResponse(string? text)
    {
        var response = new ResponseV1();
        if (string.IsNullOrEmpty(text)) return response;
        try
        {
            var ct = text.IndexOf("CT", StringComparison.Ordinal);
            if (ct >= 0)
            {
                var block = text[ct..];
                response.cardID = (int)Number(block.Substring(2, 4));
                response.cardQtd = (int)Number(block.Substring(12, 1));
                response.jackpot = Number(text.Substring(Marker(text, "AC") + 2, 11));
            }
            ReadBalance(response, text, ResponseBalanceEnds, text.Length);
            ReadWin(response, text);
            ReadSavings(response, text);
        }
        catch (Exception ex) when (ex is FormatException or ArgumentOutOfRangeException or OverflowException)
        {
            EngineLog.Debug(LogPrefix + ex.Message);
        }
        return response;
    }

    /// <summary>The spin and extra-ball text: balance, the extra-ball offer and price, win, drawn balls, savings.</summary>
    public ResponseV1 extractFromRound(string? text)
    {
        text ??= "";
        var response = new ResponseV1();
        Step(text, "  response = ", () => ReadBalance(response, text, RoundBalanceEnds, null));
        if (text.Contains('F', StringComparison.Ordinal)) response.isEBRound = false;
        else
        {
            response.isEBRound = true;
            Step(text, "  F response = ", () => response.EBPrice = Number(text.Substring(Marker(text, "E") + 1, 6)));
        }
        Step(text, "  G response = ", () => ReadWin(response, text));
        if (text.Contains('R', StringComparison.Ordinal))
        {
            var balls = Enumerable.Repeat(0, m_BallAmount).ToList();
            response.balls = balls;
            var count = 0;
            var g = text.IndexOf('G', StringComparison.Ordinal);
            for (var p = 1; p < g - 1; p += 2)
            {
                var at = p;
                Step(text, "  R response = ", () =>
                {
                    var ball = BallAt(text.Substring(at, 2));
                    if (balls.Contains(ball)) return;
                    if (count >= balls.Count) throw new ArgumentOutOfRangeException(nameof(text), "more balls than the machine draws");
                    balls[count++] = ball;
                });
            }
        }
        else if (text.Contains('X', StringComparison.Ordinal))
        {
            Step(text, "  X response = ", () => response.balls = [BallAt(text.Substring(1, 2))]);
        }
        Step(text, "  P response = ", () => ReadSavings(response, text));
        return response;
    }

    private int BallAt(string position) => V1CardTable.getBall(cardID, (int)Number(position) - 1, m_GameID);

    private static void ReadBalance(ResponseV1 response, string text, string[] ends, int? noEnd)
    {
        var start = Marker(text, "CA") + 2;
        var end = ends.Select(m => text.IndexOf(m, StringComparison.Ordinal)).Where(i => i >= 0).Cast<int?>().FirstOrDefault() ?? noEnd
            ?? throw new FormatException("the balance has no end marker");
        response.balance = Number(text[start..end]);
        response.balanceRead = true;
    }

    private static void ReadWin(ResponseV1 response, string text)
    {
        var g = text.IndexOf('G', StringComparison.Ordinal);
        if (g < 0) return;
        var dollar = text.IndexOf('$', StringComparison.Ordinal);
        if (dollar < 0) throw new FormatException("the win has no end marker");
        response.win = Number(text[(g + 1)..dollar]);
    }

    private static void ReadSavings(ResponseV1 response, string text)
    {
        var matches = SavingsMarker.Matches(text);
        if (matches.Count > 0) response.savings = Number(matches[^1].Value[1..]);
    }

    private static int Marker(string text, string marker)
    {
        var at = text.IndexOf(marker, StringComparison.Ordinal);
        return at >= 0 ? at : throw new FormatException("no \"" + marker + "\" in the text");
    }

    /// <summary>A plain non-negative integer; anything else is a failed read.</summary>
    private static long Number(string digits)
    {
        if (digits.Length == 0 || !digits.All(char.IsAsciiDigit)) throw new FormatException("\"" + digits + "\" is not a number");
        return long.Parse(digits, NumberStyles.None, CultureInfo.InvariantCulture);
    }

    private static void Step(string text, string label, Action read)
    {
        try
        {
            read();
        }
        catch (Exception ex) when (ex is FormatException or ArgumentOutOfRangeException or OverflowException)
        {
            EngineLog.Debug(LogPrefix + ex.Message + label + text);
        }
    }
}
