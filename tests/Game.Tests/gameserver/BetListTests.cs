/*
 * Feeds server messages to a probe machine and checks which bet step a bet falls on, which jackpot
 * is shown at that step, and whether a jackpot win is taken. Each test builds its own ProbeWorld.
 * The login message has to come before bet changes and pushes, because it brings the bet list and
 * the jackpot they work on.
 */
using Trovala.Realtime;
using Trovala.Shell.GameEvents;

namespace Trovala.Tests.GameServer;

/// <summary>The bet list of the machine login and the jackpot shown at each bet.</summary>
[Collection(ProcessSingletons.Name)]
public sealed class BetListTests
{
    /// <summary>
    /// The steps are 100, 200 and 500. For example, 140 is 40 away from 100 and 60 from 200, so it
    /// takes 100, while 350 is 150 away from both 200 and 500 and takes the higher.
    /// </summary>
    [Theory]
    [InlineData(150, 200)]   // a tie goes up
    [InlineData(140, 100)]
    [InlineData(160, 200)]
    [InlineData(200, 200)]
    [InlineData(1000, 500)]  // above the last step: the last
    [InlineData(50, 100)]    // below the first step: the first
    [InlineData(350, 500)]
    public void A_bet_falls_on_the_nearer_step(int bet, int step)
    {
        using var w = new ProbeWorld();
        w.Probe.Feed("respostainiciar", ProbeWorld.Login());
        Assert.Equal(step, w.Probe.GetBetVO(bet)!.Value);
    }

    [Fact]
    public void Without_a_login_or_with_an_empty_bet_list_there_is_no_step_and_the_jackpot_shows_unscaled()
    {
        using var w = new ProbeWorld();
        Assert.Null(w.Probe.GetBetVO(100));
        Assert.Null(w.Probe.BetVOs);
        Assert.Equal(0d, w.Probe.GetShowJackpot());

        var login = ProbeWorld.Login();
        // A login without this entry gives an empty list, whereas before the login the list is
        // null; code reading BetVOs meets both.
        login.Remove("betConfig");
        w.Probe.Feed("respostainiciar", login);
        Assert.Empty(w.Probe.BetVOs!);
        Assert.Null(w.Probe.GetCurrentBetVO());
        w.Probe.CallChangeBet(500);
        // With no step there is no rate, so the jackpot of 1000 stays as it is even at a bet of
        // 500.
        Assert.Equal(1000d, w.Probe.GetShowJackpot());
    }

    [Fact]
    public void A_bet_change_and_a_jackpot_push_show_the_jackpot_at_the_step_s_rate()
    {
        using var w = new ProbeWorld();
        w.Probe.Feed("respostainiciar", ProbeWorld.Login());
        Assert.Equal(1000d, w.Probe.GetShowJackpot());   // bet 0 falls on the first step, rate 1

        // Step 200 has rate 2, so the 1000 from the login shows as 2000 and the pushed 1500 as
        // 3000. Only the update caused by the bet change carries switchBet.
        w.Probe.CallChangeBet(200);
        w.Probe.Feed("atualizaacumulado", new GsObject().PutDouble("acumulado", 1500));

        var updates = w.Bus.Events.OfType<ServerJackpotUpdateEvent>().Select(e => e.param!).ToList();
        Assert.Equal(2, updates.Count);
        Assert.Equal(new Dictionary<string, object> { ["jackpot"] = 2000d, ["switchBet"] = true }, updates[0]);
        Assert.Equal(new Dictionary<string, object> { ["jackpot"] = 3000d }, updates[1]);
        Assert.Equal(200, w.Probe.GetCurrentBetVO()!.Value);
    }

    /// <summary>
    /// The id may arrive as a long, an int or text. A missing or unreadable id counts as another
    /// player's.
    /// </summary>
    public static TheoryData<string, GsObject, bool> JackpotWins => new()
    {
        { "own id as a long", new GsObject().PutLong("user_id", ProbeWorld.PlayerId), true },
        { "own id as the text \"42\"", new GsObject().PutText("user_id", "42"), true },
        { "own id as an int", new GsObject().PutInt("user_id", ProbeWorld.PlayerId), true },
        { "another player", new GsObject().PutLong("user_id", 43), false },
        { "no user_id", new GsObject(), false },
        { "an unreadable text", new GsObject().PutText("user_id", "forty-two"), false },
    };

    [Theory]
    [MemberData(nameof(JackpotWins))]
    public void A_jackpot_win_is_taken_only_by_the_winner_s_machine(string name, GsObject push, bool taken)
    {
        using var w = new ProbeWorld();
        w.Probe.Feed("respostainiciar", ProbeWorld.Login());
        w.Probe.CallChangeBet(500);
        // At bet 500 the rate is 5, so the pushed 300 is reported as 1500, while the win of 4999
        // is passed on unscaled.
        push.PutDouble("jackpot_double", 300).PutLong("jackpotWin", 4999).PutText("jackpot_pattern", "1111100000000000000000000");

        w.Probe.Feed("jackpotWin", push);

        Assert.True(taken == w.Bus.Has<ServerJackpotWinEvent>(), name);
        if (!taken)
        {
            // A win that is not taken leaves the login's 1000 in place; the pushed 300 must not
            // replace it.
            Assert.Equal(1000d, w.Probe.Jackpot);
            return;
        }
        var p = w.Bus.Single<ServerJackpotWinEvent>().param!;
        Assert.Equal(["user_id", "jackpot", "jackpotWinAmount", "gameID", "jackpot_pattern"], p.Keys);
        // Unboxing needs the exact type, so these casts also check that the ids, amounts and game
        // number are stored as long, double and int.
        Assert.Equal((42L, 1500d, 4999L, 7), ((long)p["user_id"], (double)p["jackpot"], (long)p["jackpotWinAmount"], (int)p["gameID"]));
    }
}
