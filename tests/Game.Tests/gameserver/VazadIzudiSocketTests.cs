/*
 * Plays machine 41 through a magic-ball round, a round that wins free spins, and the free spins
 * themselves. The outcomes are not faked: once the login has revealed the cards, the test searches
 * for round seeds whose draws give the wanted result and queues them for the server. Each spin or
 * close counts events, makes its call and pumps until a new event arrives. The client's coins and
 * dinero are compared with the ledger along the way.
 */
using Trovala.Engine.Platform;
using Trovala.GameServer;
using Trovala.Rules;
using Trovala.Rules.Features;
using Trovala.Shell;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;

namespace Trovala.Tests.GameServer;

/// <summary>
/// The VazadIzudi protocol against the game-server stand-in over a loopback socket: a magic ball forced at the
/// last ball and picked, then a round winning free spins played out with "free_spin", every balance the ledger's.
/// </summary>
[Collection(ProcessSingletons.Name)]
public sealed class VazadIzudiSocketTests
{
    private const int Game = 41;

    [Fact]
    public async Task A_last_ball_magic_pick_and_a_free_spin_cycle_play_through_and_the_balances_stay_the_ledger_s()
    {
        using var hub = new GameHub();
        Storage.ResetInstance();
        Storage.Bind(hub.Host.World.Prefs);
        var rules = MachineCatalogue.LoadDefault().Get(Game)!;
        // The queue starts empty because the right seeds depend on the cards, which are known only
        // after the login. The server's callback reads this same queue, so seeds added later still
        // reach it.
        var seeds = new Queue<int>();
        await using var rig = await GameServerRig.StartAsync(o =>
        {
            o.RoundSeeds = () => seeds.Count > 0 ? seeds.Dequeue() : 1;
            // A fixed card seed keeps the cards, and with them the seeds found below, the same
            // from run to run.
            o.CardSeeds = () => 7;
        });
        var (_, player) = await rig.SignInGuestAsync();
        GameEntry.User!.InitPlayerData();
        var me = GameEntry.User.MySelf!;
        me.Id = player;
        var server = rig.Create(new VazadIzudiServer(), Game, player);
        rig.Connect(server);
        GameServerRig.Pump(server, () => rig.Bus.Has<ServerLoginEvent>(), "the machine login");
        var cards = ((IEnumerable<int>)rig.Bus.Events.OfType<ServerLoginEvent>().Last().param!["cardNumbers"]).ToArray();
        var bet = server.BetVOs![0].Value;
        Storage.GetInstance().CurrentBetIndex = 0;
        var balls = rules.BallsPerDraw;

        bool Corners(int seed) => FreeSpinRules.Wins(cards, rules.CellCount, rules.Cards, new HashSet<int>(Draw(seed))) > 0;
        // Repeats the round's draw from its seed and keeps only the regular balls. The search
        // works only as long as the server draws the same way.
        int[] Draw(int seed) => rules.DrawBalls(new Random(seed))[..balls];
        // Tries seeds from 1 upwards; First throws if none of the 200,000 fits, so a rule change
        // that makes an outcome impossible stops the test here.
        int Find(Func<int, bool> wanted) => Enumerable.Range(1, 200_000).First(wanted);
        var magicSeed = Find(s => MagicBallRules.PositionOf(s, balls) == balls - 1 && !Corners(s));
        var cornersSeed = Find(s => MagicBallRules.PositionOf(s, balls) is null && Corners(s));
        var plainSeed = Find(s => MagicBallRules.PositionOf(s, balls) is null && !Corners(s));
        // Seeds are used in play order: magic, corners, then plain ones, whose draws win no
        // further free spins and so let the count run down.
        foreach (var s in new[] { magicSeed, cornersSeed, plainSeed, plainSeed, plainSeed }) seeds.Enqueue(s);

        // The magic round: the pick is an undrawn centre cell, which completes no corners.
        var spin = Spin(() => server.CallSpin(bet, 4), "the magic spin");
        Assert.Equal(balls - 1, (int)spin[VazadIzudiPayloadKeys.MagicBallPos]);
        var drawn = (int[])spin["numbers"];
        // Cards lie one after another in the array, so k * CellCount + 12 is cell 12 of card k.
        var pick = Enumerable.Range(0, rules.Cards).Select(k => cards[k * rules.CellCount + 12]).First(n => !drawn.Contains(n));
        var magic = new List<OnMagicBallNumberUpdate>();
        // The listener has to be in place before the pick is sent, or the reply could be missed.
        Events.instance.AddListener<OnMagicBallNumberUpdate>(magic, e => magic.Add(e));
        server.CallSelectMagicBallNumber(pick);
        GameServerRig.Pump(server, () => magic.Count > 0, "the magic reply");
        var update = magic[0].param!;
        Assert.Equal(pick, update["NewBallNumber"]);
        // The pick takes the place of the last ball because the seed was chosen to put the magic
        // ball there.
        Assert.Equal(pick, ((int[])update["numbers"])[balls - 1]);
        Assert.Equal(0, RoundOver(server, rig, "the magic round over"));
        Assert.Equal(pick, rig.Server.Rounds.RoundsOf(player)[^1].Balls[^1]);
        Assert.Equal(rig.Platform.Data.LedgerSum(player), (me.Coins, me.Dinero));

        // The corners round wins the free spins; each free spin takes no coins and counts down to 0.
        Spin(() => server.CallSpin(bet, 4), "the corners spin");
        var left = RoundOver(server, rig, "the corners round over");
        Assert.Equal(FreeSpinRules.Granted, left);
        while (left > 0)
        {
            // Read before the spin, so the sum below holds only if no bet was taken: coins
            // afterwards are these coins plus the win.
            var coins = me.Coins;
            Spin(() => server.CallFreeSpin(bet), "a free spin");
            var before = left;
            left = RoundOver(server, rig, "a free round over");
            Assert.Equal(before - 1, left);
            var win = (double)rig.Bus.Events.OfType<ServerRoundOverResponseEvent>().Last().param!["totalWin"];
            Assert.Equal(coins + (long)win, me.Coins);
            Assert.Equal(rig.Platform.Data.LedgerSum(player), (me.Coins, me.Dinero));
        }
        Assert.False(rig.Bus.Has<ServerInternalError>());

        // Makes the given call, waits for a spin event newer than those already counted, and
        // returns its values. Paid and free spins both go through it.
        Dictionary<string, object> Spin(Action call, string name)
        {
            var count = rig.Bus.Count<ServerSpinEvent>();
            call();
            GameServerRig.Pump(server, () => rig.Bus.Count<ServerSpinEvent>() > count, name);
            return rig.Bus.Events.OfType<ServerSpinEvent>().Last().param!;
        }
    }

    private static int RoundOver(VazadIzudiServer server, GameServerRig rig, string name)
    {
        var overs = rig.Bus.Count<ServerRoundOverResponseEvent>();
        server.CallRoundOver(0);
        GameServerRig.Pump(server, () => rig.Bus.Count<ServerRoundOverResponseEvent>() > overs, name);
        var p = rig.Bus.Events.OfType<ServerRoundOverResponseEvent>().Last().param!;
        // A reply without the key counts as 0, so a round that grants nothing and the end of a
        // cycle look the same to the caller.
        return p.TryGetValue(VazadIzudiServer.FreeSpinsLeftKey, out var v) ? (int)v : 0;
    }
}

internal static class VazadIzudiPayloadKeys
{
    public const string MagicBallPos = "magic_ball_pos";
}
