using System.Globalization;
using Trovala.Realtime;
using Trovala.Rules;

namespace Trovala.Backend.GameServer.V1;

/// <summary>The older protocol's reply texts as this server writes them: plain non-negative integers between markers.</summary>
public static class V1Texts
{
    /// <summary>The card group a player starts on; every login names it until the older round is played here.</summary>
    public const int StartCard = 1;
    public const int CardQtd = 4;

    /// <summary>The login text: "CT", card id (4 digits), six unread zeros, the card count, balance, 11-digit jackpot.</summary>
    public static string Login(int cardId, int cardQtd, long balance, long jackpot)
    {
        if (cardId < 1 || cardId > V1CardTable.LastGroupStart) throw new ArgumentOutOfRangeException(nameof(cardId));
        return string.Create(CultureInfo.InvariantCulture,
            $"CT{cardId:D4}000000{cardQtd}CA{Math.Max(0, balance)}AC{Math.Max(0, jackpot):D11}G0$P0");
    }

    public const string ReleaseReply = "libera";

    /// <summary>
    /// The round-over reply; the client's login acknowledgement always gets one, closing whatever round was left
    /// pending (none is kept here yet, so it moves nothing).
    /// </summary>
    public static GsObject Release(long coins, long dinero) => new GsObject()
        .PutText("resposta", Login(StartCard, CardQtd, coins, 0))
        .PutLong("hard_currency", dinero)
        .PutByteArray("notBoughtEBIndex", []);

    /// <summary>Adds the older login's own keys to a machine-login reply.</summary>
    public static void AddLogin(GsObject reply, long coins) =>
        reply.PutText("resposta", Login(StartCard, CardQtd, coins, 0));
}
