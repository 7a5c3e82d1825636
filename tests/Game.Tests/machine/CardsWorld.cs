using System.Numerics;
using Trovala.Audio;
using Trovala.Engine.Core;
using Trovala.Engine.Hosts;
using Trovala.Engine.UI;
using Trovala.Machine;
using Trovala.Rules;
using Trovala.Shell.GameEvents;
using Trovala.Toolkit.Effects;
using Trovala.Toolkit.LocalTexts;
using Trovala.Audio.Families;

namespace Trovala.Tests.Machine;

/// <summary>
/// A headless machine scene with its cards, built the way the machine scenes build them, and the bus and the
/// machine's singletons reset before and after. Tests using it belong to the "Process singletons" collection.
/// </summary>
public sealed class CardsWorld : IDisposable
{
    public const int Bet = 10;
    public static readonly Vector2 CardsCentre = new(640, 330);

    private readonly TempFolder _folder = new();
    private readonly List<(Type Type, GameEvent Event)> _events = new();

    public CardsWorld(MachineRules? rules = null, string family = MachineFamilies.Dedize, Action<CardManager>? configure = null)
    {
        ResetSingletons();
        Host = new HeadlessHost(new HostOptions { DataFolder = Path.Combine(_folder.Path, "data") });
        Localization.UseWorld(World);
        Rules = rules ?? MachineCatalogue.LoadDefault().Machines[0];
        var canvas = Ui.CreateCanvas(World, "Machine").Owner;
        Machine = MachineCardsBuilder.Build(canvas, family, Rules, CardsCentre);
        Cards = Machine.CardManagerReference!;
        configure?.Invoke(Cards);
        Host.RunFrames(1);
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public MachineRules Rules { get; }
    public BingoMachine Machine { get; }
    public CardManager Cards { get; }
    public BasicBingoCard Card(int i) => Cards.CardList[i];

    /// <summary>The recorded events, oldest first.</summary>
    public IReadOnlyList<(Type Type, GameEvent Event)> Events => _events;

    /// <summary>Records every raise of <typeparamref name="T"/> from now on.</summary>
    public void Record<T>() where T : GameEvent =>
        Trovala.Shell.GameEvents.Events.instance.AddListener<T>(this, e => _events.Add((typeof(T), e)));

    public IEnumerable<T> Recorded<T>() where T : GameEvent => _events.Where(e => e.Type == typeof(T)).Select(e => (T)e.Event);

    public void Raise(GameEvent e) => Trovala.Shell.GameEvents.Events.instance.Raise(e);

    /// <summary>The login reply with all cards' numbers and the number of cards played.</summary>
    public void Login(int[] numbers, object? cardQtd = null) =>
        Raise(new ServerLoginEvent(new Dictionary<string, object> { ["cardNumbers"] = numbers, ["cardQtd"] = cardQtd ?? "4" }));

    public void SetBet(int bet = Bet) => Raise(new GBBetChangeEvent(new Dictionary<string, object> { ["bet"] = bet }));

    public void Spin(int[] balls) => Raise(new ServerSpinEvent(new Dictionary<string, object> { ["numbers"] = balls }));

    public void Ball(int number, bool isExtra = false, bool isFree = false) =>
        Raise(new GPBallMoveEvent(new Dictionary<string, object> { ["bingoBall"] = new BallInfo(number, isFree, isExtra) }));

    public void Balls(IEnumerable<int> numbers)
    {
        foreach (var n in numbers) Ball(n);
    }

    /// <summary>Centre of card i on the screen (the cards sit side by side around <see cref="CardsCentre"/>).</summary>
    public Vector2 CardCentre(int i) => Card(i).GetComponent<RectTransform>()!.WorldRect.Center;

    public void Frames(int n = 1) => Host.RunFrames(n);

    public void Dispose()
    {
        Host.Dispose();
        ResetSingletons();
        _folder.Dispose();
    }

    private static void ResetSingletons()
    {
        Trovala.Shell.GameEvents.Events.ResetInstance();
        BingoMachine.ResetInstance();
        CardManager.ResetInstance();
        MachineSounds.Reset();
        SoundManager.ResetInstance();
        Localization.ResetInstance();
        EffectManager.ResetInstance();
        TextLookup.Source = null;
    }

    // ---- fixtures ----

    /// <summary>Card k's cell i shows 25 k + i + 1: every ball marks one cell of one card.</summary>
    public static int[] DistinctNumbers(int cards = 4, int cells = 25) => Enumerable.Range(1, cards * cells).ToArray();

    /// <summary>Every card shows 1 to 25 in cell order: every ball marks the same cell on all cards.</summary>
    public static int[] SameNumbers(int cards = 4, int cells = 25) =>
        Enumerable.Range(0, cards).SelectMany(_ => Enumerable.Range(1, cells)).ToArray();

    /// <summary>A text code of 25 cells with the given cells set.</summary>
    public static string Code(params int[] cells)
    {
        var c = new char[25];
        Array.Fill(c, '0');
        foreach (var i in cells) c[i] = '1';
        return new string(c);
    }

    public static int[] Row(int row) => Enumerable.Range(row * 5, 5).ToArray();

    /// <summary>Rules of four 5 x 5 cards over the given paytables.</summary>
    public static MachineRules MakeRules(ePaytableWinConditions condition, params PaytableEntry[] paytables) =>
        new(901, "test", "test", new MachineRuleSet
        {
            Name = "test", CardWidth = 5, CardHeight = 5, Cards = 4, NumberMin = 1, NumberMax = 100, ColumnSpan = 0,
            BallsPerDraw = 30, MaxExtraBalls = 10, WinCondition = condition, Paytables = paytables,
        });

    public static PaytableEntry Entry(string name, int prize, params int[] cells) => new(name, Code(cells), prize, true);
}
