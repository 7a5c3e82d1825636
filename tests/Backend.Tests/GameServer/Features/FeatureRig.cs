/*
 * Finds seeds whose rounds have a wanted shape, and shortens the requests and reply checks that
 * feature tests share. Seed and Draw replay the draw locally with the rig's own rules, so a seed
 * found here and queued on the rig should give the server the same balls. The request helpers
 * extend Player and return the raw reply, which the Assert helpers then check.
 */
using Trovala.Backend.GameServer.Features;
using Trovala.Backend.GameServer.Rounds;
using Trovala.Realtime;
using Trovala.Realtime.Client;
using Trovala.Rules;
using StandIn = Trovala.Backend.GameServer.GameServer;

namespace Trovala.Backend.Tests.GameServer.Features;

/// <summary>Seeds and requests of the families' features, on top of the round rig.</summary>
internal static class FeatureRig
{
    /// <summary>The first seed from <paramref name="from"/> whose four-card draw meets <paramref name="wanted"/> (seed, drawn balls, score).</summary>
    public static int Seed(RoundRig rig, Func<int, HashSet<int>, RoundScore, bool> wanted, int from = 1)
    {
        for (int seed = from; seed < from + 200_000; seed++)
        {
            var all = rig.Rules.DrawBalls(new Random(seed));
            // A new score is made for each seed, so the condition may mark further balls on it. It
            // is scored at RoundRig.Bet, which need not be the bet the test plays.
            var score = new RoundScore(rig.Rules, rig.Cards, rig.Rules.Cards, RoundRig.Bet);
            score.MarkAll(all.AsSpan(0, rig.Rules.BallsPerDraw));
            if (wanted(seed, [.. all[..rig.Rules.BallsPerDraw]], score)) return seed;
        }
        throw new InvalidOperationException("no seed found");
    }

    public static int[] Draw(RoundRig rig, int seed) => rig.Rules.DrawBalls(new Random(seed))[..rig.Rules.BallsPerDraw];

    /// <summary>The machine's first bet step, the one the feature tests play.</summary>
    public static int FirstBet(this Player player) => player.Rig.Table.Bets[0];

    /// <summary>A spin at the machine's first bet.</summary>
    public static GsEvent SpinFirst(this Player player, byte qtd = 4) => player.Spin(bet: player.FirstBet(), qtd: qtd);

    /// <summary>
    /// bet_index is sent as 0 whatever bet is passed; only aposta follows the argument.
    /// </summary>
    public static GsEvent FreeSpin(this Player player, int? bet = null) => player.Client.Request(FeatureRounds.FreeSpinCommand,
        new GsObject().PutByte("qtd", 4).PutInt("aposta", bet ?? player.FirstBet()).PutInt("bet_index", 0).PutText("user_token", player.Token));

    public static GsEvent Feature(this Player player, string command, GsObject? p = null) => player.Client.Request(command, p ?? new GsObject());

    /// <summary>
    /// An argument left null is not put in the request at all, while 0 is sent, so box 0 and no box
    /// stay different.
    /// </summary>
    public static GsEvent Plate(this Player player, string action, int? tool = null, int? box = null, int? bet = null)
    {
        var p = new GsObject().PutText("action", action);
        if (tool is { } t) p.PutInt("clubs_type", t);
        if (box is { } b) p.PutInt("box_index", b);
        if (bet is { } c) p.PutInt("currentBet", c);
        return player.Client.Request(FeatureRounds.PlateCommand, p);
    }

    public static void AssertErro(GsEvent reply, string message)
    {
        Assert.Equal(StandIn.ErrorReply, reply.Command);
        Assert.Equal(message, reply.Params!.GetText("mensagem"));
    }

    public static void AssertReply(GsEvent reply, string command)
    {
        // The message puts the server's error text into the test failure, which a plain comparison
        // of commands would hide.
        Assert.True(reply.Command == command, $"{reply.Command}: {reply.Params?.GetText("mensagem")}");
    }
}
