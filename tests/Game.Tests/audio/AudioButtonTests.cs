/*
 * Checks the click sounds of AudioButton and the idle chatter of VOSourceButton by clicking real
 * UI buttons in a headless world. Two clocks matter: Frames and RunSeconds move game time, while
 * only Advance and Record move the sample clock that decides when a clip has ended. Tests that
 * need both must step both. Each test gets a new AudioWorld, whose construction and disposal reset
 * the shared audio state.
 */
using System.Numerics;
using Trovala.Engine.Audio;
using Trovala.Engine.Core;
using Trovala.Engine.UI;
using Trovala.Audio.Sources;

namespace Trovala.Tests.Audio;

[Collection(ProcessSingletons.Name)]
public sealed class AudioButtonTests : IDisposable
{
    private readonly AudioWorld _w = new(frameSeconds: 0.05);
    private readonly AudioClip _click = AudioWorld.Constant(11025, 0.5f, "click");   // 0.25 s
    private readonly Canvas _canvas;

    /// <summary>
    /// A sound manager and a canvas exist before any test body runs, so each test only adds its own
    /// button.
    /// </summary>
    public AudioButtonTests()
    {
        _w.NewManager();
        _canvas = Ui.CreateCanvas(_w.World, "Canvas");
        _w.Frames(1);
    }

    /// <summary>
    /// Also resets MachineSounds, so a FakeMachine installed by one test is not found by the next.
    /// </summary>
    public void Dispose() => _w.Dispose();

    /// <summary>A button at (100, 100)-(300, 160) with an audio button on it.</summary>
    private AudioButton NewButton(Action<AudioButton> settings)
    {
        var button = Ui.CreateButton(_canvas.Owner, "Button", null, "Play", new Vector2(200, 60));
        button.GetComponent<RectTransform>()!.PlaceTopLeft(new Vector2(100, 100), new Vector2(200, 60));
        // The settings are applied to the component before it joins the object, so its flags, clip
        // and key are already in place when it is added.
        return button.Owner.AddComponent(settings is null ? new AudioButton() : Configure(settings));
    }

    private static AudioButton Configure(Action<AudioButton> settings)
    {
        var b = new AudioButton();
        settings(b);
        return b;
    }

    private void ClickButton()
    {
        // The centre of the rectangle that the buttons occupy: x 100 to 300, y 100 to 160. A
        // button placed elsewhere would miss this click.
        _w.Host.Click(200, 130);
        _w.Frames(1);
    }

    private List<OneShotAudio> OneShots()
    {
        var list = new List<OneShotAudio>();
        _w.World.FindObjectsOfType(list);
        return list;
    }

    [Theory]
    [InlineData(true, false, typeof(AudioButton.LoopingSoundPlayStrategy))]
    [InlineData(true, true, typeof(AudioButton.LoopingSoundPlayStrategy))]
    [InlineData(false, true, typeof(AudioButton.SoundPlayStrategy))]
    [InlineData(false, false, typeof(AudioButton.OneTimeSoundPlayStrategy))]
    public void The_strategy_is_chosen_once_from_the_flags(bool loop, bool dontPlayOutside, Type expected)
    {
        // The flags are flipped only after PlayStrategy has been read once; the second read must
        // still give the first type. The (true, true) row shows that looping wins over staying
        // inside the button.
        var b = NewButton(a => (a.m_LoopSound, a.m_DontPlayOutsideOfButton) = (loop, dontPlayOutside));
        Assert.IsType(expected, b.PlayStrategy);
        b.m_LoopSound = !loop;
        Assert.IsType(expected, b.PlayStrategy);
    }

    [Fact]
    public void A_click_with_the_one_time_strategy_plays_a_sound_that_outlives_the_button()
    {
        var b = NewButton(a => a.m_ButtonClickSound = _click);
        ClickButton();
        var shot = Assert.Single(OneShots());
        Assert.Same(_click, shot.Clip);
        // Destroying the button and running a frame shows that the sound lives on an object of its
        // own.
        b.Owner.Destroy();
        _w.Frames(1);
        Assert.True(shot.IsAlive);
        // The clip holds 0.5 in every sample, so reading 0.5 back means it is still sounding at
        // full gain.
        Assert.Equal(0.5f, _w.Record(100)[50], 3);
    }

