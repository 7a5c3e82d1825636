/*
 * Lets a test play both sides of a bingo round. Click and Button stand for the player, while
 * Login, SpinReply, EBReply, LastBall and RoundOver raise the events that the server or the balls
 * would cause. What the machine does in return is read from Protocol.Calls, from Offers and, for
 * event types registered with Record, from Recorded. Tests call Login after construction and
 * before the first click, as it deals the cards. The constructor sets global state that Dispose
 * puts back, so two worlds must not live at once.
 */
using Trovala.Engine.Core;
using Trovala.Engine.Hosts;
using Trovala.Engine.Platform;
using Trovala.Engine.UI;
using Trovala.Framework.Events;
using Trovala.Lobby.Forms;
using Trovala.Machine;
using Trovala.Machine.Bar;
using Trovala.Machine.Balls;
using Trovala.Rules;
using Trovala.Shell;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Toolkit.LocalTexts;

namespace Trovala.Tests.Machine.Round;

/// <summary>
/// A headless machine screen: the machine with its cards over a recording protocol, then the user bar (made
/// after the machine, as the scene makes them), the player's balances and the machine's bet steps. Belongs to
/// the "Process singletons" collection.
/// </summary>
public sealed class MachineWorld : IDisposable
{
    public static readonly int[] DefaultSteps = [10, 20, 50];

    private readonly GameHub _hub;
    /// <summary>
    /// Filled by the listeners that Record adds; Recorded filters it by type, so one list serves
    /// all the event types in the order they came.
    /// </summary>
    private readonly List<GameEvent> _events = new();

    public MachineWorld(long coins = 1_000_000, long dinero = 1_000, int[]? steps = null, Action<BingoMachine>? configure = null, bool balls = false)
    {
        _hub = new GameHub();
        // Storage and texts are bound to this world before the machine and the bar are built, so
        // that nothing saved by an earlier test reaches them.
        Storage.ResetInstance();
        Storage.Bind(World.Prefs);
        Localization.UseWorld(World);
        // Null picks the default steps, but an empty array is kept as it is and gives a machine
        // without bet steps.
        BetStepManager.StepsSource = _ => steps ?? DefaultSteps;
        GameEntry.User!.InitPlayerData();
        Me.Coins = coins;
        Me.Dinero = dinero;
        GameEntry.Event!.Subscribe(OnUILowBalanceSpinEventArgs.EventId, (_, e) => Offers.Add(((OnUILowBalanceSpinEventArgs)e).m_EReward));
        var canvas = Ui.CreateCanvas(World, "Machine").Owner;
        Rules = CardsWorld.MakeRules(ePaytableWinConditions.BiggestPrizeWins, CardsWorld.Entry("line", 5, CardsWorld.Row(0)));
        Machine = MachineCardsBuilder.Build(canvas, Trovala.Audio.Families.MachineFamilies.Dedize, Rules, CardsWorld.CardsCentre, protocol: _ => Protocol);
        configure?.Invoke(Machine);
        if (balls) Balls = MachineBallsBuilder.Build(canvas, Trovala.Audio.Families.MachineFamilies.Dedize, Rules);
        Bar = UserBarBuilder.Build(canvas, MachineFamilyStyle.Of(Trovala.Audio.Families.MachineFamilies.Dedize));
        // Runs the first frame here, in which the machine connects, so a test starts with a
        // connected machine.
        Frames(1);
    }

    public RecordingProtocol Protocol { get; } = new();
    public HeadlessHost Host => _hub.Host;
    public World World => Host.World;
    public MachineRules Rules { get; }
    public BingoMachine Machine { get; }
    public UserBar Bar { get; }

    /// <summary>The ball manager with its rails, when the world was made with balls.</summary>
    public BingoBallsManager? Balls { get; }
    public Trovala.Platform.User Me => GameEntry.User!.MySelf!;
    public List<EnumRewardItem> Offers { get; } = new();

    public IEnumerable<T> Recorded<T>() where T : GameEvent => _events.OfType<T>();

    /// <summary>
    /// Must be called before the event is raised; events that went out earlier are not found again.
    /// </summary>
    public void Record<T>() where T : GameEvent => Events.instance.AddListener<T>(this, e => _events.Add(e));

    public void Raise(GameEvent e) => Events.instance.Raise(e);

    public void Frames(int n = 1) => Host.RunFrames(n);

    public PlayButton Button(PlayButtonType t) => Bar.ButtonOf(t)!;

    // ---- the server's side of a round ----

    public void Login(string cardQtd = "4") =>
        Raise(new ServerLoginEvent(new Dictionary<string, object> { ["cardNumbers"] = CardsWorld.DistinctNumbers(), ["cardQtd"] = cardQtd }));

    /// <summary>
    /// Builds the reply with its values as text, written in the invariant culture so that the
    /// decimal sign doesn't depend on the computer. For example, win: 30 is sent as "30". A null
    /// mbPending leaves the key out, which isn't the same reply as one that says False. The key
    /// names must stay spelled as they are, since the machine looks them up by that spelling.
    /// </summary>
    public void SpinReply(bool ebPending = false, long ebPrice = 0, bool? mbPending = null, double win = 0, int[]? numbers = null)
    {
        var p = new Dictionary<string, object>
        {
            ["numbers"] = numbers ?? Array.Empty<int>(), ["isExtraBallPendding"] = ebPending.ToString(), ["EBPrice"] = ebPrice.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["win"] = win.ToString(System.Globalization.CultureInfo.InvariantCulture), ["free"] = -1,
        };
        if (mbPending is { } mb) p["isMegaBallPending"] = mb.ToString();
        Raise(new ServerSpinEvent(p));
    }

    /// <summary>
    /// Unlike the spin reply, this one carries a real number and real booleans, so together the two
    /// helpers cover both forms the machine has to read.
    /// </summary>
    public void EBReply(bool ebPending, long nextPrice, bool? mbPending = null)
    {
        var p = new Dictionary<string, object> { ["EBPrice"] = (double)nextPrice, ["isExtraBallPendding"] = ebPending, ["number"] = 7 };
        if (mbPending is { } mb) p["isMegaBallPending"] = mb;
        Raise(new ServerEBEvent(p));
    }

    /// <summary>Runs frames until the machine has left <see cref="MachineRoundState.Drawing"/> (the balls have landed).</summary>
    public void UntilDrawn() => Host.RunUntil(() => Machine.Round != MachineRoundState.Drawing, 600);

    /// <summary>
    /// Announces the landing of the last ball directly, so a test needn't wait for the draw.
    /// </summary>
    public void LastBall() => Raise(new GPLastBallArrivedEvent(new Dictionary<string, object>()));

    public void RoundOver(byte[]? missed = null)
    {
        var p = new Dictionary<string, object> { ["totalWin"] = 0 };
        if (missed is not null) p["missed_ebs"] = missed;
        Raise(new ServerRoundOverResponseEvent(p));
    }

    public void Click(PlayButtonType t) => Button(t).OnClicked();

    /// <summary>
    /// Destroys the screen first and runs a frame, so that the machine can take its listeners off
    /// and disconnect while the singletons still exist. The hub goes last, because World and Frames
    /// work through its host.
    /// </summary>
    public void Dispose()
    {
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
