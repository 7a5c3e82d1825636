using Trovala.Audio;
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

namespace Trovala.Tests.Machines;

/// <summary>
/// A headless world for a machine family's pieces: a canvas the test builds them into, the bus and the machine's
/// singletons reset before and after, and every recorded event with the game time it came at. Tests using it
/// belong to the "Process singletons" collection.
/// </summary>
public sealed class FamilyWorld : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly List<(Type Type, double Time, GameEvent Event)> _events = new();

    public FamilyWorld(double frameSeconds = 1.0 / 60)
    {
        ResetSingletons();
        Host = new HeadlessHost(new HostOptions { DataFolder = Path.Combine(_folder.Path, "data"), HeadlessFrameSeconds = frameSeconds });
        Localization.UseWorld(World);
        Canvas = Ui.CreateCanvas(World, "Machine").Owner;
        Trovala.Machines.Kit.FamilyProtocols.Substitute = _ => Protocol;
    }

    /// <summary>What a machine built here sends: recorded, never on the wire.</summary>
    public Trovala.Tests.Machine.Round.RecordingProtocol Protocol { get; } = new();

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public SceneObject Canvas { get; }
    public double Now => World.Time.Time;

    public void Record<T>() where T : GameEvent =>
        Events.instance.AddListener<T>(this, e => _events.Add((typeof(T), Now, e)));

    public IEnumerable<(double Time, T Event)> Of<T>() where T : GameEvent =>
        _events.Where(e => e.Type == typeof(T)).Select(e => (e.Time, (T)e.Event));

    public int Count<T>() where T : GameEvent => _events.Count(e => e.Type == typeof(T));

    /// <summary>The recorded event classes in order, without the "Event" ending.</summary>
    public IEnumerable<string> Story() => _events.Select(e => e.Type.Name.Replace("Event", ""));

    public void Clear() => _events.Clear();

    public void Raise(GameEvent e) => Events.instance.Raise(e);

    public void Frames(int n = 1) => Host.RunFrames(n);

    /// <summary>Runs frames until the game clock has advanced by <paramref name="seconds"/>.</summary>
    public void RunSeconds(double seconds) => RunUntilTime(Now + seconds);

    public void RunUntilTime(double time)
    {
        while (Now < time - 1e-9) Host.RunFrame();
    }

    public static Dictionary<string, object> SpinPayload(int[] numbers, bool extraBallPending = false, int free = -1) =>
        new() { ["numbers"] = numbers, ["free"] = free, ["isExtraBallPendding"] = extraBallPending };

    public void Dispose()
    {
        Host.Dispose();
        ResetSingletons();
        _folder.Dispose();
    }

    private static void ResetSingletons()
    {
        Trovala.Machines.Kit.FamilyProtocols.Substitute = null;
        Events.ResetInstance();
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
