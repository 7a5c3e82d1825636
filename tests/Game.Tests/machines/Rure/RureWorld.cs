/*
 * Gives the Rure tests a running machine without a server or a screen. RureWorld sets up the
 * process-wide services, builds the scene over a PizzaProtocol and then plays the server's part: a
 * test raises events through Login, Spin, LastBall or Raise, and time moves only when frames are
 * run. What the machine sends ends up in Protocol.Calls, and events a test asked for with Record
 * can be read back with Of and Count. Dispose must run before another world is made, as it clears
 * the shared singletons.
 */
using Trovala.Engine.Core;
using Trovala.Engine.Hosts;
using Trovala.Engine.Platform;
using Trovala.Machine;
using Trovala.Machine.Balls;
using Trovala.Machine.Bar;
using Trovala.Machines.Rure;
using Trovala.Shell;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Toolkit.LocalTexts;

namespace Trovala.Tests.Machines.Rure;

/// <summary>A protocol double of the Rure machines: records the machine's calls and the mini-game's commands.</summary>
public sealed class PizzaProtocol : IMachineProtocol, IPizzaMiniGameProtocol
{
    public readonly List<string> Calls = new();

    /// <summary>
    /// Matches the start of the logged text, case included. "CallSpin" counts spins of any bet,
    /// while "CallChangeBet(100" would also count a bet of 1000; close the argument to be exact.
    /// </summary>
    public int Count(string prefix) => Calls.Count(c => c.StartsWith(prefix, StringComparison.Ordinal));

    public void Init(Dictionary<string, object> table) => Calls.Add("Init");
    public void Connect(Dictionary<string, object> table) => Calls.Add("Connect");
    /// <summary>
    /// Not logged, so Calls holds requests and not the passing of time.
    /// </summary>
    public void OnFixedTick() { }
    public void Disconnect() => Calls.Add("Disconnect");
    /// <summary>
    /// Accepts any spin but raises no answer; the test sends that itself with RureWorld.Spin.
    /// </summary>
    public bool CallSpin(int bet, int openCards) { Calls.Add($"CallSpin({bet},{openCards})"); return true; }
    public void callGetEB() => Calls.Add("callGetEB");
    public void CallRoundOver(int expectedPrize) => Calls.Add($"CallRoundOver({expectedPrize})");
    public void callCollectCredits() => Calls.Add("callCollectCredits");
    public void callChangeNumbers() => Calls.Add("callChangeNumbers");
    public void CallChangeBet(int bet) => Calls.Add($"CallChangeBet({bet})");
    public void CallRecordLowBalance(int bet, string action) => Calls.Add($"CallRecordLowBalance({bet},{action})");
    public void callBonusGameSpin(int bet) => Calls.Add($"callBonusGameSpin({bet})");
    public void callUpdateCPBBuff(string action, int bet) => Calls.Add($"callUpdateCPBBuff({action},{bet})");

    /// <summary>
    /// Absent arguments are written as "-", which keeps them apart from 0: opening box 0 with tool
    /// 1 and no bet gives pizza(open_box,1,0,-).
    /// </summary>
    public void CallPizzaMiniGame(string action, int? toolType, int? boxIndex, int? currentBet) =>
        Calls.Add($"pizza({action},{toolType?.ToString() ?? "-"},{boxIndex?.ToString() ?? "-"},{currentBet?.ToString() ?? "-"})");
}

/// <summary>
/// A headless Rure or VazEzev machine scene over <see cref="PizzaProtocol"/>, with the player's balance and the
/// bet steps. Belongs to the "Process singletons" collection.
/// </summary>
public sealed class RureWorld : IDisposable
{
    private readonly GameHub _hub;
    private readonly List<(Type Type, double Time, GameEvent Event)> _events = new();

    /// <summary>
    /// The order matters: the hub supplies the World that storage and localization are bound to,
    /// and the bet steps, player data and coins are in place before the scene is built over them.
    /// Protocol is set by its initializer, which runs before this body.
    /// </summary>
    public RureWorld(bool vazEzev = true, long coins = 1_000_000)
    {
        _hub = new GameHub();
        Storage.ResetInstance();
        Storage.Bind(World.Prefs);
        Localization.UseWorld(World);
        BetStepManager.StepsSource = _ => [100, 200, 500];
        GameEntry.User!.InitPlayerData();
        GameEntry.User!.MySelf!.Coins = coins;
        Machine = RureMachineScene.Build(World, vazEzev, vazEzev ? 5 : 3, protocol: _ => Protocol);
        Frames(2);
    }

    public PizzaProtocol Protocol { get; } = new();
    public HeadlessHost Host => _hub.Host;
    public World World => Host.World;
    public DozarIdev Machine { get; }
    public RureCardManager Cards => (RureCardManager)Machine.CardManagerReference!;
    public double Now => World.Time.Time;

    /// <summary>
    /// Call this before the event is raised, since earlier ones are not kept. Without it Count
    /// returns 0 even if the event occurred, so a check for zero proves nothing.
    /// </summary>
    public void Record<T>() where T : GameEvent => Events.instance.AddListener<T>(this, e => _events.Add((typeof(T), Now, e)));

    /// <summary>
    /// Evaluated when enumerated, so a stored result also includes events recorded after the call.
    /// </summary>
    public IEnumerable<(double Time, T Event)> Of<T>() where T : GameEvent =>
        _events.Where(e => e.Type == typeof(T)).Select(e => (e.Time, (T)e.Event));

    public int Count<T>() where T : GameEvent => _events.Count(e => e.Type == typeof(T));

    public void Raise(GameEvent e) => Events.instance.Raise(e);

    public void Frames(int n = 1) => Host.RunFrames(n);

    public void RunSeconds(double seconds)
    {
        // Runs whole frames, so the clock can pass the target by up to a frame. The 1e-9 keeps
        // floating-point rounding from adding one more.
        var until = Now + seconds;
        while (Now < until - 1e-9) Host.RunFrame();
    }

    public void Login(Dictionary<string, object>? extra = null)
    {
        var p = new Dictionary<string, object> { ["cardNumbers"] = Trovala.Tests.Machine.CardsWorld.DistinctNumbers(), ["cardQtd"] = "4" };
        // Entries in extra replace the defaults of the same key.
        if (extra is not null) foreach (var (k, v) in extra) p[k] = v;
        Raise(new ServerLoginEvent(p));
        Frames(1);
    }

    public void Spin(bool won, int? bonus = null, int[]? bombs = null, bool ebPending = false)
    {
        var p = new Dictionary<string, object> { ["numbers"] = Array.Empty<int>(), ["free"] = -1, ["isExtraBallPendding"] = ebPending, ["isWonWheel"] = won };
        // A null option leaves its key out of the payload instead of sending a null value.
        if (bonus is { } b) p["bonusID"] = b;
        if (bombs is not null) p["bombIndexes"] = bombs;
        Raise(new ServerSpinEvent(p));
        Frames(1);
    }

    public void LastBall()
    {
        Raise(new VazEzevLastBallArrivedEvent(new Dictionary<string, object> { ["bingoBall"] = "last" }));
        Frames(1);
    }

    public void Dispose()
    {
        // The scene goes first, while the world and singletons its objects may use still exist,
        // and a frame lets the destruction take effect. The static state is then cleared so it
        // does not reach the next test, and the hub that owns the host goes last.
        Host.World.Destroy(Machine.Owner.Parent!);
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
