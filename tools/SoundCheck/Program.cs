/*
 * Runs a fixed timeline of sounds on a host without a window, records the mix, then measures the
 * saved file. Main sets up the framework, starts the recording and walks the timeline through two
 * local functions: RunUntil advances frames to a point in time, and Stretch also notes a span to
 * be measured. All times are seconds since the recording began, so the steps must stay in rising
 * order. Report prints the loudness of each noted span at the end. The exit code does not depend
 * on what was measured.
 */
using System.Diagnostics;
using System.Globalization;
using Trovala.Audio;
using Trovala.Engine.Audio;
using Trovala.Engine.Core;
using Trovala.Engine.Hosts;
using Trovala.Framework;
using Trovala.Framework.Resources;
using Trovala.Framework.Sounds;
using Trovala.Shell.GameData;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Toolkit.Utilities;
using Trovala.Audio.Families;
using Trovala.Audio.Library;
using Trovala.Audio.Music;
using Trovala.Audio.Sources;

namespace Trovala.Tools;

/// <summary>
/// Plays a scripted minute of the game's sound the way the game plays it (lobby music and clicks through the
/// framework's sound groups, then a machine round through the sound manager), records the mix to a WAV file and
/// prints the loudness of each stretch. With --play it also tries the sound device and paces the frames in real
/// time; without a device the run goes on silently.
/// </summary>
public static class Program
{
    /// <summary>
    /// Shared by the host and RunUntil, so that counted frames and the host's time agree: 60 frames
    /// make one second.
    /// </summary>
    private const double FrameSeconds = 1.0 / 60;

