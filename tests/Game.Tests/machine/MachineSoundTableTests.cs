/*
 * Checks the keyed sound tables of the bingo machines: lookup through BingoMachineSoundManager,
 * the table made for a machine family, and the editing steps that sort, prune and export a table.
 * The lookup and editing tests start from Table(), whose four entries hold a repeated key, a key
 * differing only in case and an entry without a clip. The family test compares its table with the
 * stock MachineSoundTable instead.
 */
using Trovala.Engine.Audio;
using Trovala.Machine;
using Trovala.Audio.Families;

namespace Trovala.Tests.Machine;

public sealed class MachineSoundTableTests
{
    /// <summary>
    /// The two clips differ in name, which lets a test tell which of two entries with the same key
    /// was chosen.
    /// </summary>
    private static readonly AudioClip Beep = AudioClip.Create("beep", 10, 1, 8000);
    private static readonly AudioClip Other = AudioClip.Create("other", 10, 1, 8000);

    /// <summary>
    /// Returns a new table on each call, because sorting and pruning change the list in place.
    /// </summary>
    private static BingoMachineSounds Table() => new()
    {
        name = "TestSounds",
        m_KeyValueList =
        [
            new("win", Beep), new("silent", null, loop: true), new("win", Other), new("Win", Other),
        ],
    };

    [Theory]
    [InlineData("win", "beep")]
    [InlineData("Win", "other")]
    [InlineData("WIN", null)]
    [InlineData("silent", null)]
    [InlineData("", null)]
    [InlineData("missing", null)]
    public void Keys_are_exact_and_the_first_entry_wins(string key, string? clip)
    {
        // "win" gives "beep" because the earlier of its two entries is taken. "silent" and
        // "missing" both give null, the first for lack of a clip, the second for lack of an entry.
        var sounds = new BingoMachineSoundManager(Table());
        Assert.Equal(clip, sounds.getClipByKey(key)?.Name);
        Assert.Equal(clip, sounds.GetSoundByKey(key)?.Name);
    }

    [Fact]
    public void An_entry_without_a_clip_is_still_found_and_an_empty_key_finds_none()
    {
        var table = Table();
        var sounds = new BingoMachineSoundManager(table);
        var silent = sounds.GetValuesByKey("silent");
        Assert.NotNull(silent);
        Assert.True(silent!.m_Loop);
        Assert.Null(table.GetObjectByKey(""));
        // A manager built on no table answers null instead of throwing.
        Assert.Null(new BingoMachineSoundManager(null).getClipByKey("win"));
    }

    [Fact]
    public void A_family_table_holds_the_stock_keys_and_makes_a_clip_only_when_read()
    {
        var table = BingoMachineSounds.ForFamily(MachineFamilies.Rure);
        var stock = MachineSoundTable.ForFamily(MachineFamilies.Rure);
        Assert.Equal(stock.Entries.Select(e => e.m_Key), table.m_KeyValueList.Select(e => e.m_Key));
        var bgm = table.GetObjectByKey(MachineSoundKeys.Bgm)!;
        // The family entry carries no clip of its own, yet the manager returns the very instance
        // the stock table gives for that key.
        Assert.Null(bgm.m_Sound);
        Assert.True(bgm.m_Loop);
        Assert.Same(stock.GetSoundByKey(MachineSoundKeys.Bgm), new BingoMachineSoundManager(table).getClipByKey(MachineSoundKeys.Bgm));
    }

    [Fact]
    public void The_editor_tools_sort_drop_empty_entries_and_write_the_table()
    {
        var table = Table();
        table.SortAudioKeys((a, b) => string.CompareOrdinal(a.m_Key, b.m_Key));
        // Ordinal order compares character codes, so "Win" (W is 87) comes before "silent" (s is
        // 115) and "win" (w is 119).
        Assert.Equal(["Win", "silent", "win", "win"], table.m_KeyValueList.Select(e => e.m_Key));
        table.DeleteEmptySetting();
        Assert.Equal(["Win", "win", "win"], table.m_KeyValueList.Select(e => e.m_Key));

        using var folder = new TempFolder();
        var path = table.OutPutDataTable(folder.Path);
        Assert.Equal(Path.Combine(folder.Path, "GameMain", "DataTables", "TestSounds.txt"), path);
        var lines = File.ReadAllText(path).Split('\n');
        // The header takes up the first three lines; the rows after it are numbered from 1 and
        // separated by tabs.
        Assert.Equal(BingoMachineSounds.DefaultDataStart.Split('\n'), lines[..3]);
        Assert.Equal(["1\tWin\tother", "2\twin\tbeep", "3\twin\tother"], lines[3..]);

        // The table's name becomes the file name, so a name that climbs out of the folder has to
        // be refused.
        table.name = "../escape";
        Assert.Throws<InvalidOperationException>(() => table.OutPutDataTable(folder.Path));
    }
}
