/*
 * Checks three small stores: localized texts, configuration values and a tree of data nodes. The
 * first two parse tab-separated tables in which a line starting with # is a header and the first
 * column of a data line is empty. Data nodes are addressed by dotted paths.
 */
using Trovala.Framework.Config;
using Trovala.Framework.DataNodes;
using Trovala.Framework.Events;
using Trovala.Framework.Localization;
using Trovala.Framework.Tests.Support;

namespace Trovala.Framework.Tests.Components;

public class SmallComponentTests
{
    /// <summary>
    /// Reports success without storing anything, so the test can tell whether parsing really goes
    /// through the installed helper.
    /// </summary>
    private sealed class InertHelper : ILocalizationHelper
    {
        public string SystemLanguage => "Portuguese";
        public bool ParseData(LocalizationComponent localization, string dictionaryString, object? userData) => true;
    }

    [Fact]
    public void Localization_reads_dictionaries_through_a_replaceable_helper()
    {
        using var f = new TestFramework();
        // The columns are blank, key, comment and value, so greet has an empty comment. The path
        // here lacks the Assets/ prefix that ReadData uses.
        f.WriteAsset("GameMain/Localization/Default.txt", "#\tKey\tComment\tValue\n\tgreet\t\tOlá {0}\n");
        var loc = f.Get<LocalizationComponent>();
        var done = new List<string>();
        f.Get<EventComponent>().Subscribe(LoadDictionarySuccessEventArgs.EventId, (_, e) => done.Add(((LoadDictionarySuccessEventArgs)e).DictionaryAssetName));
        loc.ReadData("Assets/GameMain/Localization/Default.txt");
        f.RunFrames(1);
        Assert.Single(done);
        Assert.Equal("Olá Ana", loc.GetString("greet", "Ana"));
        Assert.Equal("<NoKey>missing", loc.GetString("missing"));

        loc.SetLocalizationHelper(new InertHelper());
        // With no language chosen, the helper's system language applies; the assignment below
        // overrides it.
        Assert.Equal("Portuguese", loc.Language);
        loc.Language = "English";
        Assert.Equal("English", loc.Language);
        // The result is the helper's own true, and the key stays unknown because the helper stored
        // nothing.
        Assert.True(loc.ParseData("\tother\t\tx\n"));
        Assert.False(loc.HasRawString("other"));
    }

    [Fact]
    public void Config_values_are_read_by_name_with_defaults()
    {
        using var f = new TestFramework();
        var config = f.Get<ConfigComponent>();
        config.ParseData("#\tName\tComment\tValue\n\tGame.Speed\t\t1.5\n\tGame.Id\tc\t42\n\tGame.On\t\tTrue\n");
        Assert.Equal(1.5f, config.GetFloat("Game.Speed"));
        Assert.Equal(42, config.GetInt("Game.Id"));
        Assert.True(config.GetBool("Game.On"));
        Assert.Equal("x", config.GetString("Game.None", "x"));
        // Lines are counted from 1, and this one has a name but no value column.
        Assert.Equal("Config line 1 can not be parsed: it needs a name and a value.",
            Assert.Throws<FrameworkException>(() => config.ParseData("\tOnlyName\n")).Message);
    }

    [Fact]
    public void Data_nodes_hold_typed_values_by_path()
    {
        using var f = new TestFramework();
        var nodes = f.Get<DataNodeComponent>();
        nodes.SetData<VarInt32>("Player.Level", 3);
        nodes.SetData<VarString>("Player.Name", "Ana");
        Assert.Equal(3, (int)nodes.GetData<VarInt32>("Player.Level"));
        // Removing the parent takes Level and Name with it, so the path below reads as null.
        Assert.Equal(2, nodes.RemoveNode("Player"));
        Assert.Null(nodes.GetData("Player.Level"));
        // The double dot leaves an empty name in the path, which is rejected.
        Assert.Throws<FrameworkException>(() => nodes.SetData<VarInt32>("Player..Level", 1));
    }
}
