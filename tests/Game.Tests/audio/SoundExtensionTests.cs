/*
 * Exercises the calls on the hub's sound component that play music and interface sounds by table
 * row, and those that mute a group or set its volume. A play call returns a serial id at once, but
 * the asset loads over the following frames, so tests run frames before they look up the agent or
 * the list of played assets. Music differs from other sounds in that its id is kept in the static
 * SoundExtension.MusicSerialId, through which the next PlayMusic or StopMusic fades it out. Mute
 * flags and volumes go through the settings to a file, which some tests read back directly.
 */
using System.Text.Json;
using Trovala.Audio;
using Trovala.Engine.Audio;
using Trovala.Framework.Events;
using Trovala.Framework.Settings;
using Trovala.Framework.Sounds;
using Trovala.Shell.Hub;
using Trovala.Audio.Library;

namespace Trovala.Tests.Audio;

[Collection(ProcessSingletons.Name)]
public sealed class SoundExtensionTests : IDisposable
{
    private readonly SoundHub _h = new();
    private readonly List<string> _played = new();

    /// <summary>
    /// The field initialisers run before this body, so the hub and its event component exist by
    /// now. Each sound that starts adds its asset name, in order of starting.
    /// </summary>
    public SoundExtensionTests() =>
        GameEntry.Event!.Subscribe(PlaySoundSuccessEventArgs.EventId, (_, e) => _played.Add(((PlaySoundSuccessEventArgs)e).SoundAssetName));

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Throws instead of returning null, so that a sound that has ended is reported with its id.
    /// </summary>
    private ISoundAgent Agent(int serialId) =>
        _h.Sound.GetSoundAgent(serialId) ?? throw new InvalidOperationException($"Sound {serialId} is not playing.");

    private static AudioSource SourceOf(ISoundAgent agent) => ((AudioSourceSoundAgentHelper)agent.Helper).Source;

    [Fact]
    public void Lobby_music_plays_by_row_looped_in_the_music_group_with_a_one_second_fade_in()
    {
        var id = _h.Sound.PlayMusic(1);
        Assert.NotNull(id);
        Assert.Equal(id, SoundExtension.MusicSerialId);
        _h.Frames(2);
        Assert.Equal(["Assets/GameMain/Music/lobby_bgm.ogg"], _played);
        var agent = Agent(id!.Value);
        Assert.Equal("Music", agent.SoundGroup.Name);
        Assert.True(agent.Loop);
        Assert.Equal(64, agent.Priority);
        Assert.Same(GameSoundLibrary.Get(GameSoundNames.LobbyBgm), SourceOf(agent).Clip);
        // Three readings along the fade, at 60 frames a second: just after the start, about half a
        // second in and after its end. The middle range fits a linear fade; the MusicLayer curve
        // would already be at 0.74.
        var early = SourceOf(agent).Volume;
        _h.Frames(30);
        var half = SourceOf(agent).Volume;
        _h.Frames(40);
        Assert.InRange(early, 0f, 0.2f);
        Assert.InRange(half, 0.4f, 0.6f);
        Assert.Equal(1f, SourceOf(agent).Volume);
    }

    [Fact]
    public void Playing_the_same_row_again_fades_the_first_out_over_one_second_while_the_same_asset_starts_again()
    {
        var first = _h.Sound.PlayMusic(1)!.Value;
        // Long enough for loading and the one-second fade-in to finish, so the fade-out begins at
        // full volume.
        _h.Frames(70);
        var second = _h.Sound.PlayMusic(1)!.Value;
        _h.Frames(2);
        Assert.NotEqual(first, second);
        // The same asset is started a second time on another agent; the running one is not reused.
        Assert.Equal(2, _played.Count(p => p.EndsWith("/lobby_bgm.ogg")));
        Assert.True(Agent(first).IsPlaying);               // still fading out
        Assert.True(Agent(second).IsPlaying);
        _h.Frames(60);
        Assert.Null(_h.Sound.GetSoundAgent(first));
        Assert.True(Agent(second).IsPlaying);
    }

    [Fact]
    public void A_music_row_that_is_not_in_the_table_plays_nothing_but_still_stops_the_previous_music()
    {
        var first = _h.Sound.PlayMusic(1)!.Value;
        _h.Frames(5);
        // The previous music is stopped although the row is unknown, so a wrong id leads to
        // silence and clears the stored id.
        Assert.Null(_h.Sound.PlayMusic(999));
        Assert.Null(SoundExtension.MusicSerialId);
        _h.Frames(70);
        Assert.Null(_h.Sound.GetSoundAgent(first));
        Assert.Single(_played);
    }

