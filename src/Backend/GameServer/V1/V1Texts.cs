using System.Globalization;
using System.Text;
using Trovala.Rules;

namespace Trovala.Backend.GameServer.V1;

/// <summary>
/// The older protocol's reply texts as this server writes them: upper-case markers and plain non-negative
/// integers, so no marker letter can stand inside a value. Balls travel as two-digit positions on the player's
/// four cards of the shared card table ("00" is the 100th).
/// </summary>
public static class V1Texts
{
    /// <summary>The card group a new player starts on.</summary>
    public const int StartCard = 1;
    public const int CardQtd = 4;

    /// <summary>The largest price the six digits after "E" can carry.</summary>
    public const long MaxPrice = 999_999;

    /// <summary>The largest jackpot the eleven digits after "AC" can carry.</summary>
    public const long MaxJackpot = 99_999_999_999;

    /// <summary>
    /// The response text of the login and of "libera": "CT", card id (4 digits), six unread zeros, the card count,
    /// "CA" balance, "AC" 11-digit jackpot, "G" win "$", "P0" (savings are never kept here).
    /// </summary>
    public static string Response(int cardId, int cardQtd, long balance, long jackpot, long win = 0)
    {
        if (cardId < 1 || cardId > V1CardTable.LastGroupStart) throw new ArgumentOutOfRangeException(nameof(cardId));
        if (cardQtd is < 0 or > 9) throw new ArgumentOutOfRangeException(nameof(cardQtd));
        return string.Create(CultureInfo.InvariantCulture,
            $"CT{cardId:D4}000000{cardQtd}CA{Math.Max(0, balance)}AC{Math.Clamp(jackpot, 0, MaxJackpot):D11}G{Math.Max(0, win)}$P0");
    }

    /// <summary>
    /// A spin's text: "R" and the draw's positions, "G" win "$", "CA" balance, then "F" (nothing on offer) or "E" and
    /// the next ball's six-digit price, "P0".
    /// </summary>
    public static string Round(IEnumerable<int> positions, long win, long balance, long? price)
    {
        var sb = new StringBuilder("R");
        foreach (var p in positions) sb.Append(Position(p));
        return Tail(sb, win, balance, price);
    }

    /// <summary>An extra ball's text: "X" and its position, then as a spin's text.</summary>
    public static string Extra(int position, long win, long balance, long? price) =>
        Tail(new StringBuilder("X").Append(Position(position)), win, balance, price);

    private static string Tail(StringBuilder sb, long win, long balance, long? price)
    {
        sb.Append('G').Append(Math.Max(0, win).ToString(CultureInfo.InvariantCulture)).Append('$')
            .Append("CA").Append(Math.Max(0, balance).ToString(CultureInfo.InvariantCulture));
        if (price is { } p)
        {
            if (p < 0 || p > MaxPrice) throw new ArgumentOutOfRangeException(nameof(price), p, "A price has six digits.");
            sb.Append('E').Append(p.ToString("D6", CultureInfo.InvariantCulture));
        }
        else sb.Append('F');
        return sb.Append("P0").ToString();
    }

    /// <summary>A 1-based position as its two digits; the 100th is "00".</summary>
    public static string Position(int position)
    {
        if (position is < 1 or > 100) throw new ArgumentOutOfRangeException(nameof(position));
        return (position % 100).ToString("D2", CultureInfo.InvariantCulture);
    }

    /// <summary>The 1-based position of a ball on the four cards of a group: its first place in the table's list.</summary>
    public static int PositionOf(int ball, IReadOnlyList<int> cards)
    {
        for (var i = 0; i < cards.Count; i++)
            if (cards[i] == ball) return i + 1;
        throw new ArgumentException($"ball {ball} is on none of the four cards", nameof(ball));
    }

    /// <summary>The refusal of an extra ball when none is on offer.</summary>
    public const string NothingOnOffer = "QB";

    /// <summary>The refusal of an extra ball the player cannot pay (every ball from savings: they are 0).</summary>
    public const string NoFunds = "SI";
}
