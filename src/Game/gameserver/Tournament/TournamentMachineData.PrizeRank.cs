/*
 * Reads one prize zone, a span of ranks sharing a prize, from a server object. ParseServerObjects
 * keeps the server's order, on which GetPrizeRank relies when it takes the last zone's ToRank.
 */
using Trovala.Realtime;

namespace Trovala.GameServer.Tournament;

public sealed partial class TournamentMachineData
{
    /// <summary>The prize of a range of ranks; <see cref="Prize"/> includes the gold part.</summary>
    public sealed class PrizeRank
    {
        public PrizeRank(GsObject data)
        {
            ArgumentNullException.ThrowIfNull(data);
            FromRank = ReplyValues.Int(data, "fromRank");
            ToRank = ReplyValues.Int(data, "toRank");
            // Set first because Prize adds it: 1000 plus 250 gold gives 1250.
            GoldenPrize = ReplyValues.Long(data, "winGoldPrize");
            Prize = ReplyValues.Long(data, "winningPrize") + GoldenPrize;
        }

        public int FromRank { get; set; }
        public int ToRank { get; set; }
        public long Prize { get; set; }
        public long GoldenPrize { get; set; }

        public static PrizeRank[] ParseServerObjects(GsObject[]? objects) => ParseAll(objects, o => new PrizeRank(o));
    }
}