    [Fact]
    public void A_click_with_the_in_button_strategy_stops_when_the_button_is_deactivated()
    {
        var b = NewButton(a => (a.m_ButtonClickSound, a.m_DontPlayOutsideOfButton) = (_click, true));
        ClickButton();
        var source = b.GetAudioSource().Source;
        Assert.True(source.IsPlaying);
        Assert.Equal(1f, source.Pitch);
        // This strategy plays through the button's own source, which is why deactivating the
        // button can silence it.
        Assert.Empty(OneShots());
        b.Owner.SetActive(false);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void The_looping_strategy_repeats_the_click_once_per_clip_length_not_every_frame()
    {
        var b = NewButton(a => (a.m_ButtonClickSound, a.m_LoopSound) = (_click, true));
        ClickButton();
        var source = b.GetAudioSource().Source;
        // A set keeps each start sample once, so frames that see the same playback add nothing.
        var starts = new HashSet<long>();
        for (var i = 0; i < 20; i++)                       // one second, the sample clock moving with the frames
        {
            if (source.ScheduledStartSample is { } s) starts.Add(s);
            // 2205 samples at 44100 Hz are 0.05 s, the same as one frame, which keeps both clocks
            // in step.
            _w.Advance(2205);
            _w.Frames(1);
        }
        // One second holds four clips of 0.25 s; the fifth start allows for a repeat falling on
        // the edge. Restarting on every frame would give about 20.
        Assert.InRange(starts.Count, 4, 5);
        Assert.True(b.GetAudioSource().IsRepeating);
    }

    [Fact]
    public void A_machine_key_is_looked_up_once_and_the_clip_kept()
    {
        var machine = new FakeMachine().Run();
        machine.Table.Add("btn", _click);
        var b = NewButton(a => a.m_ButtonDictionaryKey = "btn");
        ClickButton();
        // 20000 samples outlast the 11025 of the clip, so the first click's sound has run out
        // before the second click.
        _w.Advance(20000);
        _w.Frames(2);
        ClickButton();
        Assert.Equal(1, machine.Lookups);
        Assert.Same(_click, b.ClickSound);
    }

    [Fact]
    public void A_failing_machine_lookup_is_logged_and_plays_nothing()
    {
        var machine = new FakeMachine { Failure = new InvalidOperationException("table gone") }.Run();
        var b = NewButton(a => a.m_ButtonDictionaryKey = "btn");
        // The lookup happens on the click, so capturing from here is early enough to see its
        // error.
        using var log = EngineLog.Capture();
        ClickButton();
        Assert.Null(b.ClickSound);
        Assert.Empty(OneShots());
        // One log line must carry both the key and the exception's message.
        Assert.Contains(log.At(LogLevel.Error), l => l.Contains("'btn'") && l.Contains("table gone"));
    }

    [Fact]
    public void Without_a_running_machine_a_key_gives_no_clip()
    {
        var b = NewButton(a => a.m_ButtonDictionaryKey = "btn");
        ClickButton();
        Assert.Null(b.ClickSound);
        Assert.Empty(OneShots());
    }

    [Fact]
    public void A_chattering_button_without_chatter_never_counts_its_timer_down()
    {
        var vo = _w.Add<VOSourceButton>("quiet", v => (v.minTimeBetweenChatter, v.maxTimeBetweenChatter) = (1f, 1f));
        _w.Frames(1);
        var timer = vo.ChatterTimer;
        Assert.Equal(1f, timer);
        // Twice the one-second interval, so a running timer would certainly have changed.
        _w.RunSeconds(2);
        Assert.Equal(timer, vo.ChatterTimer);
        Assert.False(vo.Source.IsPlaying);
    }

    [Fact]
    public void A_chattering_button_chatters_between_its_bounds_and_never_over_its_own_clip()
    {
        // Five seconds of samples, of which the test advances only 1000, so the clip cannot end by
        // itself.
        var chatter = AudioWorld.Constant(44100 * 5, 0.5f, "chatter");     // longer than the interval
        var vo = _w.Add<VOSourceButton>("chatty", v =>
        {
            v.chatterSounds = [chatter];
            (v.minTimeBetweenChatter, v.maxTimeBetweenChatter) = (1f, 1f);
        });
        _w.Frames(1);
        // Equal bounds fix the interval at 1 s. With the frame before it, this makes 19 frames or
        // 0.95 s, just short of it; the next 0.2 s crosses it.
        _w.RunSeconds(0.9);
        Assert.False(vo.Source.IsPlaying);
        _w.RunSeconds(0.2);
        Assert.True(vo.Source.IsPlaying);
        var started = vo.Source.ScheduledStartSample;
        _w.Advance(1000);
        _w.RunSeconds(1.1);                                 // a second chatter is due but the first still plays
        // An unchanged start sample proves the clip was not restarted; IsPlaying alone would be
        // true either way.
        Assert.Equal(started, vo.Source.ScheduledStartSample);
        Assert.InRange(vo.ChatterTimer, 0f, 1f);
    }

    [Fact]
    public void A_chattering_button_plays_its_opening_clip_when_clicked()
    {
        var button = Ui.CreateButton(_canvas.Owner, "Chatty", null, "Hi", new Vector2(200, 60));
        // Same place as in NewButton, so that ClickButton hits it.
        button.GetComponent<RectTransform>()!.PlaceTopLeft(new Vector2(100, 100), new Vector2(200, 60));
        var vo = button.Owner.AddComponent<VOSourceButton>(v => v.initAudio = _click);
        _w.Frames(1);
        Assert.False(vo.Source.IsPlaying);
        ClickButton();
        Assert.True(vo.Source.IsPlaying);
        Assert.Same(_click, vo.Source.Clip);
        button.Owner.SetActive(false);
        Assert.False(vo.Source.IsPlaying);
    }
}
