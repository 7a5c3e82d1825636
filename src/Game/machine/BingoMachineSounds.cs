using System.Text;
using Trovala.Engine.Audio;
using Trovala.Toolkit.Utilities;
using Trovala.Audio.Families;
using Trovala.Audio.Library;

namespace Trovala.Machine;

/// <summary>
/// A machine's sound table: entries by text key, compared exactly, the first entry of a key winning. A table is
/// shared data of a machine's scene; components name their sounds by key and the machine resolves them here.
/// </summary>
public class BingoMachineSounds
{
    /// <summary>One entry of the table.</summary>
    public sealed class AudioValues : IMachineSoundEntry
    {
        public string m_Key = "";
        public AudioClip? m_Sound;
        public bool m_MultiplePlaythrough;
        public int m_PlayAmount = 1;
        public bool m_Loop;

        // The entry may make its clip on first read (the synthesized stock sounds); a clip set directly wins.
        private Func<AudioClip?>? _makeClip;

        public AudioValues() { }

        public AudioValues(string key, AudioClip? sound, bool loop = false)
        {
            m_Key = key ?? "";
            m_Sound = sound;
            m_Loop = loop;
        }

        /// <summary>An entry over a stock table entry: its clip is made the first time it is read.</summary>
        public static AudioValues From(IMachineSoundEntry entry)
        {
            ArgumentNullException.ThrowIfNull(entry);
            return new AudioValues { m_Key = entry.m_Key, m_Loop = entry.m_Loop, _makeClip = () => entry.m_Sound };
        }

        /// <summary>The clip, made now when the entry was built over a stock entry.</summary>
        public AudioClip? Sound
        {
            get
            {
                if (m_Sound is null && _makeClip is not null)
                {
                    m_Sound = _makeClip();
                    _makeClip = null;
                }
                return m_Sound;
            }
        }

        string IMachineSoundEntry.m_Key => m_Key;
        AudioClip? IMachineSoundEntry.m_Sound => Sound;
        bool IMachineSoundEntry.m_Loop => m_Loop;
    }

    public const string DefaultDataStart = "#\t音乐配置表\t\t\n#\tid\t\t\n#\t音乐编号\t策划备注\t资源名称";

    public string dataStart = DefaultDataStart;
    public string assetDataRoot = "GameMain/DataTables";
    public List<AudioValues> m_KeyValueList = new();

    /// <summary>The asset's name: the exported table is named after it.</summary>
    public string name = "BingoMachineSounds";

    /// <summary>A table holding the stock sounds of a machine family, in the stock table's order.</summary>
    public static BingoMachineSounds ForFamily(string family)
    {
        var stock = MachineSoundTable.ForFamily(family);
        var table = new BingoMachineSounds { name = family + "Sounds" };
        foreach (var entry in stock.Entries) table.m_KeyValueList.Add(AudioValues.From(entry));
        // Made on a worker now rather than on the main thread the first time a round needs one (a first win
        // would otherwise synthesize its sound in the middle of the draw).
        _ = GameSoundLibrary.PrewarmAsync(ClipNames(family));
        return table;
    }

    /// <summary>The first entry with exactly this key, or none (an empty key or an unknown one).</summary>
    /// <summary>The stock clips a family's machine plays: its own per-family sounds and the shared ones.</summary>
    public static IEnumerable<string> ClipNames(string family)
    {
        foreach (var key in MachineSoundKeys.PerFamily) yield return GameSoundLibrary.FamilyClipName(family, key);
        foreach (var key in MachineSoundKeys.Shared) yield return key;
        // A family's own clips beyond the stock ones (the VazadIzudi magic music) are made ahead as well.
        foreach (var (_, stock) in FamilySoundKeys.Of(family))
            if (!MachineSoundKeys.PerFamily.Contains(stock) && !MachineSoundKeys.Shared.Contains(stock)) yield return stock;
    }

        public virtual AudioValues? GetObjectByKey(string key)
    {
        if (!string.IsNullOrEmpty(key))
            foreach (var entry in m_KeyValueList)
                if (string.Equals(entry.m_Key, key, StringComparison.Ordinal)) return entry;
        QA.Log("BingoMachineSounds: No such key " + key);
        return null;
    }

    public void SortAudioKeys(Comparison<AudioValues> comparison)
    {
        ArgumentNullException.ThrowIfNull(comparison);
        m_KeyValueList.Sort(comparison);
    }

    /// <summary>Keeps only the entries that have a clip, in order.</summary>
    public void DeleteEmptySetting() => m_KeyValueList = m_KeyValueList.Where(e => e.Sound is not null).ToList();

    /// <summary>
    /// Writes the entries as a tab-separated text table under <paramref name="applicationDataFolder"/>: the
    /// header, then per entry its number from 1, its key and its clip's name. Returns the file written.
    /// </summary>
    public string OutPutDataTable(string applicationDataFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(applicationDataFolder);
        // The file name comes from the asset's name: it must stay a plain name inside the table folder.
        if (string.IsNullOrWhiteSpace(name) || name.IndexOfAny(['/', '\\']) >= 0 || name.Contains("..", StringComparison.Ordinal)
            || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
            throw new InvalidOperationException($"'{name}' cannot name a table file.");
        var folder = Path.Combine(applicationDataFolder, assetDataRoot);
        var root = Path.GetFullPath(applicationDataFolder);
        if (!Path.GetFullPath(folder).StartsWith(root, StringComparison.Ordinal))
            throw new InvalidOperationException($"'{assetDataRoot}' leaves the data folder.");
        var text = new StringBuilder(dataStart);
        for (var i = 0; i < m_KeyValueList.Count; i++)
        {
            var entry = m_KeyValueList[i];
            text.Append('\n').Append(i + 1).Append('\t').Append(entry.m_Key).Append('\t').Append(entry.Sound?.Name ?? "");
        }
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, name + ".txt");
        File.WriteAllText(path, text.ToString(), new UTF8Encoding(false));
        return path;
    }
}
