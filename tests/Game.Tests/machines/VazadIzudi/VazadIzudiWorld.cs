/*
 * Builds the VazadIzudi screen without a display and takes the place of its server. The
 * constructor starts a GameHub, points the process-wide stores at that hub's world, builds the
 * machine over VazadIzudiProtocol and raises a login. Tests then feed server replies in as events
 * through Spin, RoundOver and Raise, and move time on with Frames or RunSeconds. Calls the screen
 * makes to the server land in the protocol double. Dispose takes the shared state down again, so
 * two worlds must not be alive at once.
 */
using Trovala.Engine.Core;
using Trovala.Engine.Hosts;
using Trovala.Engine.Platform;
using Trovala.Machine;
using Trovala.Machine.Bar;
using Trovala.Machine.Balls;
using Trovala.Machines.VazadIzudi;
using Trovala.Shell;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Tests.Machine;
using Trovala.Tests.Machine.Round;
using Trovala.Toolkit.LocalTexts;

namespace Trovala.Tests.Machines.VazadIzudiFamily;

/// <summary>The family's protocol double: the core calls recorded, plus the free spin and the magic pick.</summary>
public sealed class VazadIzudiProtocol : IMachineProtocol, IVazadIzudiCalls
{
    public readonly RecordingProtocol Core = new();
    /// <summary>
    /// Holds the free spins, magic picks and plain spins in the order they were made, so a test can
    /// tell one kind from another; the remaining calls go to Core alone.
    /// </summary>
    public readonly List<string> Calls = new();

    public void CallFreeSpin(int currentBet) => Calls.Add($"free_spin({currentBet})");
    public void CallSelectMagicBallNumber(int number) => Calls.Add($"magic_ball({number})");

    public void Init(Dictionary<string, object> table) => Core.Init(table);
    public void Connect(Dictionary<string, object> table) => Core.Connect(table);
    public void OnFixedTick() => Core.OnFixedTick();
    public void Disconnect() => Core.Disconnect();
    /// <summary>
    /// The spin is noted before Core answers, so it is listed whatever Core returns.
    /// </summary>
    public bool CallSpin(int bet, int openCards) { Calls.Add("spin"); return Core.CallSpin(bet, openCards); }
    public void callGetEB() => Core.callGetEB();
    public void CallRoundOver(int expectedPrize) => Core.CallRoundOver(expectedPrize);
    public void callCollectCredits() => Core.callCollectCredits();
    public void callChangeNumbers() => Core.callChangeNumbers();
    public void CallChangeBet(int bet) => Core.CallChangeBet(bet);
    public void CallRecordLowBalance(int bet, string action) => Core.CallRecordLowBalance(bet, action);
    public void callBonusGameSpin(int bet) => Core.callBonusGameSpin(bet);
    public void callUpdateCPBBuff(string action, int bet) => Core.callUpdateCPBBuff(action, bet);
}

/// <summary>
/// The VazadIzudi screen headless over the family's protocol double, logged in with cards 1 ... 100 (card k
/// holds 25k-24 ... 25k). Belongs to the "Process singletons" collection.
/// </summary>
public sealed class VazadIzudiWorld : IDisposable
{
    public const int GameId = 41;

    private readonly GameHub _hub;
    private readonly List<GameEvent> _events = new();

    public VazadIzudiWorld(long coins = 1_000_000)
    {
        _hub = new GameHub();
        // The hub comes first because World is read from its host, and the reset comes before Bind
        // so that the binding lands on a new instance and not on one left by an earlier test.
        Storage.ResetInstance();
        Storage.Bind(World.Prefs);
        Localization.UseWorld(World);
        BetStepManager.StepsSource = _ => MachineWorld.DefaultSteps;
        GameEntry.User!.InitPlayerData();
        GameEntry.User.MySelf!.Coins = coins;
        // Protocol is already set here, since property initialisers run before the constructor's
        // body.
        Machine = VazadIzudiScene.Build(World, GameId, protocol: _ => Protocol);
        Frames(1);
        Raise(new ServerLoginEvent(new Dictionary<string, object> { ["cardNumbers"] = CardsWorld.DistinctNumbers(), ["cardQtd"] = "4" }));
        Frames(1);
    }

    public VazadIzudiProtocol Protocol { get; } = new();
    public HeadlessHost Host => _hub.Host;
    public World World => Host.World;
    public VazadIzudi Machine { get; }
    public UserBar Bar => World.FindObjectOfType<UserBar>()!;
    public VazadIzudiBallManager Balls => World.FindObjectOfType<VazadIzudiBallManager>()!;
    public CardManager Cards => Machine.CardManagerReference!;

    public IEnumerable<BigBonusSelectMagicBallNumber> Pickers =>
        Cards.CardList.SelectMany(c => c.bingoNumbers).Select(n => n.GetComponent<BigBonusSelectMagicBallNumber>()!);

    /// <summary>
    /// Takes the first match in card order and throws when no card holds the number. With the login
    /// above, 30 is found on the second card (26 ... 50).
    /// </summary>
    public BingoCardNumber Cell(int number) => Cards.CardList.SelectMany(c => c.bingoNumbers).First(n => n.number == number);

    public List<string> Story { get; } = new();

    /// <summary>
    /// Call this before the events of interest, as earlier ones are not caught. Recorded gives the
    /// events of one type, while Story keeps the names of all recorded types in one common order.
    /// </summary>
    public void Record<T>() where T : GameEvent => Events.instance.AddListener<T>(this, e => { _events.Add(e); Story.Add(typeof(T).Name); });

    public IEnumerable<T> Recorded<T>() where T : GameEvent => _events.OfType<T>();

    public void Raise(GameEvent e) => Events.instance.Raise(e);

    public void Frames(int n = 1) => Host.RunFrames(n);

    public void RunSeconds(double seconds)
    {
        // Runs whole frames, so the time can end up to a frame past the target. The 1e-9 slack
        // avoids one frame too many when the summed frame times fall a rounding error short.
        var end = World.Time.Time + seconds;
        while (World.Time.Time < end - 1e-9) Host.RunFrame();
    }

    public void Spin(int[] numbers, int? magicAt = null)
    {
        var p = new Dictionary<string, object> { ["numbers"] = numbers, ["isExtraBallPendding"] = "False", ["EBPrice"] = "0", ["win"] = "0", ["free"] = -1 };
        // Without a position the key is left out altogether, not sent as null.
        if (magicAt is { } at) p[VazadIzudiBallManager.MagicBallPosKey] = at;
        Raise(new ServerSpinEvent(p));
    }

    public void RoundOver(int? left)
    {
        var p = new Dictionary<string, object> { ["totalWin"] = 0 };
        // Null sends a reply without the key, which is a different case from a reply that says 0.
        if (left is { } l) p["left_free_spin_amount"] = l;
        Raise(new ServerRoundOverResponseEvent(p));
    }

    public void Dispose()
    {
        // The screen goes first, with a frame for the destroy to take effect, while the singletons
        // it uses still exist. The hub goes last because it owns the host that runs that frame.
        World.Destroy(Machine.Owner.Parent!);
        Frames(1);
        BetStepManager.StepsSource = null;
        BingoMachine.ResetInstance();
        CardManager.ResetInstance();
        BingoBallsManager.ResetInstance();
        Trovala.Audio.Families.MachineSounds.Reset();
        Localization.ResetInstance();
        Storage.ResetInstance();
        _hub.Dispose();
    }
}
