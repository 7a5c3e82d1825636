using Trovala.Engine.Audio;
using Trovala.Engine.Core;
using Trovala.Engine.Hosts;

namespace Trovala.Engine.Tests.Audio;

/// <summary>A headless host whose audio clock only moves when the test says so.</summary>
internal sealed class AudioHarness : IDisposable
{
    private readonly string _folder = TempFolder.NewPath();

    public AudioHarness(bool manualClock = true)
    {
        Host = new HeadlessHost(new HostOptions { DataFolder = _folder });
        Audio.ManualClock = manualClock;
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public AudioSystem Audio => Host.World.Audio;

    public AudioSource NewSource(AudioClip? clip = null, string name = "speaker")
    {
        var source = World.CreateObject(name).AddComponent<AudioSource>();
        source.Clip = clip;
        return source;
    }

    /// <summary>Mixes <paramref name="samples"/> and returns the left channel of what came out.</summary>
    public float[] Record(long samples)
    {
        var recording = Audio.StartRecording();
        Audio.Advance(samples);
        recording.Stop();
        return Left(recording);
    }

    public static float[] Left(AudioRecording recording)
    {
        var s = recording.Samples;
        var left = new float[recording.SampleCount];
        for (var i = 0; i < left.Length; i++) left[i] = s[i * 2];
        return left;
    }

    /// <summary>A mono clip whose every sample is <paramref name="level"/>: what comes out shows gain directly.</summary>
    public static AudioClip Constant(int samples, float level = 1f, int rate = 44100)
    {
        var data = new float[samples];
        Array.Fill(data, level);
        return new AudioClip("constant", data, 1, rate);
    }

    /// <summary>A mono clip whose sample i is i / samples: what comes out shows the read position.</summary>
    public static AudioClip Ramp(int samples, int rate = 44100)
    {
        var data = new float[samples];
        for (var i = 0; i < samples; i++) data[i] = (float)i / samples;
        return new AudioClip("ramp", data, 1, rate);
    }

    public static int FirstNonZero(float[] samples) => Array.FindIndex(samples, s => s != 0);

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
