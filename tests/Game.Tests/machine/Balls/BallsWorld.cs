using System.Numerics;
using Trovala.Audio;
using Trovala.Engine.Audio;
using Trovala.Engine.Core;
using Trovala.Engine.Hosts;
using Trovala.Engine.UI;
using Trovala.Machine;
using Trovala.Machine.Balls;
using Trovala.Rules;
using Trovala.Shell.GameEvents;
using Trovala.Toolkit.Effects;
using Trovala.Toolkit.LocalTexts;
using Trovala.Audio.Families;

namespace Trovala.Tests.Machine.Balls;

/// <summary>The machine as the balls see it: auto mode and no sounds.</summary>
public sealed class FakeMachine : IMachine
{
    public bool AutoMode { get; set; }

    public AudioClip? GetSoundByKey(string key) => null;
}

/// <summary>
/// A headless machine scene with its cards, its ball manager, rails and drawn-ball display built the way the
/// machine scenes build them, every ball event recorded with the game time it came at. Tests using it belong
/// to the "Process singletons" collection.
/// </summary>
public sealed class BallsWorld : IDisposable
{
    public const string Family = MachineFamilies.Dedize;

    private readonly TempFolder _folder = new();
    private readonly List<(string Name, double Time, GameEvent Event)> _events = new();

    public BallsWorld(MachineRules? rules = null, double frameSeconds = 1.0 / 60, bool display = true)
    {
        ResetSingletons();
        Host = new HeadlessHost(new HostOptions { DataFolder = Path.Combine(_folder.Path, "data"), HeadlessFrameSeconds = frameSeconds });
        Localization.UseWorld(World);
        // The generic set's ten extra balls: the Dedize machine, first in the catalogue, sells its own batches.
        Rules = rules ?? MachineCatalogue.LoadDefault().Machines.First(m => m.RuleSet == "generic");
        var canvas = Ui.CreateCanvas(World, "Machine").Owner;
        Machine = MachineCardsBuilder.Build(canvas, Family, Rules, new Vector2(640, 330));
        Manager = MachineBallsBuilder.Build(canvas, Family, Rules);
        if (display) Display = MachineBallsBuilder.BuildDisplay(canvas, Family, Rules, new Vector2(100, 530));
        Manager.Init(Fake, new BingoMachineConfig(), Rules.MaxExtraBalls);
        Host.RunFrames(1);
        Record<GPBallMoveEvent>();
        Record<GPBallArrivedEvent>();
        Record<GPEBArrivedEvent>();
        Record<GPLastBallArrivedEvent>();
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public MachineRules Rules { get; }
    public BingoMachine Machine { get; }
    public BingoBallsManager Manager { get; }
    public BingoBall? Display { get; }
    public FakeMachine Fake { get; } = new();
    public double Now => World.Time.Time;

    /// <summary>Every recorded event, oldest first: its class name, the game time, the event.</summary>
    public IReadOnlyList<(string Name, double Time, GameEvent Event)> Events => _events;

    public void Record<T>() where T : GameEvent =>
        Trovala.Shell.GameEvents.Events.instance.AddListener<T>(this, e => _events.Add((typeof(T).Name, Now, e)));

    public IEnumerable<(string Name, double Time, GameEvent Event)> Of<T>() where T : GameEvent => _events.Where(e => e.Name == typeof(T).Name);

    public static BingoBall BallOf(GameEvent e) => (BingoBall)e.param!["bingoBall"];

    /// <summary>"Move 7", "Arrived 7", ... for the recorded ball events.</summary>
    public IEnumerable<string> Story() => _events.Select(e => e.Name.Replace("GP", "").Replace("Event", "") + " " + BallOf(e.Event).m_BallNumber);

    public void Clear() => _events.Clear();

    public void Raise(GameEvent e) => Trovala.Shell.GameEvents.Events.instance.Raise(e);

    public void Spin(int[] numbers, int free = -1, bool extraBallPending = false) =>
        Raise(new ServerSpinEvent(new Dictionary<string, object> { ["numbers"] = numbers, ["free"] = free, ["isExtraBallPendding"] = extraBallPending }));

    public static Dictionary<string, object> ExtraBall(int number, bool pending = true, int? freeIndex = null)
    {
        var p = new Dictionary<string, object> { ["number"] = number, ["isExtraBallPendding"] = pending };
        if (freeIndex is { } f) p["FreeBallIndex"] = f;
        return p;
    }

    /// <summary>The balls the manager lists now, in spawn order.</summary>
    public List<BingoBall> Balls => Manager.m_BallsCurrentlyOnScene.Select(o => o.GetComponent<BingoBall>()!).ToList();

    public void Frames(int n = 1) => Host.RunFrames(n);

    public void RunSeconds(double seconds)
    {
        var end = Now + seconds;
        while (Now < end - 1e-9) Host.RunFrame();
    }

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
        BingoBallsManager.ResetInstance();
        MachineSounds.Reset();
        SoundManager.ResetInstance();
        Localization.ResetInstance();
        EffectManager.ResetInstance();
        TextLookup.Source = null;
    }
}
