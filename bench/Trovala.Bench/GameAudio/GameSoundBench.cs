/*
 * Measures game sounds in three stages on one headless world: registering them, making the clips,
 * then a minute of simulated play. The order matters, because clips must be timed before anything
 * else asks for them; only then does the music stage fetch its two tracks. In the last stage Frame
 * drives both the game update and the mixer, so the figures cover the two together.
 */
using System.Diagnostics;
using Trovala.Audio;
using Trovala.Engine.Audio;
using Trovala.Engine.Hosts;
using Trovala.Audio.Families;
using Trovala.Audio.Library;

namespace Trovala.Bench.GameAudio;

/// <summary>
/// What the synthesized sounds cost at start-up and in play: registering them (must be near nothing), making
/// the start-up sounds and every other clip once (cold, one by one), and the frame cost and allocations of
/// the sound manager switching machine music in phase while the mixer runs.
/// </summary>
public sealed class GameSoundBench : IBenchRunner
{
    public string Name => "game-sounds";
    public string Description => "synthesized sounds: registration, making each clip, sound manager per frame";

    public int Run(string[] args)
    {
        var folder = Path.Combine(Path.GetTempPath(), "trovala-bench-game-sounds");
        using var host = new HeadlessHost(new HostOptions { DataFolder = folder });
        var world = host.World;

        var sw = Stopwatch.StartNew();
        // Prewarming is off so that no clip is made here ahead of the timed stage below.
        GameSoundAssets.EnsureRegistered(world, prewarm: false);
        Console.WriteLine($"register {GameSoundLibrary.Names.Count()} sounds: {sw.Elapsed.TotalMilliseconds:F2} ms");

        // The second group leaves out the start-up names, so no clip is timed again after it has
        // been made.
        foreach (var group in new[] { GameSoundAssets.StartUpSounds, GameSoundLibrary.Names.Except(GameSoundAssets.StartUpSounds).ToList() })
        {
            double total = 0, worst = 0;
            var worstName = "";
            foreach (var name in group)
            {
                // Restarted for each clip, so the total is the sum of the Get calls without the
                // loop's own work.
                sw.Restart();
                GameSoundLibrary.Get(name);
                var ms = sw.Elapsed.TotalMilliseconds;
                total += ms;
                if (ms > worst) (worst, worstName) = (ms, name);
            }
            Console.WriteLine($"make {group.Count} clips: {total:F0} ms in all, slowest {worstName} {worst:F0} ms");
        }

        // With the manual clock, audio moves only when Frame advances it, so the mixing happens on
        // this thread and falls inside both the timing and the allocation count.
        world.Audio.ManualClock = true;
        var manager = world.CreateObject("Sound Manager").AddComponent<SoundManager>();
        var a = GameSoundLibrary.Get(GameSoundLibrary.FamilyClipName(MachineFamilies.Dedize, MachineSoundKeys.Bgm));
        var b = GameSoundLibrary.Get(GameSoundLibrary.FamilyClipName(MachineFamilies.Rure, MachineSoundKeys.Bgm));
        manager.PlayMusic(a, false);
        // 3600 frames stand for 60 s of play at 60 frames per second, run as fast as they will go.
        const int frames = 60 * 60;
        for (var i = 0; i < 120; i++) Frame(host, world.Audio);
        var before = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        for (var i = 0; i < frames; i++)
        {
            // Track a is already playing, so frame 0 switches to b, frame 600 back to a, frame
            // 1200 to b again: six switches, whose cost is spread over the averages.
            if (i % 600 == 0) manager.PlayMusic(i % 1200 == 0 ? b : a, true);
            Frame(host, world.Audio);
        }
        var perFrame = sw.Elapsed.TotalMilliseconds / frames;
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
        Console.WriteLine($"sound manager with mixing, switching in phase every 10 s: {perFrame:F3} ms per frame, {bytes:F0} bytes per frame");
        return 0;
    }

    /// <summary>
    /// The update comes first, so volume changes it makes are heard in the samples mixed right
    /// after. 735 samples are one frame's share of 44.1 kHz: 44,100 / 60.
    /// </summary>
    private static void Frame(HeadlessHost host, AudioSystem audio)
    {
        host.RunFrame();
        audio.Advance(735);
    }
}
