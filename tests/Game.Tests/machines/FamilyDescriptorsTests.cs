/*
 * Keeps the table of machine families in step with the places that must agree with it: the machine
 * catalogue, styles, scenes, pieces, sounds, protocols and the platform's records. The per-family
 * test takes its cases from the table itself, so a new family is tested without a change here. The
 * mismatch test alters a freshly parsed copy of the shipped catalogue in one place and expects
 * exactly one fault, which Verify must then throw.
 */
using System.Text.Json.Nodes;
using Trovala.Engine.Core;
using Trovala.GameServer;
using Trovala.Lobby.Forms;
using Trovala.Machines;
using Trovala.Rules;
using Trovala.Shell.Hub;
using Trovala.Toolkit.Utilities;
using Trovala.Audio.Families;
using Trovala.Audio.Library;

namespace Trovala.Tests.Machines;

public sealed class FamilyDescriptorsTests
{
    public static TheoryData<string> Families => [.. FamilyDescriptors.Names];

    [Fact]
    public void The_shipped_catalogue_agrees_with_every_family()
    {
        // Faults returns the disagreements as a list and Verify throws when there are any, so a
        // clean catalogue has to pass both.
        Assert.Empty(FamilyDescriptors.Faults(MachineCatalogue.LoadDefault()));
        FamilyDescriptors.Verify(MachineCatalogue.LoadDefault());
    }

    [Theory]
    [MemberData(nameof(Families))]
    public void A_family_is_in_every_list_the_game_reads(string family)
    {
        var d = FamilyDescriptors.Of(family);
        var catalogue = MachineCatalogue.LoadDefault();
        Assert.Contains(family, MachineFamilies.All);
        // Looked up in upper case and compared by reference: the case of the name does not matter,
        // and the style is the descriptor's own object, not an equal copy.
        Assert.Same(d.Style, MachineFamilyStyle.Of(family.ToUpperInvariant()));
        Assert.Equal(family, d.Style.Family);
        Assert.Contains(d.SceneName, Trovala.Shell.MachineScenes.Names);
        Assert.Equal(family, d.Pieces.Family);
        Assert.Equal(d.Sounds, FamilySoundKeys.Of(family));
        Assert.NotNull(MachineSoundTable.ForFamily(family));
        Assert.False(string.IsNullOrEmpty(GameSoundLibrary.MusicKeyOf(family)));
        var assets = new AssetCatalog();
        GameStartup.RegisterAssets(assets);
        // Having the scene's name in a list is not enough; its asset must also be registered by
        // the game's startup.
        Assert.True(assets.HasScene(AssetUtility.GetSceneAsset(d.SceneName)), d.SceneName);
        foreach (var id in d.GameIds)
        {
            var rules = catalogue.Get(id)!;
            Assert.Equal(BingoProtocolFactory.KindOf(rules.Protocol), d.Protocol);
            // A protocol can be made from its kind or from a family's name, and both ways must
            // lead to the same class.
            Assert.Equal(BingoProtocolFactory.Create(d.Protocol, 30, id).GetType(), BingoProtocolFactory.Create(family, 30, id).GetType());
            Assert.Same(rules, d.RulesIn(catalogue, id));
        }
        // A scene opened without a machine (a demo's, a test's) plays the family's own machine, never another's.
        Assert.Equal(d.GameIds[0], d.RulesIn(catalogue, 0).GameId);
    }

    [Fact]
    public void Every_family_has_its_own_look_and_scene()
    {
        // As many different bodies as families means that no two families share one; the scenes
        // below are counted the same way.
        Assert.Equal(FamilyDescriptors.All.Count, FamilyDescriptors.All.Select(d => d.Style.Body).Distinct().Count());
        Assert.Equal(FamilyDescriptors.All.Count, FamilyDescriptors.SceneNames.Distinct().Count());
        // Each family has at least one id, so this count holds while each has just one of its own.
        // A second machine added to a family makes it fail.
        Assert.Equal(FamilyDescriptors.All.Count, FamilyDescriptors.All.SelectMany(d => d.GameIds).Distinct().Count());
    }

