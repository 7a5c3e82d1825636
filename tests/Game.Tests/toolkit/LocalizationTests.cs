/*
 * Checks localization from the table to the screen: loading a language, looking keys up, and the
 * labels, formats and language buttons that use the result, along with a JSON helper. Small tables
 * come from Table, while two tests read the shipped one and so depend on its content. Components
 * do their work when frames run, so the tests set them up, call _t.Frames() and then look at
 * labels or buttons.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Trovala.Engine.Core;
using Trovala.Engine.UI;
using Trovala.Framework.Resources;
using Trovala.Toolkit.LocalTexts;
using Trovala.Toolkit.Utilities;

namespace Trovala.Tests.Toolkit;

/// <summary>
/// xUnit runs the classes of one collection one after another. That matters here because
/// Localization.instance and TextLookup.Source are static, so a test running alongside could see or
/// replace them.
/// </summary>
[Collection(ProcessSingletons.Name)]
public sealed class LocalizationTests : IDisposable
{
    private readonly ToolkitWorld _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Adds the header, so callers pass only rows. Each row needs four tab-separated cells, since
    /// shorter ones are skipped on reading.
    /// </summary>
    private static BinaryAsset Table(string rows) =>
        new("Assets/GameMain/Localization/Test.txt", Encoding.UTF8.GetBytes("Key\tComment\tPortuguese\tEnglish\n" + rows));

    [Fact]
    public void The_shipped_table_reads_in_Portuguese_with_English_behind_it_and_serves_the_formats()
    {
        // Pins the culture so that the result does not depend on the machine's settings.
        using var culture = new CultureScope("pt-BR");
        var localization = Localization.Create(_t.World);
        Assert.Equal("Portuguese", localization.currentLanguage);
        Assert.Same(localization, Localization.instance);
        Assert.Same(localization, TextLookup.Source);
        Assert.Equal("Rure", Utils.FormatGameIdToName("3"));
        Assert.Equal("21º", Utils.FormatAddOrdinal(21));
        // 12500 is 12.5 thousand, written with a decimal comma and the suffix for thousands.
        Assert.Equal("12,5K", Utils.FormatLongNumber(12500));
    }

    [Fact]
    public void The_shipped_table_has_a_Portuguese_text_for_every_key_the_game_asks_for()
    {
        // These keys are spelled out, while those for weekdays and machines are built below.
        // "Monday" gives "Monday_short" and machine 3 gives "game_id_3", so a machine added to
        // config.json without a row in the table fails this test.
        var keys = new List<string>
        {
            "LongNumberKey_k", "LongNumberKey_m", "LongNumberKey_b", "Ordinal_ST", "Ordinal_ND", "Ordinal_RD", "Ordinal_TH",
            "bet_change_block", UnlockLevelTextLocalization.k_LevelKey, "rounds", "rounds_blank",
        };
        keys.AddRange(Enum.GetNames<DayOfWeek>().Select(d => d + "_short"));
        // The query over the machines is lazy, but AddRange runs it at once, before the document
        // is disposed.
        using (var config = JsonDocument.Parse(File.ReadAllText(Path.Combine(EnginePaths.FindAssetsFolder(), "backend", "config.json"))))
            keys.AddRange(config.RootElement.GetProperty("machines").EnumerateArray().Select(m => "game_id_" + m.GetProperty("id").GetInt32()));

        var table = LocalTextTable.ReadShipped();
        // The fallback is neither of the two languages checked, so an English text cannot stand in
        // for a missing Portuguese one, or the reverse.
        var portuguese = new ByteReader(table).ReadTSV("Portuguese", "Spanish");
        var english = new ByteReader(table).ReadTSV("English", "Spanish");
        Assert.All(keys, k =>
        {
            Assert.True(portuguese.TryGetValue(k, out var pt) && pt.Length > 0, "no Portuguese text for " + k);
            Assert.True(english.TryGetValue(k, out var en) && en.Length > 0, "no English text for " + k);
        });
        Assert.Contains("{0}", portuguese["rounds_blank"]);
    }

    [Fact]
    public void Keys_are_looked_up_and_a_missing_one_is_shown_as_itself_with_a_warning()
    {
        // "vazio" exists with both cells empty, so it gives an empty text and no warning. Only a
        // key absent from the table is answered with itself and a warning.
        var localization = Localization.Create(_t.World, Table("oi\tc\tOlá\tHi\nvazio\tc\t\t\n"));
        // Capturing starts after loading, so only lookups can add lines.
        using var log = EngineLog.Capture();
        Assert.Equal("Olá", localization.Get("oi"));
        Assert.Equal("", localization.Get("vazio"));
        Assert.Equal("", localization.Get(""));
        Assert.Equal("", Localization.Localize(null));
        Assert.Empty(log.Lines);
        Assert.Equal("sumiu", localization.Get("sumiu"));
        Assert.Equal(["Localization key not found: 'sumiu'"], log.At(LogLevel.Warning));
    }

    [Fact]
    public void Keys_containing_a_fragment_come_in_table_order()
    {
        // The row between the two matches shows that the others are filtered out while the order
        // is kept. No match gives an empty result but an empty fragment gives null, so callers
        // must expect both.
        Localization.Create(_t.World, Table("game_id_1\tc\tA\tA\nother\tc\tB\tB\ngame_id_12\tc\tC\tC\n"));
        Assert.Equal(["game_id_1", "game_id_12"], Localization.GetContainsKeys("game_id"));
        Assert.Empty(Localization.GetContainsKeys("nothing")!);
        Assert.Null(Localization.GetContainsKeys(""));
    }

    [Fact]
    public void A_second_localization_destroys_its_object_and_the_first_stays_the_text_source()
    {
        var first = Localization.Create(_t.World, Table("k\tc\tUm\tOne\n"));
        // The second object is already dead when Create returns, with no frame run in between.
        var second = Localization.Create(_t.World, Table("k\tc\tDois\tTwo\n"), "Other");
        Assert.False(second.Owner.IsAlive);
        Assert.Equal("Um", TextLookup.Localize("k"));
        // Destroying the owner takes a frame to show. After it the text source is null, and a
        // lookup answers with the key itself.
        first.Owner.Destroy();
        _t.Frames();
        Assert.Null(TextLookup.Source);
        Assert.Equal("k", TextLookup.Localize("k"));
    }

    [Fact]
    public void Without_any_localization_the_instance_is_made_empty_on_demand()
    {
        // Nothing was created before, so reading the property makes the object. It has no language
        // and no texts, yet counts as active from then on.
        var made = Localization.instance;
        Assert.Equal(Localization.DefaultObjectName, made.Owner.Name);
        Assert.Empty(made.Texts);
        Assert.Null(made.currentLanguage);
        Assert.True(Localization.isActive);
    }

    [Fact]
    public void The_language_setter_ignores_empty_and_unchanged_names_and_reloads_otherwise()
    {
        var localization = Localization.Create(_t.World, Table("k\tc\tOi\tHi\n"));
        localization.currentLanguage = "";
        Assert.Equal("Portuguese", localization.currentLanguage);
        localization.currentLanguage = "English";
        Assert.Equal("Hi", localization.Get("k"));
        // Without the language table the setter has nothing to load: the language stays "English",
        // but the texts already loaded are cleared.
        localization.languages = null;
        localization.currentLanguage = "Portuguese";
        Assert.Equal("English", localization.currentLanguage);
        Assert.Empty(localization.Texts);
    }

    [Fact]
    public void Label_components_write_their_texts_on_the_first_frame()
    {
        using var culture = new CultureScope("pt-BR");
        Localization.Create(_t.World, Table("premio\tc\tgrande prêmio\tgrand prize\nunlock_level\tc\tDesbloqueia no nível\tUnlocks at level\n"));
        var canvas = _t.Canvas();
        // Makes an empty label of size 30 and adds a configured LocalizedText to it. The rich flag
        // matters below: the plain label gets best fit with 30 as its maximum size, and the rich
        // one does not.
        Label Text(string name, bool rich, Action<LocalizedText> setup)
        {
            var label = Ui.CreateLabel(canvas, name, "", 30);
            label.RichText = rich;
            label.Owner.AddComponent(setup);
            return label;
        }
        var caps = Text("Caps", false, l => { l.m_Key = "premio"; l.m_IsCaps = true; l.appendText = "!"; });
        var title = Text("Title", true, l => { l.m_Key = "premio"; l.m_IsTitleCase = true; });
        var unlock = Ui.CreateLabel(canvas, "Unlock", "", 20);
        // The text is the unlock_level entry, then a colon and the level, all in capitals:
        // "DESBLOQUEIA NO NÍVEL: 12".
        unlock.Owner.AddComponent<UnlockLevelTextLocalization>().SetLevel(12);
        // All three labels are still empty here and are filled while this frame runs.
        _t.Frames();

        Assert.Equal("GRANDE PRÊMIO!", caps.Text);
        Assert.True(caps.BestFit);
        Assert.Equal(30, caps.MaxSize);
        Assert.Equal("Grande Prêmio", title.Text);
        Assert.False(title.BestFit);
        Assert.Equal("DESBLOQUEIA NO NÍVEL: 12", unlock.Text);
    }

    [Fact]
    public void A_text_adapter_without_a_label_removes_itself()
    {
        // This object has no label, so only the adapter goes and its owner stays, which is why the
        // owner can still be asked for the component below.
        var bare = _t.World.CreateObject("Bare").AddComponent<LocalTextAdapter>();
        var label = Ui.CreateLabel(_t.Canvas(), "Price", "", 24);
        var adapter = label.Owner.AddComponent<LocalTextAdapter>();
        // Set before the first frame, so the adapter must keep the text until it has found its
        // label.
        adapter.Text = "1.500";
        _t.Frames();
        Assert.False(bare.IsAlive);
        Assert.Null(bare.Owner.GetComponent<LocalTextAdapter>());
        Assert.Same(label, adapter.RichText);
        Assert.Equal("1.500", label.Text);
    }

    [Fact]
    public void The_test_overlay_shows_five_language_buttons_that_reload_the_first_scene()
    {
        var loads = 0;
        // Counting inside the scene's builder shows whether a click really loads the scene. The
        // table has no rows, because only the buttons matter here.
        _t.World.Assets.RegisterScene("Assets/GameMain/Scenes/Start.scene", s => { loads++; s.CreateObject("StartRoot"); });
        SceneUtils.SetBuildScenes(_t.World, "Start");
        var localization = Localization.Create(_t.World, Table(""));
        localization.EnableQAMode = true;
        _t.Frames();

        var buttons = new List<Button>();
        _t.World.FindObjectsOfType(buttons);
        Assert.Equal(["QA_EN", "QA_PT_BR", "QA_SP", "QA_PT_PT", "QA_FL"], buttons.Select(b => b.Owner.Name));
        // Index 2 is QA_SP in the order just asserted. The click goes to its centre, and the load
        // is counted after the next frame.
        var sp = buttons[2].RectTransform.WorldRect;
        _t.Host.Click(sp.Center.X, sp.Center.Y);
        _t.Frames();
        Assert.Equal(1, loads);

        localization.EnableQAMode = false;
        _t.Frames();
        // Emptied first, so that buttons found earlier cannot be taken for ones still there.
        buttons.Clear();
        _t.World.FindObjectsOfType(buttons);
        Assert.Empty(buttons);
    }

    [Fact]
    public void Json_text_becomes_plain_dictionaries_and_lists_and_back()
    {
        // Whole numbers come back as long and fractions as double, so unboxing "a" as int would
        // throw. Writing keeps the key order and adds no spaces, so the text returns in compact
        // form.
        var d = JsonTool.Deserialize("{\"a\": 1, \"b\": [true, \"x\", 2.5], \"c\": {\"d\": null}}")!;
        Assert.Equal(1L, d["a"]);
        Assert.Equal(new object?[] { true, "x", 2.5 }, (List<object?>)d["b"]!);
        Assert.Null(((Dictionary<string, object?>)d["c"]!)["d"]);
        Assert.Equal("{\"a\":1,\"b\":[true,\"x\",2.5],\"c\":{\"d\":null}}", JsonTool.Serialize(d));
        Assert.Equal("null", JsonTool.Serialize(null));
    }
}
