/*
 * Checks small helpers the shell relies on: object and transform extensions, URI escaping, the
 * JSON helper and constant keys. The object tests build a World over a temporary folder that
 * Dispose removes, while the others work on plain values. Most expectations are literal strings or
 * numbers, so changing a helper's output format or a constant's value shows up here.
 */
using Trovala.Engine.Core;
using Trovala.Shell;
using Trovala.Shell.GameData;
using Trovala.Shell.Hub;

namespace Trovala.Tests.Shell;

public sealed class SmallExtensionsTests : IDisposable
{
    private readonly TempFolder _folder = new();
    public void Dispose() => _folder.Dispose();

    private sealed class Marker : Component { }

    [Fact]
    public void SetLayerRecursively_reaches_inactive_descendants()
    {
        var world = new World(_folder.Path);
        var root = world.CreateObject("root");
        var child = world.CreateObject("child", root);
        // The inactive child sits between root and grandchild, so a walk that skipped inactive
        // objects would miss both.
        child.SetActive(false);
        var grandchild = world.CreateObject("grandchild", child);
        root.SetLayerRecursively(Constant.Layer.UILayerId);
        Assert.All(new[] { root, child, grandchild }, o => Assert.Equal(5, o.Layer));
    }

    [Fact]
    public void GetOrAddComponent_adds_once()
    {
        var world = new World(_folder.Path);
        var o = world.CreateObject("o");
        var first = o.GetOrAddComponent<Marker>();
        Assert.Same(first, o.GetOrAddComponent<Marker>());
        // The generic and the Type overload must find the same instance; after three calls the
        // object still holds one component. A type that is not a component is rejected with
        // ArgumentException.
        Assert.Same(first, o.GetOrAddComponent(typeof(Marker)));
        Assert.Single(o.Components);
        Assert.Throws<ArgumentException>(() => o.GetOrAddComponent(typeof(string)));
    }

    [Fact]
    public void Local_position_y_is_set_and_moved()
    {
        var world = new World(_folder.Path);
        var t = world.CreateObject("o").Transform;
        t.LocalPosition = new System.Numerics.Vector2(3, 4);
        t.SetLocalPositionY(10);
        // The move is relative: 10 - 2.5 gives 7.5, and x keeps its 3.
        t.AddLocalPositionY(-2.5f);
        Assert.Equal(new System.Numerics.Vector2(3, 7.5f), t.LocalPosition);
    }

    [Theory]
    [InlineData("a b&c=d/é", "a%20b%26c%3Dd%2F%C3%A9")]
    [InlineData("AZaz09-._~", "AZaz09-._~")]
    public void Uri_escaping_round_trips(string raw, string escaped)
    {
        Assert.Equal(escaped, WebUtility.EscapeString(raw));
        Assert.Equal(raw, WebUtility.UnescapeString(escaped));
    }

    public sealed class Sample
    {
        public int Count { get; set; }
        public double Ratio { get; set; }
        /// <summary>
        /// A field among properties: the helper has to write and read public fields too, and to
        /// place this one after both properties.
        /// </summary>
        public string? Name;
    }

    [Fact]
    public void Json_helper_keeps_member_order_and_tells_integers_from_decimals()
    {
        var json = new TreeJsonHelper();
        var text = json.ToJson(new Sample { Count = 3, Ratio = 0.5, Name = "x" });
        Assert.Equal("{\"Count\":3,\"Ratio\":0.5,\"Name\":\"x\"}", text);
        var back = json.ToObject<Sample>(text);
        Assert.Equal((3, 0.5, "x"), (back.Count, back.Ratio, back.Name));
        // 1.5 does not fit an int property, so reading fails instead of rounding or truncating.
        Assert.Throws<System.Text.Json.JsonException>(() => json.ToObject<Sample>("{\"Count\":1.5}"));
        var e = Assert.Throws<NotSupportedException>(() => json.ToObject(typeof(Sample), text));
        Assert.Equal("ToObject(Type objectType, string json)", e.Message);
    }

    [Fact]
    public void Renamed_platform_keys_and_setting_formats_read_as_the_platform_spells_them()
    {
        // The constant's name and its value differ here, so renaming the constant is harmless
        // while changing the value changes the key.
        Assert.Equal("level_limits", DataConst.level_limit);
        Assert.Equal("end_date_time", DataConst.end_time);
        Assert.Equal("TournamentRoundPending", DataConst.Tournaments);
        Assert.Equal("machine_sence", DataConst.machine_sence);
        // Filling the group template with the Music group name must give exactly the MusicMuted
        // key, so both routes reach one setting.
        Assert.Equal(Constant.Setting.MusicMuted, string.Format(Constant.Setting.SoundGroupMuted, Constant.SoundGroupName.Music));
        Assert.Equal("LocalCheckVersionForm", ProcedureConst.LocalGameStatusForm);
        Assert.Equal("machine_load_failure", AENConst.machine_load_failure);
    }
}
