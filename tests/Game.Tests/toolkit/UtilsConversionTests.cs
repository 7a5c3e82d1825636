/*
 * Checks the general-purpose helpers of Utils together with the list, string and asset-path
 * helpers beside it, one small group per test. Each test calls the helper directly with literal
 * input and compares the result, so none depends on another having run. Where a helper reports
 * through the log, EngineLog.Capture is opened before the call and disposed at the end of the
 * test. The random helpers are pinned by properties that hold for whatever is drawn, or by
 * repeating the call often enough.
 */
using Trovala.Engine.Core;
using Trovala.Toolkit.Effects;
using Trovala.Toolkit.Utilities;

namespace Trovala.Tests.Toolkit;

public class UtilsConversionTests
{
    /// <summary>
    /// The parameter is object, so each literal arrives boxed with its own type: double, int, long
    /// or float. Truncation is toward zero, so -2.9 gives -2 and not -3, and 9,000,000,000 shows
    /// that the value does not pass through a 32-bit integer.
    /// </summary>
    [Theory]
    [InlineData(2.5, 2L)]
    [InlineData(-2.9, -2L)]
    [InlineData(7, 7L)]
    [InlineData(9_000_000_000L, 9_000_000_000L)]
    [InlineData(3.9f, 3L)]
    public void ParseLong_truncates_floating_values_and_keeps_integers(object value, long expected)
    {
        Assert.Equal(expected, Utils.ParseLong(value));
    }

    /// <summary>
    /// A numeric string is not parsed: "12" counts as unsupported input, gives 0 and leaves one
    /// error entry. For null the entry ends right after the prefix.
    /// </summary>
    [Theory]
    [InlineData("12", "ERROR data: 12")]
    [InlineData(null, "ERROR data: ")]
    public void ParseLong_logs_anything_else_and_reads_zero(object? value, string logged)
    {
        using var log = EngineLog.Capture();
        Assert.Equal(0, Utils.ParseLong(value));
        Assert.Equal([logged], log.At(LogLevel.Error));
    }

    [Fact]
    public void Rounding_helpers()
    {
        // 2.45f is stored slightly above 2.45, so it rounds up to 2.5. The next two inputs, 2.5
        // and 0.125, are exact ties and go to the even digit, giving 2 and 0.12.
        Assert.Equal(2.5f, Utils.Round(2.45f, 1), 3);
        Assert.Equal(2f, Utils.Round(2.5f, 0));
        Assert.Equal(0.12f, Utils.Round(0.125f, 2), 4);
        Assert.Equal(1.23f, Utils.RoundDown(1.239f, 2), 4);
        Assert.Equal(Math.PI, Utils.ConvertToRadians(180), 12);
    }

    [Fact]
    public void Query_strings_split_at_the_first_equals_and_skip_bare_segments()
    {
        // The leading question mark is dropped, b keeps everything after its first equals sign,
        // and both the empty segment and the bare c disappear.
        var q = Utils.GetQueryString("?a=1&b=x=y&&c");
        Assert.Equal(new Dictionary<string, string> { ["a"] = "1", ["b"] = "x=y" }, q);
        Assert.Empty(Utils.GetQueryString(""));
        Assert.Empty(Utils.GetQueryString(null));
        Assert.Equal("x=y", Utils.GetQueryByName("b", "a=1&b=x=y"));
        // A missing name reads as an empty string, whereas a repeated name makes the whole parse
        // throw.
        Assert.Equal("", Utils.GetQueryByName("z", "a=1"));
        Assert.Throws<ArgumentException>(() => Utils.GetQueryString("a=1&a=2"));
    }

    [Fact]
    public void Unique_permutations_drop_repeats()
    {
        // Two equal letters among three leave 3!/2! = 3 distinct strings; four different letters
        // give 4! = 24.
        Assert.Equal(new HashSet<string> { "aab", "aba", "baa" }, Utils.StringUniquePermutation(["a", "b", "a"]));
        Assert.Equal(24, Utils.StringUniquePermutation(["a", "b", "c", "d"]).Count);
        // The text "Empty list" is expected in ParamName, so rewording it in Utils breaks this
        // assertion.
        Assert.Equal("Empty list", Assert.Throws<ArgumentNullException>(() => Utils.StringUniquePermutation([])).ParamName);
    }

    [Fact]
    public void Random_texts_and_draws()
    {
        Assert.Equal("", Utils.GetRandomString(0));
        var s = Utils.GetRandomString(64);
        Assert.Equal(64, s.Length);
        Assert.All(s, ch => Assert.Contains(ch, "abcdefghijklmnopqrstuvwxyz0123456789"));
        // The exclusions leave 3 as the only candidate below 5. Getting it in all 50 draws also
        // shows that the upper bound itself is not returned.
        for (var i = 0; i < 50; i++) Assert.Equal(3, Utils.GetUniqueRandom(0, 5, [0, 1, 2, 4]));
    }

    [Theory]
    [InlineData("abcdef", 3, "abc")]
    [InlineData("ab", 3, "ab")]
    [InlineData("", 3, "")]
    [InlineData(null, 3, null)]
    public void Truncate_cuts_only_longer_texts(string? text, int max, string? expected) =>
        Assert.Equal(expected, Utils.Truncate(text, max));

