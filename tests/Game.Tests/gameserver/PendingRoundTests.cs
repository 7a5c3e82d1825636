/*
 * Checks that a pending round is filled from a dictionary of texts, with numbers parsed and only
 * "N" tested as not being a credit.
 */
using Trovala.GameServer;

namespace Trovala.Tests.GameServer;

public sealed class PendingRoundTests
{
    [Theory]
    [InlineData("N", false)]
    [InlineData("Y", true)]
    [InlineData("", true)]
    public void A_pending_round_reads_its_texts_and_is_a_credit_unless_marked_N(string isCredit, bool credit)
    {
        var round = new PendingRoundVO();
        Assert.True(round.Init(new Dictionary<string, string>
        {
            ["id"] = "r1", ["user_id"] = "42", ["coins"] = "12.5", ["is_credit"] = isCredit, ["game_id"] = "7", ["type"] = "3",
        }));
        Assert.Equal(("r1", "42", 12.5, credit, 7, 3), (round.ID, round.UserID, round.Coins, round.IsCredit, round.GameID, round.Type));
        // Init reports missing input by returning false and does not throw.
        Assert.False(new PendingRoundVO().Init(null));
    }
}
