using Trovala.Audio;
using Trovala.Machine;
using Trovala.Machines.Riduzuda3;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Machine3 = Trovala.Machines.Riduzuda3.Riduzuda3;

namespace Trovala.Tests.Machines.Riduzuda3;

/// <summary>
/// The Riduzuda3 screen as the machine scene builds it, headless, logged in with cards 1 ... 100 (card k holds
/// 25 k + 1 ... 25 k + 25, cell i of card k is 25 k + i + 1) at a bet of 10, the first letter to collect.
/// </summary>
public sealed class Riduzuda3SceneWorld : IDisposable
{
    public const int Bet = 10;

    public Riduzuda3SceneWorld()
    {
        W = new FamilyWorld();
        W.World.CreateObject("Sound Manager").AddComponent<SoundManager>();
        Machine = Riduzuda3Scene.Build(W.World, 12);
        W.Frames(2);
        W.Raise(new ServerLoginEvent(new Dictionary<string, object> { ["cardNumbers"] = Enumerable.Range(1, 100).ToArray(), ["cardQtd"] = "4" }));
        GameEntry.CurrentBet = Bet;
        W.Raise(new GBBetChangeEvent(new Dictionary<string, object> { ["bet"] = Bet }));
        W.Frames();
    }

    public FamilyWorld W { get; }
    public Machine3 Machine { get; }
    public Riduzuda3CardManager Cards => (Riduzuda3CardManager)Machine.CardManagerReference!;
    public Riduzuda3BingoCard Second => (Riduzuda3BingoCard)Cards.CardList[Riduzuda3Scene.SecondCardIndex];

    /// <summary>The number of cell <paramref name="index"/> of card <paramref name="card"/>.</summary>
    public static int NumberOf(int card, int index) => 25 * card + index + 1;

    public void Spin(params int[] balls) => W.Raise(new ServerSpinEvent(FamilyWorld.SpinPayload(balls)));

    /// <summary>Marks the numbers on every card, each as a ball would.</summary>
    public void Mark(IEnumerable<int> numbers)
    {
        foreach (var n in numbers) Cards.applyPatternMarking(n, false, false);
    }

    public void Dispose()
    {
        GameEntry.CurrentBet = 0;
        W.Dispose();
    }
}
