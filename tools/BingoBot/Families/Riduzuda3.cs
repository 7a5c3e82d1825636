using System.Globalization;
using Trovala.App;
using Trovala.Machine;
using Trovala.Machine.Bar;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Machine3 = Trovala.Machines.Riduzuda3.Riduzuda3;

namespace Trovala.Tools.BingoBot.Families;

/// <summary>
/// The machine mode's eye on the Riduzuda3 and ZadeVovaz extras: the letters per bet the machine shows beside the
/// stand-in's stored counts, and each round's free extra ball. Halfway through it moves to the next bet, so two
/// bets are played.
/// </summary>
public sealed class Riduzuda3Play
{
    private readonly TextWriter _output;
    private readonly EmbeddedStandIns _standIns;
    private readonly BingoMachine _machine;
    private readonly int _game;
    private int _free = -1;
    private int _collected = -1;

    private Riduzuda3Play(TextWriter output, EmbeddedStandIns standIns, BingoMachine machine, int game)
    {
        _output = output;
        _standIns = standIns;
        _machine = machine;
        _game = game;
        Events.instance.AddListener<ServerSpinEvent>(this, e =>
        {
            _free = e.param?.GetValueOrDefault("FreeBallIndex") is int i ? i : -1;
            _collected = -1;
        });
        Events.instance.AddListener<GPPachinkoLetterCollected>(this, e => _collected = Payload.Int(e.param, Machine3.LetterCollectedKey));
    }

    /// <summary>
    /// What the Riduzuda3 cards credit: the second card matches on its numeric code, so a letter it completes on
    /// lines other than the letter's fixed ones pays on the server though that card shows the double row; the
    /// server's figure is the machine's own rule on the marks. Null on another machine.
    /// </summary>
    public static double? CreditedCards(Trovala.Engine.Core.World world)
    {
        if (world.FindObjectOfType<Machine3>() is not { CardManagerReference: { } manager }) return null;
        double sum = 0;
        foreach (var card in manager.CardList)
            sum += card is Trovala.Machines.Riduzuda3.Riduzuda3BingoCard second ? second.CreditedWin : card.CurrentWinAmount();
        return sum;
    }

    /// <summary>The watcher for machines with these extras, none for the others.</summary>
    public static Riduzuda3Play? For(int game, TextWriter output, EmbeddedStandIns standIns, BingoMachine machine) =>
        game is 12 or 33 ? new Riduzuda3Play(output, standIns, machine, game) : null;

    /// <summary>Before round <paramref name="round"/> of <paramref name="rounds"/>: the second half plays the next bet.</summary>
    public bool ChangeBet(int round, int rounds) => round == rounds / 2 + 1;

    /// <summary>The round's extras; false when the machine's letters disagree with the stand-in's.</summary>
    public bool AfterRound(int round, int playerId)
    {
        var free = _free > 0 ? $"free extra ball {_free}" : "no free extra ball";
        if (_machine is not Machine3 m)
        {
            _output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"round {round}: {free}"));
            return true;
        }
        var stored = _standIns.GameServer?.Features.LettersOf(playerId, _game) ?? [];
        var shown = string.Join(" ", m.collectedPachinkoLetters.Where(l => l.Value > 0 || stored.Any(s => s.Key == l.Key))
            .OrderBy(l => l.Key).Select(l => string.Create(CultureInfo.InvariantCulture, $"{l.Key}:{l.Value}")));
        var server = string.Join(" ", stored.Select(l => string.Create(CultureInfo.InvariantCulture, $"{l.Key}:{l.Value}")));
        var agree = shown == server;
        var collected = _collected >= 0 ? $", letter {_collected} collected" : "";
        _output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"round {round}: {free}{collected}, letters per bet {(shown.Length == 0 ? "none" : shown)} / stand-in {(server.Length == 0 ? "none" : server)}{(agree ? "" : " MISMATCH")}"));
        return agree;
    }
}