    [Fact]
    public void The_platforms_machine_records_open_their_familys_scene()
    {
        var folder = Path.GetDirectoryName(MachineCatalogue.FindFile(AppContext.BaseDirectory))!;
        var records = JsonNode.Parse(File.ReadAllText(Path.Combine(folder, "config.json")))!["machines"]!.AsArray();
        // The loop below sees only records that exist, so this count is what catches a missing
        // one.
        Assert.Equal(FamilyDescriptors.All.Sum(d => d.GameIds.Count), records.Count);
        Assert.All(records, r =>
        {
            var d = FamilyDescriptors.Of((string)r!["family"]!);
            Assert.Contains((int)r["id"]!, d.GameIds);
            Assert.Equal(d.SceneName, (string)r["machine_sence"]!);
        });
    }

    /// <summary>
    /// Each case has a label, one change to the machine list and the start of the fault it should
    /// cause. The second case removes the protocol and expects 'V2' in the fault, which shows that
    /// a machine without one is read as V2.
    /// </summary>
    public static TheoryData<string, Action<JsonArray>, string> Mismatches => new()
    {
        { "a protocol other than the family's", m => Machine(m, 1)["protocol"] = "V2", "Dedize: the catalogue gives game 1 the protocol 'V2'" },
        { "no protocol for a family with its own", m => Machine(m, 41).AsObject().Remove("protocol"), "VazadIzudi: the catalogue gives game 41 the protocol 'V2'" },
        { "a family's machine missing", m => m.Remove(Machine(m, 19)), "RariDede3: game 19 is not in the machine catalogue" },
        { "a family's machine under another key", m => Machine(m, 7)["key"] = "other", "DavizaVuziv: the catalogue keeps game 7 as 'other'" },
        { "a machine no family claims", m => m.Add(JsonNode.Parse("""{"game_id": 99, "key": "newone", "rules": "generic"}""")), "game 99 ('newone')" },
    };

    [Theory]
    [MemberData(nameof(Mismatches))]
    public void A_catalogue_that_disagrees_is_an_error_naming_the_family(string why, Action<JsonArray> change, string fault)
    {
        // Parsed anew for each case, so a change never reaches the next one.
        var root = JsonNode.Parse(File.ReadAllText(MachineCatalogue.FindFile(AppContext.BaseDirectory)!))!;
        change(root["machines"]!.AsArray());
        var catalogue = MachineCatalogue.Parse(root.ToJsonString());

        var faults = FamilyDescriptors.Faults(catalogue);
        // Exactly one fault is allowed: a single change must not set off further ones. The label
        // and all faults found are put in the failure message.
        Assert.True(faults.Count == 1 && faults[0].StartsWith(fault, StringComparison.Ordinal), why + ": " + string.Join(" | ", faults));
        var error = Assert.Throws<InvalidOperationException>(() => FamilyDescriptors.Verify(catalogue));
        Assert.Contains(fault, error.Message);
    }

    [Fact]
    public void A_name_that_is_no_family_or_protocol_is_an_error_naming_it()
    {
        Assert.Contains("'NoSuchFamily'", Assert.Throws<ArgumentException>(() => FamilyDescriptors.Of("NoSuchFamily")).Message);
        Assert.Contains("'NoSuchFamily'", Assert.Throws<ArgumentException>(() => BingoProtocolFactory.Create("NoSuchFamily", 30, 1)).Message);
        Assert.Contains("'V3'", Assert.Throws<FormatException>(() => BingoProtocolFactory.KindOf("V3")).Message);
        // A bare number is refused like an unknown name, so a protocol can be given only by its
        // name.
        Assert.Throws<FormatException>(() => BingoProtocolFactory.KindOf("1"));
    }

    /// <summary>
    /// Throws when no machine has the id, so a case that names a wrong game fails at once.
    /// </summary>
    private static JsonNode Machine(JsonArray machines, int gameId) => machines.First(m => (int)m!["game_id"]! == gameId)!;
}
