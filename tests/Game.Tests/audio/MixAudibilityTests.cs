using Trovala.Audio;
using Trovala.Engine.Audio;
using Trovala.Shell.GameEvents;
using Xunit.Abstractions;
using Trovala.Audio.Families;
using Trovala.Audio.Music;

namespace Trovala.Tests.Audio;

/// <summary>
/// Renders seconds of the real mix (the silent back end runs the same mixer) to a WAV file and measures it, so
/// we know the lobby music, the clicks and the machine music are audible, unclipped, and stop when they should.
/// </summary>
[Collection(ProcessSingletons.Name)]
public sealed class MixAudibilityTests(ITestOutputHelper output) : IDisposable
{
    private readonly SoundHub _h = new();
    private readonly TempFolder _folder = new();

    public void Dispose()
    {
        _h.Dispose();
        _folder.Dispose();
    }

    private AudioSystem Audio => _h.World.Audio;

    /// <summary>Records <paramref name="frames"/> frames of the mix, writes it as a WAV and measures the file.</summary>
    private (float Rms, float Peak) Measure(string name, int frames)
    {
        var recording = Audio.StartRecording();
        _h.Frames(frames);
        recording.Stop();
        var path = _folder.File(name + ".wav");
        recording.SaveWav(path);
        var clip = AudioClip.Load(path);
        Assert.Equal(2, clip.Channels);
        Assert.InRange(clip.LengthSeconds, frames / 60.0 - 0.05, frames / 60.0 + 0.05);
        var (rms, peak) = (clip.Rms(), clip.Peak());
        output.WriteLine($"{name}: {clip.LengthSeconds:F2} s, RMS {rms:F4} ({20 * Math.Log10(Math.Max(rms, 1e-9)):F1} dBFS), peak {peak:F3}");
        return (rms, peak);
    }

    [Fact]
    public void Lobby_music_and_a_button_click_are_audible_and_unclipped()
    {
        _h.Sound.PlayMusic(1);
        _h.Frames(62);                                   // load and the 1-s fade-in
        var music = Measure("lobby", 240);
        Assert.InRange(music.Rms, 0.03f, 0.3f);
        Assert.InRange(music.Peak, 0.3f, 0.98f);

        _h.Sound.StopMusic();
        _h.Frames(70);
        Assert.Equal(0f, Measure("after stop", 30).Peak);

        _h.Sound.PlayUISound(1);                          // loads and starts within the first recorded frame
        var click = Measure("click", 6);
        Assert.InRange(click.Peak, 0.3f, 0.98f);
    }

    [Fact]
    public void Machine_music_is_audible_stops_on_a_spin_and_returns_after_the_round()
    {
        var table = MachineSoundTable.ForFamily(MachineFamilies.Dedize);
        MachineSounds.Locator = () => table;
        _h.World.CreateObject("Sound Manager").AddComponent<SoundManager>();
        _h.World.CreateObject("Machine Music").AddComponent<GameBgmManager>();
        _h.Frames(66);
        var playing = Measure("machine", 180);
        Assert.InRange(playing.Rms, 0.02f, 0.2f);          // the scene's music volume 0.35
        Assert.InRange(playing.Peak, 0.1f, 0.5f);

        Events.instance.Raise(new UISpinClicked(null));
        _h.Frames(66);
        Assert.True(Measure("spin", 30).Peak < 1e-4f);

        Events.instance.Raise(new ServerRoundOverResponseEvent(null));
        _h.Frames(240 + 66);
        Assert.InRange(Measure("after round", 120).Rms, 0.02f, 0.2f);
    }
}
