/*
 * Checks that the data tables, the sound table of each machine family and the library of
 * synthesized clips agree on names, and that the clips have a sensible length and level. The table
 * tests parse the text rows straight from the assets folder, without a running hub, and hand the
 * asset names to GameSoundLibrary. The clip tests ask the library for a clip by name and measure
 * its samples. No test here resets the library, so a clip made by one test may already exist in
 * the next.
 */
using Trovala.Engine.Core;
using Trovala.Shell.GameData;
using Trovala.Audio.Families;
using Trovala.Audio.Library;

namespace Trovala.Tests.Audio;

/// <summary>The synthesized sounds and the tables and sound tables that name them.</summary>
public sealed class GameSoundLibraryTests
{
    private static readonly string Tables = Path.Combine(EnginePaths.FindAssetsFolder(), DataTableBuilder.TextFolder);

    /// <summary>
    /// The file is read when the method is called, but rows are parsed only as the result is
    /// enumerated. Each line gets a row object of its own, so no value is carried over from the
    /// line before.
    /// </summary>
    private static IEnumerable<string> AssetNames<T>(string table, Func<T, string> name) where T : Trovala.Framework.DataTables.DataRowBase, new() =>
        DataTableBuilder.RowLines(File.ReadAllText(Path.Combine(Tables, table + ".txt")))
            .Select(l => { var r = new T(); r.ParseDataRow(l.Line, null); return name(r); });

    [Fact]
    public void Every_music_and_interface_sound_row_names_a_game_sound_of_its_kind()
    {
        var music = AssetNames<DRMusic>("Music", r => r.AssetName).ToList();
        var ui = AssetNames<DRUISound>("UISound", r => r.AssetName).ToList();
        // Assert.All passes on an empty list, so without these two checks a table that yields no
        // rows would go unnoticed.
        Assert.NotEmpty(music);
        Assert.NotEmpty(ui);
        Assert.All(music, n => Assert.Equal(GameSoundKind.Music, GameSoundLibrary.KindOf(n)));
        Assert.All(ui, n => Assert.Equal(GameSoundKind.UISound, GameSoundLibrary.KindOf(n)));
        // Index 0 ties these two checks to the row order: the lobby music and the click must stay
        // first in their text tables.
        Assert.Equal("Assets/GameMain/Music/lobby_bgm.ogg", GameSoundLibrary.AssetNameOf(music[0]));
        Assert.Equal("Assets/GameMain/UI/UISounds/ui_click.ogg", GameSoundLibrary.AssetNameOf(ui[0]));
    }

    [Fact]
    public void Each_machine_family_has_its_music_in_its_own_key()
    {
        var keys = MachineFamilies.All.Select(GameSoundLibrary.MusicKeyOf).ToList();
        // A new family changes this count and needs a key that no other family uses, or the next
        // check fails.
        Assert.Equal(11, keys.Count);
        Assert.Equal(keys.Count, keys.Distinct().Count());
        Assert.Equal("C major", GameSoundLibrary.MusicKeyOf(MachineFamilies.Dedize));
    }

    [Fact]
    public void A_family_table_answers_every_key_with_a_looping_flag_only_for_music()
    {
        var table = MachineSoundTable.ForFamily(MachineFamilies.Rure);
        foreach (var key in MachineSoundKeys.Shared.Concat(MachineSoundKeys.PerFamily))
        {
            var entry = table.GetValuesByKey(key);
            Assert.NotNull(entry);
            // The flag must match in both directions: a looping key left unlooped fails just as a
            // one-time sound that loops does.
            Assert.Equal(MachineSoundKeys.Looping.Contains(key), entry!.m_Loop);
        }
        Assert.Null(table.GetSoundByKey(""));
        Assert.Null(table.GetSoundByKey("nope"));
        Assert.Equal("Rure_bgm", table.GetSoundByKey(MachineSoundKeys.Bgm)!.Name);
        Assert.Throws<ArgumentException>(() => MachineSoundTable.ForFamily("Nope"));
    }

    [Fact]
    public void The_first_entry_of_a_key_wins_and_clips_are_made_on_first_read()
    {
        var made = 0;
        // Both entries use the key "k", and made counts how often the first entry's factory runs.
        var table = new MachineSoundTable()
            .Add(new MachineSoundEntry("k", () => { made++; return AudioWorld.Constant(10, 1f, "first"); }))
            .Add("k", AudioWorld.Constant(10, 1f, "second"));
        Assert.Equal(0, made);
        Assert.Equal("first", table.GetSoundByKey("k")!.Name);
        // The second read must return the stored clip; running the factory again would raise made
        // to 2.
        Assert.Equal("first", table.GetSoundByKey("k")!.Name);
        Assert.Equal(1, made);
    }

    [Theory]
    [InlineData("ui_click", 0.02, 0.2)]
    [InlineData("win", 0.8, 2.0)]
    [InlineData("vo_bingo", 0.3, 1.2)]
    [InlineData("Dedize_bgm", 6.0, 10.0)]
    [InlineData("VazadIzudi_bonus_bgm", 5.0, 10.0)]
    public void Sounds_are_short_and_loud_enough_without_clipping(string name, double minSeconds, double maxSeconds)
    {
        var clip = GameSoundLibrary.Get(name);
        Assert.Same(clip, GameSoundLibrary.Get(name));     // made once
        Assert.InRange(clip.LengthSeconds, minSeconds, maxSeconds);
        Assert.InRange(clip.Peak(), 0.4f, 0.9f);
        // A single loud spike in near silence would satisfy the peak range, so the RMS level is
        // checked too.
        Assert.True(clip.Rms() > 0.05f, $"{name} RMS {clip.Rms()}");
    }

    [Fact]
    public void A_music_loop_joins_its_end_to_its_start_without_a_jump()
    {
        var clip = GameSoundLibrary.Get(GameSoundNames.MenuBgm);
        var s = clip.Samples;
        // Samples are interleaved, left then right, so s[^2] and s[0] belong to the same channel.
        var last = s[^2];                                  // left channel of the last frame
        var first = s[0];
        Assert.True(Math.Abs(last - first) < 0.1f, $"seam jumps from {last} to {first}");
    }

    [Fact]
    public void Unknown_names_are_refused_or_answered_with_nothing()
    {
        Assert.Throws<KeyNotFoundException>(() => GameSoundLibrary.Get("nope"));
        Assert.Null(GameSoundLibrary.TryGet("nope"));
        Assert.Null(GameSoundLibrary.TryGet(null));
        Assert.False(GameSoundLibrary.Contains("nope"));
    }

    [Fact]
    public async Task A_prewarm_makes_clips_on_a_worker_thread()
    {
        // The unknown name must not fault the task, because the await would rethrow the exception
        // here.
        await GameSoundLibrary.PrewarmAsync([MachineSoundKeys.Coin, "nope"]);
        Assert.True(GameSoundLibrary.IsMade(MachineSoundKeys.Coin));
    }
}
