using Trovala.Audio;
using Trovala.Engine.Audio;
using Trovala.Engine.Core;
using Trovala.Engine.Hosts;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Audio.Families;
using Trovala.Audio.Music;

namespace Trovala.Tests.Audio;

/// <summary>
/// A headless host for the audio tests: the silent back end on a sample clock that moves only when the test
/// advances it, frames of <see cref="FrameSeconds"/> for the real-time fades, and every audio singleton reset
/// before and after.
/// </summary>
public sealed class AudioWorld : IDisposable
{
    public const int Rate = 44100;

    private readonly TempFolder? _folder;

    /// <summary>A world over a new data folder, or over <paramref name="dataFolder"/> (kept) to see what an earlier run saved.</summary>
    public AudioWorld(double frameSeconds = 0.05, bool manualClock = true, string? dataFolder = null)
    {
        ResetSingletons();
        FrameSeconds = frameSeconds;
        if (dataFolder is null) _folder = new TempFolder();
        DataFolder = dataFolder ?? _folder!.Path;
        Host = new HeadlessHost(new HostOptions { DataFolder = DataFolder, HeadlessFrameSeconds = frameSeconds });
        Audio.ManualClock = manualClock;
    }

    public double FrameSeconds { get; }
    public HeadlessHost Host { get; }
    public World World => Host.World;
    public AudioSystem Audio => World.Audio;
    public string DataFolder { get; }

    public static void ResetSingletons()
    {
        SoundManager.ResetInstance();
        MusicMixer.ResetInstance();
        MusicTrack.ResetInstance();
        MachineSounds.Reset();
        SoundExtension.Reset();
        GameEntry.Reset();
        Events.ResetInstance();
        AudioRandom.Seed(1);
    }

    public SoundManager NewManager(Action<SoundManager>? settings = null) =>
        World.CreateObject("Sound Manager").AddComponent<SoundManager>(m => settings?.Invoke(m));

    public T Add<T>(string name, Action<T>? init = null) where T : Component, new() =>
        World.CreateObject(name).AddComponent<T>(c => init?.Invoke(c));

    public void Frames(int n = 1) => Host.RunFrames(n);

    /// <summary>Runs frames for at least <paramref name="seconds"/> of clock.</summary>
    public void RunSeconds(double seconds) => Host.RunFrames((int)Math.Ceiling(seconds / FrameSeconds - 1e-9));

    public void Advance(long samples) => Audio.Advance(samples);

    /// <summary>Mixes <paramref name="samples"/> and returns the left channel of what came out.</summary>
    public float[] Record(long samples)
    {
        var recording = Audio.StartRecording();
        Audio.Advance(samples);
        recording.Stop();
        var s = recording.Samples;
        var left = new float[recording.SampleCount];
        for (var i = 0; i < left.Length; i++) left[i] = s[i * 2];
        return left;
    }

    /// <summary>A mono clip whose every sample is <paramref name="level"/>: what comes out shows gain directly.</summary>
    public static AudioClip Constant(int samples, float level = 1f, string name = "constant")
    {
        var data = new float[samples];
        Array.Fill(data, level);
        return new AudioClip(name, data, 1, Rate);
    }

    public void Dispose()
    {
        Host.Dispose();
        ResetSingletons();
        _folder?.Dispose();
    }
}

/// <summary>A machine with a sound table, and a count of its lookups.</summary>
public sealed class FakeMachine : IMachineSounds
{
    public MachineSoundTable Table { get; } = new();
    public int Lookups { get; private set; }
    public Exception? Failure { get; set; }

    public AudioClip? GetSoundByKey(string key)
    {
        Lookups++;
        if (Failure is not null) throw Failure;
        return Table.GetSoundByKey(key);
    }

    public IMachineSoundEntry? GetValuesByKey(string key) => Table.GetValuesByKey(key);

    public FakeMachine Run()
    {
        MachineSounds.Locator = () => this;
        return this;
    }
}