    [Fact]
    public void Stopping_music_when_none_was_started_does_nothing()
    {
        // An interface sound is running, to show that StopMusic without a stored id does not touch
        // other groups.
        var other = _h.Sound.PlayUISound(1)!.Value;
        _h.Frames(2);
        _h.Sound.StopMusic();
        Assert.True(Agent(other).IsPlaying);
        Assert.Null(SoundExtension.MusicSerialId);
    }

    [Theory]
    [InlineData(1, "ui_click", 0)]
    [InlineData(5, "ui_coins_reward", 10)]
    [InlineData(6, "ui_chips_reward", 10)]
    public void Interface_sounds_play_once_by_row_in_their_group(int row, string asset, int priority)
    {
        var id = _h.Sound.PlayUISound(row)!.Value;
        _h.Frames(2);
        Assert.Equal([$"Assets/GameMain/UI/UISounds/{asset}.ogg"], _played);
        var agent = Agent(id);
        Assert.Equal("UISound", agent.SoundGroup.Name);
        Assert.False(agent.Loop);
        Assert.Equal(priority, agent.Priority);
        Assert.Equal(1f, agent.VolumeInSoundGroup);
    }

    [Fact]
    public void Rows_missing_from_their_tables_play_nothing_and_do_not_fail()
    {
        Assert.Null(_h.Sound.PlayUISound(999));
        Assert.Null(_h.Sound.PlaySound(1));                // nothing loads a "Sound" table
        _h.Frames(3);
        Assert.Empty(_played);
    }

    [Theory]
    [InlineData("Music")]
    [InlineData("UISound")]
    public void Muting_a_group_stores_the_flag_and_saves_at_once(string group)
    {
        _h.Sound.Mute(group, true);
        Assert.True(_h.Sound.IsMuted(group));
        Assert.True(GameEntry.Setting!.GetBool($"Setting.{group}Muted"));
        // Read from the file rather than from memory: the test makes no save call, so Mute must
        // have written it itself.
        Assert.Equal("True", SavedSettings()[$"Setting.{group}Muted"]);
        _h.Sound.Mute(group, false);
        Assert.False(_h.Sound.IsMuted(group));
        Assert.Equal("False", SavedSettings()[$"Setting.{group}Muted"]);
    }

    [Theory]
    [InlineData("Music", 0.25f)]
    [InlineData("UISound", 0.75f)]
    public void Setting_a_group_volume_stores_it_and_saves_at_once(string group, float volume)
    {
        _h.Sound.SetVolume(group, volume);
        Assert.Equal(volume, _h.Sound.GetVolume(group));
        Assert.Equal(volume, GameEntry.Setting!.GetFloat($"Setting.{group}Volume"));
        // Parsed with the invariant culture, so the test does not depend on the decimal sign of
        // the machine it runs on.
        Assert.Equal(volume, float.Parse(SavedSettings()[$"Setting.{group}Volume"], System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Muted at volume 0 is the answer for a group that does not exist. Writing to such a group
    /// must create neither a setting nor the file.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Nope")]
    public void An_empty_or_unknown_group_reads_as_muted_at_zero_and_changes_nothing(string group)
    {
        Assert.True(_h.Sound.IsMuted(group));
        Assert.Equal(0f, _h.Sound.GetVolume(group));
        _h.Sound.Mute(group, false);
        _h.Sound.SetVolume(group, 0.5f);
        Assert.False(GameEntry.Setting!.HasSetting($"Setting.{group}Muted"));
        Assert.False(GameEntry.Setting.HasSetting($"Setting.{group}Volume"));
        Assert.False(File.Exists(GameEntry.Setting.FilePath));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_new_sound_manager_takes_its_switches_from_the_group_mute_flags(bool effectsMuted, bool musicMuted)
    {
        _h.Sound.Mute("UISound", effectsMuted);
        _h.Sound.Mute("Music", musicMuted);
        var told = new List<bool>();
        // Subscribed before the manager is created, because the notification of a muted group is
        // sent during creation.
        SoundManager.OnSFXChanged += told.Add;
        var m = _h.World.CreateObject("Sound Manager").AddComponent<SoundManager>();
        Assert.Equal(!effectsMuted, m.SFXEnabled);
        Assert.Equal(!musicMuted, m.MusicEnabled);
        // The effect switch starts as on, so only muted effects are a change: the list is then
        // [false], and empty otherwise. The music flag sends nothing here.
        Assert.Equal(effectsMuted ? [false] : Array.Empty<bool>(), told);

        _h.Sound.Mute("UISound", !effectsMuted);         // read only at creation
        Assert.Equal(!effectsMuted, m.SFXEnabled);
    }

    /// <summary>
    /// Reads the file anew on each call, so that a test can compare it before and after a change;
    /// the values are stored as strings.
    /// </summary>
    private Dictionary<string, string> SavedSettings() =>
        JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllBytes(GameEntry.Setting!.FilePath))!;
}
