using Trovala.GameServer;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;

namespace Trovala.Tools.BingoBot;

/// <summary>
/// The families' features as their machines play them, through the client's own protocol calls: the VazadIzudi
/// magic-ball pick and free-spin cycle (game 41), the RovazoZuvuz slot bonus (game 9) and the Rure plate-and-pizza
/// game (game 3). Each step waits for its reply like a round does; a failure ends the run.
/// </summary>
internal sealed class FeaturePlay(int game, BingoProtocolBase server, List<GameEvent> seen, Func<Func<string?>, string?> pump, Action<string> say)
{
    public const int VazadIzudi = 41;
    public const int RovazoZuvuz = 9;
    public const int Rure = 3;

    private bool _wheelWon;

    public int MagicPicks { get; private set; }
    public int FreeSpins { get; private set; }
    public int SlotSpins { get; private set; }
    public int PlateGames { get; private set; }

    /// <summary>
    /// After a spin or extra-ball reply: the magic ball is picked, a plate game the wheel gave is played. Gives the
    /// payload whose extra-ball state now holds (the magic-ball reply's, when one came).
    /// </summary>
    public string? AfterBalls(Dictionary<string, object> last, bool spin, int[] cards, int openCards, int bet, out Dictionary<string, object> state)
    {
        state = last;
        if (spin) _wheelWon = false;
        if (game == VazadIzudi && last.TryGetValue("magic_ball_pos", out var pos) && pos is int position
            && last.GetValueOrDefault("numbers") is int[] numbers)
        {
            var pick = cards.Take(openCards * 25).FirstOrDefault(n => !numbers.Where((_, i) => i != position).Contains(n));
            say($"magic ball at {position} ({numbers[position]}): picking {pick}");
            var from = seen.Count;
            server.CallSelectMagicBallNumber(pick);
            if (pump(() => Arrived<OnMagicBallNumberUpdate>(from)) is { } failure) return failure;
            MagicPicks++;
            if (seen.Skip(from).OfType<OnServerMagicEvent>().LastOrDefault()?.param is { } magic) state = magic;
        }
        // As the machine does, a wheel won earlier in the round is not won again by a later reply.
        if (game == Rure && !_wheelWon && last.GetValueOrDefault("isWonWheel") is true)
        {
            _wheelWon = true;
            if (last.GetValueOrDefault("bonusID") is 3) return PlayPlates(bet);
        }
        return null;
    }

    /// <summary>Before the round over: the slot bonus a reply set is played to its end.</summary>
    public string? BeforeRoundOver(Dictionary<string, object> last, int bet)
    {
        if (game != RovazoZuvuz || last.GetValueOrDefault("bonusGame") is not true) return null;
        while (true)
        {
            var from = seen.Count;
            server.callBonusGameSpin(bet);
            if (pump(() => Arrived<ServerRovazoZuvuzMiniGameSpinEvent>(from)) is { } failure) return failure;
            SlotSpins++;
            if (seen.Skip(from).OfType<ServerRovazoZuvuzMiniGameSpinEvent>().Last().param?.GetValueOrDefault("over") is true) return null;
        }
    }

    /// <summary>The count of free spins left after a round over, which the next free spin plays.</summary>
    public static int FreeSpinsLeft(Dictionary<string, object> over) =>
        over.GetValueOrDefault(VazadIzudiServer.FreeSpinsLeftKey) is int left ? left : 0;

    public void CountFreeSpin() => FreeSpins++;

    private string? PlayPlates(int bet)
    {
        var join = Send("join", null, null, bet);
        if (join.Failure is not null) return join.Failure;
        var max = join.Reply?.GetValueOrDefault("maxPlateAmount") is int m ? m : 0;
        int rounds = 0, knives = 0;
        for (int k = 0; k < max; k++)
        {
            var plate = Send("select_cards", null, null, null);
            if (plate.Failure is not null) return plate.Failure;
            if (plate.Reply?.GetValueOrDefault("toolID") is Trovala.Realtime.GsObject tool)
            {
                var value = tool.GetInt("value");
                if (tool.GetInt("type") == 2) rounds += value;
                else if (tool.GetInt("type") == 0) knives += value;
            }
        }
        // A knife first (the row stays for the pick after it), then every round; the middle box each time. A row a
        // knife has cut takes its normal pick before the next knife while a round is left.
        var cut = false;
        while (knives > 0 || rounds > 0)
        {
            var useKnife = knives > 0 && !(cut && rounds > 0);
            var pick = Send("open_box", useKnife ? 0 : 2, 1, null);
            if (pick.Failure is not null) return pick.Failure;
            if (useKnife) knives--; else rounds--;
            cut = useKnife;
        }
        var over = Send("over", null, null, null);
        if (over.Failure is not null) return over.Failure;
        var prize = over.Reply?.GetValueOrDefault("bonusWon") is long won ? won : 0;
        // The machine credits the prize the reply names, as the Rure machine does on "bonusWon".
        GameEntry.User?.AddCoins(prize);
        PlateGames++;
        say($"plate game paid {prize}");
        return null;
    }

    private (string? Failure, Dictionary<string, object>? Reply) Send(string action, int? tool, int? box, int? bet)
    {
        var from = seen.Count;
        server.CallPizzaMiniGame(action, tool, box, bet);
        var failure = pump(() => Arrived<RureMiniGameOnServerResponseEvent>(from));
        return (failure, failure is null ? seen.Skip(from).OfType<RureMiniGameOnServerResponseEvent>().Last().param : null);
    }

    private string? Arrived<T>(int from) where T : GameEvent
    {
        for (int i = from; i < seen.Count; i++)
        {
            if (seen[i] is T) return "";
            if (seen[i] is ServerInternalError or ServerConnectionLostEvent) return $"{seen[i].GetType().Name} {BotRunner.Payload(seen[i].param)}";
        }
        return null;
    }
}