    /// <summary>
    /// Settable properties and a parameterless constructor let the helpers under test build and
    /// fill an instance; the dictionary test matches its keys to these property names.
    /// </summary>
    public sealed class Record
    {
        public int Level { get; set; }
        public string? Name { get; set; }
        public List<int> Values { get; set; } = new();
    }

    [Fact]
    public void Serialize_round_trips_and_a_bad_text_fails_with_the_fixed_prefix()
    {
        var r = new Record { Level = 3, Name = "n", Values = [1, 2] };
        var copy = Utils.Deserialize<Record>(Utils.Serialize(r));
        Assert.Equal((3, "n"), (copy.Level, copy.Name));
        Assert.Equal([1, 2], copy.Values);
        var deep = Utils.DeepCopy(r);
        // Equal contents would not tell a deep copy from a shallow one, so the check is that the
        // inner list is a different instance.
        Assert.NotSame(r.Values, deep.Values);

        // Two different failures must surface alike: text that is not Base64 at all, and
        // well-formed output of Serialize that holds a number instead of a Record.
        var e = Assert.Throws<InvalidOperationException>(() => Utils.Deserialize<Record>("not base64!"));
        Assert.StartsWith("deserialize failed: ", e.Message);
        var mismatch = Assert.Throws<InvalidOperationException>(() => Utils.Deserialize<Record>(Utils.Serialize(42)));
        Assert.StartsWith("deserialize failed: ", mismatch.Message);
    }

    [Fact]
    public void InstantiateFromDictionary_fills_properties_and_warns_for_missing_keys()
    {
        using var log = EngineLog.Capture();
        // Name is left out on purpose: the property stays null, the other two are still filled,
        // and exactly one warning names the missing key.
        var r = Utils.InstantiateFromDictionary<Record>(new Dictionary<string, object> { ["Level"] = 4, ["Values"] = new List<int>() });
        Assert.Equal(4, r.Level);
        Assert.Null(r.Name);
        Assert.Equal(["key: Name not found!"], log.At(LogLevel.Warning));
    }

    [Theory]
    [InlineData("a.png", true)]
    [InlineData("a.jpg", true)]
    [InlineData("a.jpeg", true)]
    [InlineData("a.PNG", false)]
    [InlineData("a.gif", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Image_extensions_count_letter_case(string? name, bool expected) =>
        Assert.Equal(expected, name.IsImageExtension());

    [Fact]
    public void Html_line_breaks_become_line_feeds() =>
        Assert.Equal("a\nb\nc\nd", "a<br>b<br/>c</br>d".ParseHtmlNewLineTags());

    [Fact]
    public void List_helpers()
    {
        // The cast gives null a sequence type so that the extension method can bind. The Where
        // cases cover lazy sequences, which have no stored count to read.
        Assert.True(((IEnumerable<int>?)null).IsNullOrEmpty());
        Assert.True(new List<int>().IsNullOrEmpty());
        Assert.True(Enumerable.Empty<int>().Where(x => x > 0).IsNullOrEmpty());
        Assert.False(Enumerable.Range(0, 3).Where(x => x > 1).IsNullOrEmpty());

        var list = new List<int> { 1, 2, 3 };
        list.Swap(0, 2);
        Assert.Equal([3, 2, 1], list);

        var seen = new HashSet<string>();
        // Three items have 3! = 6 orders. With an even shuffle, the chance that 200 runs miss one
        // of them is about 6 × (5/6)^200, far below one in a trillion, so the test is stable in
        // practice.
        for (var i = 0; i < 200; i++)
        {
            var l = new List<int> { 1, 2, 3 };
            l.Shuffle();
            seen.Add(string.Join("", l));
        }
        Assert.Equal(6, seen.Count);
    }

    [Fact]
    public void Asset_paths_live_under_the_game_main_folder()
    {
        // The flag picks the extension: true gives .bytes, while false gives .txt for tables and
        // configs but .xml for dictionaries.
        Assert.Equal("Assets/GameMain/DataTables/UIForm.bytes", AssetUtility.GetDataTableAsset("UIForm", true));
        Assert.Equal("Assets/GameMain/DataTables/UIForm.txt", AssetUtility.GetDataTableAsset("UIForm", false));
        Assert.Equal("Assets/GameMain/Configs/Default.txt", AssetUtility.GetConfigAsset("Default", false));
        Assert.Equal("Assets/GameMain/Localization/Portuguese/Dictionaries/Default.xml",
            AssetUtility.GetDictionaryAsset("Portuguese", "Default", false));
        Assert.Equal("Assets/GameMain/Music/lobby.ogg", AssetUtility.GetMusicAsset("lobby"));
        Assert.Equal("Assets/GameMain/Sounds/ball.ogg", AssetUtility.GetSoundAsset("ball"));
        Assert.Equal("Assets/GameMain/UI/UISounds/click.ogg", AssetUtility.GetUISoundAsset("click"));
        Assert.StartsWith("Assets/GameMain/Scenes/Machine105", AssetUtility.GetSceneAsset("Machine105"));
        Assert.Equal("effect_wait", EffectNameConstants.m_EffectWait);
    }
}
