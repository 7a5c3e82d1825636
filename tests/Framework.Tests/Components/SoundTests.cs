/*
 * Checks sound playback: a request returns an id at once, the asset loads, and a later frame puts
 * the sound on one of its group's agents or raises a failure event. Tests built on Start use a
 * helper that records calls in memory, two others use the default helper with synthesized tones on
 * an audio source, and the last drives a helper by hand. Time passes by running frames, with about
 * 60 to the second, so 30 frames are half of a one-second fade.
 */
using Trovala.Engine.Audio;
using Trovala.Framework.Events;
using Trovala.Framework.Sounds;
using Trovala.Framework.Tests.Support;

namespace Trovala.Framework.Tests.Components;

public class SoundTests
{
    private const string Song = "Assets/GameMain/Music/lobby.mp3";
    private const string Click = "Assets/GameMain/UI/UISounds/click.wav";
    private const string Coin = "Assets/GameMain/UI/UISounds/coin.wav";

    /// <summary>
    /// Music has one agent and UISound has two, where a newcomer may not push out a sound of equal
    /// priority. The clips last 10, 0.1 and 0.5 seconds, which the frame counts in the tests depend
    /// on.
    /// </summary>
    private static TestFramework Start() => new(
        s => s.Configure<SoundComponent>(c =>
        {
            c.SoundAgentHelperFactory = _ => new MemorySoundAgentHelper();
            c.InitialGroups.Add(new SoundGroupSetting("Music", 1));
            c.InitialGroups.Add(new SoundGroupSetting("UISound", 2, AvoidBeingReplacedBySamePriority: true));
        }),
        beforeStart: h =>
        {
            h.World.Assets.RegisterAsset(Song, () => new MemorySoundClip("lobby", 10f));
            h.World.Assets.RegisterAsset(Click, () => new MemorySoundClip("click", 0.1f));
            h.World.Assets.RegisterAsset(Coin, () => new MemorySoundClip("coin", 0.5f));
        });

    [Fact]
    public void A_sound_loads_then_plays_on_an_agent_with_its_parameters_and_the_groups_mute_and_volume()
    {
        using var f = Start();
        var sound = f.Get<SoundComponent>();
        var played = new List<string>();
        f.Get<EventComponent>().Subscribe(PlaySoundSuccessEventArgs.EventId, (_, e) =>
        {
            var x = (PlaySoundSuccessEventArgs)e;
            played.Add($"{x.SerialId} {x.SoundAssetName} {x.UserData}");
        });
        var p = PlaySoundParams.Create();
        p.Loop = true;
        p.VolumeInSoundGroup = 0.5f;
        p.FadeInSeconds = 1f;
        p.Priority = 64;
        var id = sound.PlaySound(Song, "Music", 20, p, "music");
        Assert.True(sound.IsLoadingSound(id));
        f.RunFrames(1);
        Assert.Equal([$"{id} {Song} music"], played);
        var agent = sound.GetSoundAgent(id)!;
        var helper = (MemorySoundAgentHelper)agent.Helper;
        Assert.True(agent.IsPlaying);
        Assert.Contains("Play(1)", helper.Calls);
        // The group's volume has not been changed yet, so the helper holds the sound's own 0.5.
        Assert.Equal((true, 64, 0.5f), (helper.Loop, helper.Priority, helper.Volume));

        var music = sound.GetSoundGroup("Music")!;
        music.Volume = 0.5f;
        // The two volumes multiply: 0.5 for the sound times 0.5 for the group is 0.25.
        Assert.Equal(0.25f, helper.Volume);
        music.Mute = true;
        Assert.True(helper.Mute);
        // Muting silences the output through a separate flag and leaves the volume setting to be
        // used again.
        Assert.Equal(0f, helper.AudibleVolume);

        // The agent stays busy during the one-second fade: still playing after 30 frames, freed by
        // frame 70.
        Assert.True(sound.StopSound(id, 1f));
        f.RunFrames(30);
        Assert.True(agent.IsPlaying);
        f.RunFrames(40);
        Assert.Null(sound.GetSoundAgent(id));
        // The id no longer belongs to a playing or loading sound, so there is nothing to stop.
        Assert.False(sound.StopSound(id));
    }

