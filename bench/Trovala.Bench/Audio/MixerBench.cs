using System.Diagnostics;
using Trovala.Engine.Audio;
using Trovala.Engine.Core;

namespace Trovala.Bench.Audio;

/// <summary>
/// Cost of the software mixer in a busy machine scene: looping music on three layers, a sting, and a stream
/// of short one-shots (ball calls, card marks, coins) overlapping on a dozen sources, mixed frame by frame the
/// way the silent and device back ends drive it. Prints CPU time per second of audio, the share of one core,
/// and managed bytes allocated per frame in steady state (the target is zero).
/// </summary>
public sealed class MixerBench : IBenchRunner
{
    public string Name => "audio-mixer";
    public string Description => "software mixer: CPU per second of audio, allocations per frame";

    public string[] SmokeArgs => ["2"];

    public int Run(string[] args)
    {
        var seconds = args.Length > 0 && int.TryParse(args[0], out var s) ? s : 60;
        var world = new World(Path.Combine(Path.GetTempPath(), "trovala-bench-audio"));
        var audio = world.Audio;
        audio.ManualClock = true;

        var music = Synth.Concat(Synth.Chord(Synth.Triad(Synth.Note("C4")), 1, Waveform.Triangle, Envelope.Pad),
            Synth.Chord(Synth.Triad(Synth.Note("F4")), 1, Waveform.Triangle, Envelope.Pad));
        var music22k = Synth.Tone(220, 2, Waveform.Sawtooth, sampleRate: 22050);
        var blips = new[]
        {
            Synth.Bell(Synth.Note("E6"), 0.4), Synth.Tone(880, 0.08, Waveform.Square, Envelope.Click),
            Synth.Noise(0.15, lowPassHz: 3000), Synth.Arpeggio(Synth.Triad(Synth.Note("G5")), 0.05),
        };
        var layers = new[] { music, music, music22k, music };
        foreach (var clip in layers)
        {
            var layer = world.CreateObject("layer").AddComponent<AudioSource>();
            layer.Clip = clip;
            layer.Loop = true;
            layer.Volume = 0.3f;
            layer.Play();
        }
        var sources = new AudioSource[12];
        for (var i = 0; i < sources.Length; i++)
        {
            sources[i] = world.CreateObject($"fx{i}").AddComponent<AudioSource>();
            sources[i].Pitch = 0.8f + i * 0.05f;
        }

        const int frameSamples = 735;
        var frames = seconds * 60;
        var random = new Random(1);
        void RunFrame(int f)
        {
            // Six one-shots a second on average, plus volume changes like fades do.
            if (random.Next(10) == 0) sources[f % sources.Length].PlayOneShot(blips[f % blips.Length], 0.7f);
            sources[f % sources.Length].Volume = 0.5f + 0.5f * (float)Math.Sin(f * 0.05);
            audio.Advance(frameSamples);
        }

        for (var f = 0; f < 600; f++) RunFrame(f);      // warm up
        var voices = 0L;
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (var f = 0; f < frames; f++)
        {
            RunFrame(f);
            voices += audio.LiveVoiceCount;
        }
        clock.Stop();
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        var perSecond = clock.Elapsed.TotalMilliseconds / seconds;
        Console.WriteLine($"audio-mixer: {seconds} s of audio at 44.1 kHz, {voices / (double)frames:F1} voices on average");
        Console.WriteLine($"  CPU per second of audio: {perSecond:F2} ms ({perSecond / 10:F2} % of one core)");
        Console.WriteLine($"  CPU per 60 fps frame:    {clock.Elapsed.TotalMilliseconds / frames * 1000:F1} us");
        Console.WriteLine($"  managed bytes per frame: {allocated / (double)frames:F1} (one-shot voices included)");
        return 0;
    }
}