    public static int Main(string[] args)
    {
        string? outFolder = null;
        var play = false;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--out" when i + 1 < args.Length: outFolder = args[++i]; break;
                case "--play": play = true; break;
                default:
                    Console.Error.WriteLine("usage: SoundCheck [--out FOLDER] [--play]");
                    return 64;
            }
        }
        outFolder ??= Path.Combine(Path.GetTempPath(), "trovala-sound-check");
        Directory.CreateDirectory(outFolder);
        var dataFolder = Path.Combine(outFolder, "data");

        using var host = new HeadlessHost(new HostOptions { DataFolder = dataFolder, HeadlessFrameSeconds = FrameSeconds });
        var world = host.World;
        if (play)
        {
            // Registered before any source exists, so every source plays through it.
            var device = Host.OpenAudio(tryDevice: true);
            world.Register(device);
            world.AddSystem(device);
        }
        Console.WriteLine($"audio output: {world.Audio.OutputName}");

        var setup = new FrameworkSetup();
        setup.Configure<ResourceComponent>(r => r.ReadOnlyPathSetting = EnginePaths.FindAssetsFolder());
        setup.Configure<SoundComponent>(GameSoundGroups.AddTo);
        FrameworkRoot.Start(world, setup);
        world.CreateObject("GameEntry").AddComponent<GameEntry>();
        host.RunFrame();
        foreach (var name in new[] { "Music", "UISound" })
            GameEntry.DataTable!.LoadDataTable(name, AssetUtility.GetDataTableAsset(name, true), null);
        // Frames run up to here come before the recording and are not counted in the timeline.
        host.RunFrame();

        var recording = world.Audio.StartRecording();
        var clock = Stopwatch.StartNew();
        // The recording, the clock and this count start together, so frame 300 stands at 5 s of
        // the mix. Running a frame outside RunUntil from here on would shift every later time.
        var frame = 0;
        var stretches = new List<(string Name, double From, double To)>();
        // Takes a point in time, not a duration; a time already reached runs no frame.
        void RunUntil(double seconds)
        {
            while (frame * FrameSeconds < seconds)
            {
                host.RunFrame();
                frame++;
                if (!play) continue;
                // Sleeps off only the lead over real time: 60 frames done in 0.9 s wait 0.1 s. A
                // run that is behind does not sleep until it has caught up.
                var ahead = frame * FrameSeconds - clock.Elapsed.TotalSeconds;
                if (ahead > 0) Thread.Sleep(TimeSpan.FromSeconds(ahead));
            }
        }
        // Only the end is waited for. The start just marks where measuring begins, so it may lie
        // behind the present time or ahead of it.
        void Stretch(string name, double from, double to)
        {
            stretches.Add((name, from, to));
            RunUntil(to);
        }

        var sound = GameEntry.Sound!;
        sound.PlayMusic(1);
        Stretch("lobby music", 1.2, 5);
        foreach (var (row, at) in new[] { (1, 5.0), (1, 5.5), (2, 6.0), (5, 6.5), (6, 7.5), (7, 8.5) })
        {
            RunUntil(at);
            sound.PlayUISound(row);
        }
        // The loop has already reached 8.5 s, so this runs one more second but measures the whole
        // span from 5 s.
        Stretch("lobby music with interface sounds", 5, 9.5);
        sound.StopMusic();
        // Measuring starts 1.1 s after the stop, which keeps the moments right after it out of the
        // figure.
        Stretch("lobby music stopped", 10.6, 11);

        var table = MachineSoundTable.ForFamily(MachineFamilies.Dedize);
        MachineSounds.Locator = () => table;
        world.CreateObject("Sound Manager").AddComponent<SoundManager>();
        world.CreateObject("Machine Music").AddComponent<GameBgmManager>();
        var voice = world.CreateObject("Announcer").AddComponent<VOSource>();
        Stretch("machine music", 12.2, 15);
        // No frame runs between the spin event and the announcer's call, so both fall at 15 s.
        Events.instance.Raise(new UISpinClicked(null));
        voice.PlayVO(table.GetSoundByKey(MachineSoundKeys.VoGoodLuck), true);
        Stretch("spin: announcer over the fading music", 15, 15.6);
        Stretch("spin: music stopped", 16.1, 17);
        foreach (var at in new[] { 17.0, 17.6, 18.2, 18.8 })
        {
            RunUntil(at);
            VOSource.PlayAndDisposeGlobal(table.GetSoundByKey(MachineSoundKeys.BallDrop));
            VOSource.PlayAndDisposeGlobal(table.GetSoundByKey(MachineSoundKeys.CardDaub));
        }
        // The voice, the win sound and the two events below all come at 19.2 s, with the win
        // marking raised before the round's end.
        RunUntil(19.2);
        voice.PlayVO(table.GetSoundByKey(MachineSoundKeys.VoBingo), true);
        VOSource.PlayAndDisposeGlobal(table.GetSoundByKey(MachineSoundKeys.Win));
        Events.instance.Raise(new GPPaytableWinMarking(new Dictionary<string, object> { ["paytable"] = new Trovala.Rules.Paytable { interuptDuration = 2f } }));
        Events.instance.Raise(new ServerRoundOverResponseEvent(null));
        Stretch("balls, cards and a win", 17, 21);
        // The time from 21 to 24.6 s is played and recorded but belongs to no measured span.
        Stretch("machine music back after the round", 24.6, 27);
        recording.Stop();

        var path = Path.Combine(outFolder, "sound-check.wav");
        recording.SaveWav(path);
        // Measures the file as read back, so the figures describe what was written.
        var mix = AudioClip.Load(path);
        Console.WriteLine($"wrote {path} ({mix.LengthSeconds:F1} s)");
        foreach (var (name, from, to) in stretches) Report(mix, name, from, to);
        var clipped = 0;
        foreach (var v in mix.Samples) if (Math.Abs(v) >= 0.999f) clipped++;
        Console.WriteLine($"samples at full scale: {clipped} of {mix.Samples.Length}");
        host.Dispose();
        return 0;
    }

    private static void Report(AudioClip mix, string name, double from, double to)
    {
        // Times become positions per channel, and the loop doubles them because the samples hold
        // two values per position. At a rate of 48000, 5 s is position 240000 and index 480000.
        var a = (int)(from * mix.SampleRate);
        // A span that runs past the end of the mix is cut there.
        var b = Math.Min(mix.SampleCount, (int)(to * mix.SampleRate));
        double sum = 0;
        var peak = 0f;
        var s = mix.Samples;
        for (var i = a * 2; i < b * 2; i++)
        {
            sum += (double)s[i] * s[i];
            peak = Math.Max(peak, Math.Abs(s[i]));
        }
        // The divisor is at least 1, so an empty span gives 0 instead of dividing by zero.
        var rms = Math.Sqrt(sum / Math.Max(1, (b - a) * 2));
        // An RMS of 0.1 prints as -20.0 dBFS. The floor of 1e-9 makes full silence print as
        // -180.0, since the logarithm of zero is minus infinity.
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-38} {1,5:F1}-{2,4:F1} s  RMS {3:F4} ({4,6:F1} dBFS)  peak {5:F3}",
            name, from, to, rms, 20 * Math.Log10(Math.Max(rms, 1e-9)), peak));
    }
}