    [Fact]
    public void A_full_group_replaces_a_lower_priority_sound_and_keeps_equal_ones_when_told_to()
    {
        using var f = Start();
        var sound = f.Get<SoundComponent>();
        var failures = new List<PlaySoundErrorCode>();
        f.Get<EventComponent>().Subscribe(PlaySoundFailureEventArgs.EventId, (_, e) => failures.Add(((PlaySoundFailureEventArgs)e).ErrorCode));
        // Looping keeps the short clips from ending by themselves, which would free an agent and
        // spoil the test of replacement.
        PlaySoundParams P(int priority) { var p = PlaySoundParams.Create(); p.Priority = priority; p.Loop = true; return p; }
        var low = sound.PlaySound(Click, "UISound", 0, P(1));
        var mid = sound.PlaySound(Coin, "UISound", 0, P(5));
        f.RunFrames(1);
        // Both agents are taken, with priorities 1 and 5. This one only equals the lowest, so it
        // is refused and not swapped in.
        var equal = sound.PlaySound(Click, "UISound", 0, P(1));
        f.RunFrames(1);
        Assert.Equal([PlaySoundErrorCode.IgnoredDueToLowPriority], failures);
        // Priority 9 beats both, and the sound with the lowest priority, 1, gives way while 5
        // keeps playing.
        var high = sound.PlaySound(Click, "UISound", 0, P(9));
        f.RunFrames(1);
        Assert.Null(sound.GetSoundAgent(low));
        Assert.NotNull(sound.GetSoundAgent(mid));
        Assert.NotNull(sound.GetSoundAgent(high));
        Assert.Null(sound.GetSoundAgent(equal));

        // An unknown group is reported through the failure event, not by an exception at the call.
        sound.PlaySound(Click, "Nope");
        f.RunFrames(1);
        Assert.Equal(PlaySoundErrorCode.SoundGroupNotExist, failures[^1]);
        sound.PlaySound("Assets/GameMain/UI/UISounds/missing.wav", "UISound");
        f.RunFrames(1);
        Assert.Equal(PlaySoundErrorCode.LoadAssetFailure, failures[^1]);
    }

    [Fact]
    public void One_shot_sounds_free_their_agent_when_they_end_and_a_stopped_load_never_plays()
    {
        using var f = Start();
        var sound = f.Get<SoundComponent>();
        var click = sound.PlaySound(Click, "UISound");
        f.RunFrames(1);
        Assert.NotNull(sound.GetSoundAgent(click));
        // Eight frames are about 0.13 seconds, just longer than the 0.1 second clip.
        f.RunFrames(8);
        Assert.Null(sound.GetSoundAgent(click));

        var successes = 0;
        // Subscribed after the click has played, so only the song could raise this count.
        f.Get<EventComponent>().Subscribe(PlaySoundSuccessEventArgs.EventId, (_, _) => successes++);
        var cancelled = sound.PlaySound(Song, "Music");
        // The stop comes before any frame has run, while the song is still loading; it returns
        // true and the load must not lead to playback.
        Assert.True(sound.StopSound(cancelled));
        f.RunFrames(2);
        Assert.Equal(0, successes);
        Assert.Null(sound.GetSoundAgent(cancelled));
    }

    [Fact]
    public void The_default_helper_plays_engine_clips_on_the_agents_audio_source()
    {
        // No helper factory is given, so the group gets the default helper.
        using var f = new TestFramework(
            s => s.Configure<SoundComponent>(c => c.InitialGroups.Add(new SoundGroupSetting("UISound", 1))),
            beforeStart: h => h.World.Assets.RegisterAsset(Click, () => Synth.Tone(440, 0.1)));
        var sound = f.Get<SoundComponent>();
        var id = sound.PlaySound(Click, "UISound");
        f.RunFrames(1);
        var helper = Assert.IsType<AudioSourceSoundAgentHelper>(sound.GetSoundAgent(id)!.Helper);
        Assert.True(helper.Source.IsPlaying);
        // The name is built from the group's name and the agent's index, and the object hangs
        // below the group's own object.
        Assert.Equal("Sound Agent Helper - UISound - 0", helper.Source.Owner.Name);
        Assert.Same(sound.GetSoundGroup("UISound")!.GroupObject, helper.Source.Owner.Parent);
        sound.GetSoundGroup("UISound")!.Mute = true;
        Assert.True(helper.Source.Mute);
        // Twelve frames are about 0.2 seconds, past the end of the 0.1 second tone, so the agent
        // is free again.
        f.RunFrames(12);
        Assert.False(helper.Source.IsPlaying);
        Assert.Null(sound.GetSoundAgent(id));
    }

    [Fact]
    public void The_default_helper_fades_in_and_out_on_real_time()
    {
        using var f = new TestFramework(
            s => s.Configure<SoundComponent>(c => c.InitialGroups.Add(new SoundGroupSetting("Music", 1))),
            beforeStart: h => h.World.Assets.RegisterAsset(Song, () => Synth.Tone(220, 5)));
        var sound = f.Get<SoundComponent>();
        var p = PlaySoundParams.Create();
        p.FadeInSeconds = 1f;
        p.Loop = true;
        var id = sound.PlaySound(Song, "Music", 0, p);
        f.RunFrames(1);
        var source = ((AudioSourceSoundAgentHelper)sound.GetSoundAgent(id)!.Helper).Source;
        // The fade has only just begun, so the volume is still near zero.
        Assert.InRange(source.Volume, 0f, 0.05f);
        f.RunFrames(30);
        Assert.InRange(source.Volume, 0.45f, 0.55f);
        f.RunFrames(40);
        // After 71 frames the one-second fade is over, and the volume must be exactly 1, without
        // overshoot.
        Assert.Equal(1f, source.Volume);
        sound.StopSound(id, 1f);
        f.RunFrames(30);
        // Halfway through the fade-out the source still plays; stopping it early would cut the
        // fade short.
        Assert.True(source.IsPlaying);
        f.RunFrames(40);
        Assert.False(source.IsPlaying);
        Assert.Null(sound.GetSoundAgent(id));
    }

    [Fact]
    public void The_silent_helper_stops_or_pauses_at_once_when_asked_during_another_fade()
    {
        var stopped = new MemorySoundAgentHelper();
        stopped.SetSoundAsset(new MemorySoundClip("song", 10f));
        stopped.Play(0f);
        stopped.Pause(1f);
        stopped.Update(0.3f);
        // A stop without fade comes 0.3 seconds into a one-second pause fade and must cancel it.
        stopped.Stop(0f);
        stopped.Update(1f);   // past the end the pause's fade would have had
        // IsPaused being false is the telling part: a pause fade left running would have ended by
        // marking the sound as paused.
        Assert.Equal((false, false, 0f), (stopped.IsPlaying, stopped.IsPaused, stopped.AudibleVolume));

        var paused = new MemorySoundAgentHelper();
        paused.SetSoundAsset(new MemorySoundClip("song", 10f));
        paused.Play(0f);
        paused.Stop(1f);
        paused.Update(0.3f);
        // The reverse case: an immediate pause must cancel the stop fade, or the later update
        // would stop the sound for good.
        paused.Pause(0f);
        paused.Update(1f);
        Assert.Equal((false, true), (paused.IsPlaying, paused.IsPaused));
        // Resuming works only because the sound was kept, which shows the stop never completed.
        paused.Resume(0f);
        Assert.True(paused.IsPlaying);
    }
}
