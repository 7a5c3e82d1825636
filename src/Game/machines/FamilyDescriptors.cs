/*
 * Keeps one table of machine families and answers questions about it: lookup by name, scene
 * registration and a check against the machine catalogue. All is built once when the class is
 * first used, through the private Family and Style helpers, and Names and SceneNames are derived
 * from it. Find returns null for an unknown name, where Of throws and lists the known ones.
 * Register hands each scene's builder to the asset catalogue without running it. Verify turns the
 * list from Faults into a single exception, so a mismatch stops the caller with all the details at
 * once.
 */
using Trovala.Audio.Clips;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.GameServer;
using Trovala.Machine.Jackpot;
using Trovala.Machine.Panels;
using Trovala.Machines.Kit;
using Trovala.Lobby.Forms;
using Trovala.Machines.DavizaVuziv;
using Trovala.Machines.Dedize;
using Trovala.Machines.Dizazed;
using Trovala.Machines.RariDede3;
using Trovala.Machines.RavoruZadi;
using Trovala.Machines.Riduzuda3;
using Trovala.Machines.Riduzuda3.Panels;
using Trovala.Machines.RovazoZuvuz;
using Trovala.Machines.Rure;
using Trovala.Machines.VazadIzudi;
using Trovala.Machines.ZadeVovaz;
using Trovala.Rules;
using Trovala.Toolkit.Utilities;
using static Trovala.Audio.Families.FamilySoundKeys;
using static Trovala.Machine.Panels.MachinePiece;
using Trovala.Audio.Families;

namespace Trovala.Machines;

/// <summary>
/// The machine families, one descriptor each, in the order of the scene list. The scene registry, the lobby's
/// looks, the sound tables, the protocol factory and the kit's placement of the shared pieces read it;
/// <see cref="Verify"/> holds it against the machine catalogue when the game starts. A family's pieces are the
/// shared pieces (<see cref="MachinePiece"/>) it has its own version of (the kit builds that one in the piece's
/// slot) or leaves out, each with its reason; every piece it does not name is the kit's.
/// </summary>
public static class FamilyDescriptors
{
    /// <summary>
    /// One reason text shared by the families that build their own jackpot panel, so their entries
    /// read the same.
    /// </summary>
    private const string OwnJackpot = "the family's own jackpot panel, with its own grey look below the minimum bet";

    /// <summary>
    /// Must stay above Names and SceneNames: static initializers run in textual order, and those
    /// two would otherwise read All while it is still null. Scene and piece builders are stored as
    /// delegates, so filling the table builds no scene. Own carries a builder for the piece's slot
    /// and a reason; OwnWithin carries only a reason, because another component already does that
    /// piece's work, as DedizeUIJackPot does for JackpotWon. To add a family, give it an entry here
    /// whose game ids, key and protocol match the catalogue, or Verify fails.
    /// </summary>
    public static IReadOnlyList<FamilyDescriptor> All { get; } =
    [
        Family(MachineFamilies.Dedize, [1], MachineDedize.SceneName, s => MachineDedize.Build(s), ProtocolKind.Dedize,
            Style(MachineFamilies.Dedize, "#FF9A8F", "#E53935", "#7E1414", MachineMotif.Ball), new(48, false, 120, [0, 4, 5, 3], LeadVoice.Bell, 0), [],
            (Jackpot, PieceChoice.Own<DedizeUIJackPot>(c => MachineDedize.BuildJackpot(c.Title, c.Common, c.Style, c.Layout.Jackpot), OwnJackpot)),
            (JackpotWon, PieceChoice.OwnWithin<DedizeUIJackPot>("the panel plays its own win show: coins under a dark cover, the amount counted over 10 s")),
            (MegaBall, PieceChoice.OwnWithin<DedizeUIBingoBall>("the ball display hides the number in a mega-ball round and shows its own mega picture"))),
        Family(MachineFamilies.Rure, [3], RureMachineScene.RureScene, s => RureMachineScene.Build(s, RureMachineScene.RureScene), ProtocolKind.V2,
            Style(MachineFamilies.Rure, "#FFD68A", "#FB8C00", "#9E4A00", MachineMotif.Bell), new(50, false, 126, [0, 5, 3, 4], LeadVoice.Pluck, 1), RureKeys,
            (PatternPanels, PieceChoice.Own<RureVisualPaytableSingle>(c => RureScenePieces.BuildPaytables(c.Canvas, c.Machine, c.Layout),
                "the tile panels, whose pattern runs through the group's codes"))),
        Family(MachineFamilies.VazEzev, [5], RureMachineScene.VazEzevScene, s => RureMachineScene.Build(s, RureMachineScene.VazEzevScene), ProtocolKind.V2,
            Style(MachineFamilies.VazEzev, "#9FF5E8", "#16A394", "#0B5A52", MachineMotif.Snowflake), new(51, false, 116, [0, 3, 4, 3], LeadVoice.Key, 2), RureKeys,
            (PatternPanels, PieceChoice.Own<RureVisualPaytableSingle>(c => RureScenePieces.BuildPaytables(c.Canvas, c.Machine, c.Layout),
                "the tile panels, whose pattern runs through the group's codes")),
            (Jackpot, PieceChoice.Own<VazezevJackpot>(c => RureScenePieces.VazEzevJackpot(MachinePanelsBuilder.BuildJackpot(c.Title, c.Atlas, c.Style, c.Layout.Jackpot)),
                OwnJackpot)),
            (JackpotWon, PieceChoice.OwnWithin<JackpotWinShow>("the panel opens its own show of snow and coins, the amount counted over 10 s"))),
        Family(MachineFamilies.DavizaVuziv, [7], MachineDavizaVuziv.SceneName, s => MachineDavizaVuziv.Build(s), ProtocolKind.V2,
            Style(MachineFamilies.DavizaVuziv, "#D9B0FF", "#8E44AD", "#3F1A5C", MachineMotif.Diamond), new(52, true, 112, [0, 5, 2, 6], LeadVoice.Pluck, 3), DavizaVuzivKeys,
            (Jackpot, PieceChoice.Own<DavizaVuzivJackpot>(c => MachineDavizaVuziv.BuildJackpot(c.Title, c.Style, c.Layout.Jackpot), OwnJackpot)),
            (JackpotWon, PieceChoice.OwnWithin<DavizaVuzivJackpot>("the panel plays its own win show: coins and sparkles under a dark cover"))),
        Family(MachineFamilies.RovazoZuvuz, [9], MachineRovazoZuvuz.SceneName, s => MachineRovazoZuvuz.Build(s), ProtocolKind.V2,
            Style(MachineFamilies.RovazoZuvuz, "#FFF6B0", "#F6B91E", "#8F5F00", MachineMotif.Star), new(53, false, 132, [0, 4, 3, 4], LeadVoice.Bell, 4), []),
        Family(MachineFamilies.Riduzuda3, [12], Riduzuda3Scene.SceneName, Riduzuda3Scene.Build, ProtocolKind.V2,
            Style(MachineFamilies.Riduzuda3, "#7FD0FF", "#1E88E5", "#0B3D91", MachineMotif.Letters), new(42, false, 124, [0, 3, 5, 4], LeadVoice.Key, 1), [],
            (PatternPanels, PieceChoice.Own<Riduzuda3VisualPaytableSingle>(Riduzuda3Scene.BuildPaytables,
                "the family's paytable display: a small card per pattern, its outline blinking in step with the others")),
            (Jackpot, PieceChoice.Own<Riduzuda3UIJackpot>(Riduzuda3Scene.BuildJackpot, OwnJackpot)),
            (JackpotWon, PieceChoice.OwnWithin<JackpotWinShow>("the panel opens its own show with snow, the amount counted over 10 s"))),
        Family(MachineFamilies.RariDede3, [19], MachineRariDede3.SceneName, s => MachineRariDede3.Build(s), ProtocolKind.V1,
            Style(MachineFamilies.RariDede3, "#FFB3D9", "#E0408C", "#7A1447", MachineMotif.Heart), new(43, false, 128, [0, 4, 5, 3], LeadVoice.Pluck, 0), RariDede3Keys,
            (PatternPanels, PieceChoice.Own<Trovala.Machine.Paytables.TextualPaytableManager>(
                c => MachinePanelsBuilder.BuildTextualPaytables(c.Canvas, c.Atlas, c.Style, c.Machine, c.Layout),
                "the classic text rows, each lit for the cards whose latest win is its pattern; the cards' own labels show the cell a pattern misses")),
            (Jackpot, PieceChoice.Own<RariDede3UIJackpot>(MachineRariDede3.BuildJackpot, OwnJackpot)),
            (JackpotWon, PieceChoice.OwnWithin<JackpotWinShow>("the panel opens its own show, the amount won counted up"))),
        Family(MachineFamilies.Dizazed, [23], MachineDizazed.SceneName, s => MachineDizazed.Build(s), ProtocolKind.V2,
            Style(MachineFamilies.Dizazed, "#A8F0A0", "#3CB043", "#175E1C", MachineMotif.Pyramid), new(44, false, 118, [0, 5, 1, 4], LeadVoice.Bell, 2), DizazedKeys,
            (PatternPanels, PieceChoice.Own<BottomUpGridPanel>(c => MachinePanelsBuilder.BuildPaytables(c.Canvas, c.Atlas, c.Machine, c.Layout, DizazedBingoCard.PanelPlace),
                "the kit's panels drawn as the pyramid card, so each marker sits on the cell the card misses"))),
        Family(MachineFamilies.RavoruZadi, [27], MachineRavoruZadi.SceneName, s => MachineRavoruZadi.Build(s), ProtocolKind.V2,
            Style(MachineFamilies.RavoruZadi, "#B3F0FF", "#00A5CF", "#004F66", MachineMotif.Balls), new(45, true, 122, [0, 3, 6, 4], LeadVoice.Key, 4), RavoruZadiKeys),
        Family(MachineFamilies.ZadeVovaz, [33], ZadeVovazScene.SceneName, ZadeVovazScene.Build, ProtocolKind.V2,
            Style(MachineFamilies.ZadeVovaz, "#E6F59A", "#9CB81E", "#4A5C00", MachineMotif.Clover), new(46, false, 130, [0, 3, 4, 4], LeadVoice.Bell, 3), [],
            (JackpotMask, PieceChoice.Own<DuvuVaduJackpotUnlockMask>(ZadeVovazScene.BuildJackpotMask,
                "the nine-ball mask: the lock swaps with the jackpot's value instead of fading over it"))),
        Family(MachineFamilies.VazadIzudi, [41], VazadIzudiScene.SceneName, s => VazadIzudiScene.Build(s), ProtocolKind.VazadIzudi,
            Style(MachineFamilies.VazadIzudi, "#C5B8FF", "#5E4BD8", "#231A6B", MachineMotif.Moon), new(47, true, 114, [0, 5, 3, 6], LeadVoice.Pluck, 1), VazadIzudiKeys,
            (Jackpot, PieceChoice.Own<VazadIzudiJackpot>(VazadIzudiScene.BuildJackpot, OwnJackpot)),
            (JackpotWon, PieceChoice.OwnWithin<VazadIzudiJackpot>("the panel plays its own won show: the amount counted over 2.5 s, coins under a dark cover")),
            (Music, PieceChoice.OwnWithin<VazadIzudi.VazadIzudi>("the machine plays its own music from the machine's entry: the magic ball's while a number is chosen, "
                + "the bonus music through free spins, silence after a round without them; the shared restart after every round would cut the bonus music"))),
    ];

    /// <summary>The family names, in the table's order.</summary>
    public static IReadOnlyList<string> Names { get; } = [.. All.Select(d => d.Name)];

    /// <summary>The scene names, in the table's order.</summary>
    public static IReadOnlyList<string> SceneNames { get; } = [.. All.Select(d => d.SceneName)];

    /// <summary>The family of that name (case ignored), or none.</summary>
    public static FamilyDescriptor? Find(string? family) =>
        All.FirstOrDefault(d => string.Equals(d.Name, family, StringComparison.OrdinalIgnoreCase));

    /// <summary>The family of that name (case ignored); a name that is no family is an error that names it.</summary>
    public static FamilyDescriptor Of(string? family) =>
        Find(family) ?? throw new ArgumentException($"'{family}' is not a machine family (known: {string.Join(", ", Names)}).", nameof(family));

    /// <summary>Registers every family's scene, leaving a name already registered (a test's fixture) as it is.</summary>
    public static void Register(AssetCatalog assets)
    {
        // Goes through the table in order, so if two entries shared a scene name, the earlier
        // one's builder would be registered and the later one skipped; Faults reports such a pair.
        foreach (var family in All)
        {
            var asset = AssetUtility.GetSceneAsset(family.SceneName);
            // The check before registering makes a second call harmless to scenes that are already
            // there. BuildScene is passed on as a delegate and is not called here.
            if (!assets.HasScene(asset)) assets.RegisterScene(asset, family.BuildScene);
        }
    }

    /// <summary>
    /// What does not agree between the descriptors and the catalogue, one line per fault, each naming its family
    /// or machine: a game id the catalogue lacks or keeps under another key, a protocol other than the family's, a
    /// catalogue machine no family claims.
    /// </summary>
    public static IReadOnlyList<string> Faults(MachineCatalogue catalogue)
    {
        // Faults are gathered instead of thrown one by one, so a single run shows everything that
        // has to be corrected. The method changes neither the table nor the catalogue.
        var faults = new List<string>();
        // First direction, from the families to the catalogue: each id that a family claims must
        // exist there with the family's key and protocol.
        foreach (var family in All)
        {
            foreach (var id in family.GameIds)
            {
                // The pattern both tests for null and names the rules that the checks below need.
                if (catalogue.Get(id) is not { } rules)
                {
                    faults.Add($"{family.Name}: game {id} is not in the machine catalogue.");
                    // Without rules there is no key or protocol to compare, so a missing game
                    // gives one fault and the loop goes on to the next id.
                    continue;
                }
                // The comparison is exact in case, and CatalogueKey is the name in lower case. For
                // a family named "Demo" the catalogue must say "demo"; "Demo" there would be a
                // fault, although Find would accept either spelling.
                if (!string.Equals(rules.Key, family.CatalogueKey, StringComparison.Ordinal))
                    faults.Add($"{family.Name}: the catalogue keeps game {id} as '{rules.Key}', not '{family.CatalogueKey}'.");
                // The catalogue holds the protocol as text, so it is compared with the enum
                // member's name, case included: "V2" agrees with ProtocolKind.V2 and "v2" does
                // not. Renaming a member of ProtocolKind therefore also calls for a change in the
                // catalogue. A game with both a wrong key and a wrong protocol gives two faults.
                if (rules.Protocol != family.Protocol.ToString())
                    faults.Add($"{family.Name}: the catalogue gives game {id} the protocol '{rules.Protocol}', the family speaks '{family.Protocol}'.");
            }
        }
        // Second direction, from the catalogue to the families: this finds machines that the first
        // loop cannot see, since it only visits claimed ids. With the ids above, a catalogue
        // machine with id 2 would be reported, while 12 is found in Riduzuda3's list.
        foreach (var rules in catalogue.Machines)
            if (!All.Any(f => f.GameIds.Contains(rules.GameId)))
                faults.Add($"game {rules.GameId} ('{rules.Key}') of the machine catalogue belongs to no machine family.");
        // Scene names are the keys used for registration, so they have to be unique. Grouping
        // gives one fault per repeated name, however many families share it. Rure and VazEzev use
        // the same builder class but pass different scene constants, which keeps them apart.
        foreach (var name in SceneNames.GroupBy(n => n).Where(g => g.Count() > 1))
            faults.Add($"{name.Key}: the scene name is given to more than one family.");
        // An empty list means that the table and the catalogue agree.
        return faults;
    }

    /// <summary>Fails, naming every fault, when the descriptors and the catalogue do not agree (<see cref="Faults"/>).</summary>
    public static void Verify(MachineCatalogue catalogue)
    {
        // The faults are worked out once and used for both the test and the message, which puts
        // each of them on its own line.
        var faults = Faults(catalogue);
        if (faults.Count > 0) throw new InvalidOperationException("The machine families do not agree with the catalogue:\n" + string.Join("\n", faults));
    }

    /// <summary>
    /// Lets a table entry list its pieces as plain trailing pairs and turns them into the
    /// dictionary that PieceChoices takes. An entry without pairs, such as RovazoZuvuz, gets an
    /// empty dictionary. Naming the same piece twice makes ToDictionary throw while All is being
    /// filled, so the first use of the class fails instead of one choice silently winning. The
    /// family name goes to both the descriptor and its PieceChoices, so the two cannot differ.
    /// </summary>
    private static FamilyDescriptor Family(string name, int[] gameIds, string sceneName, Action<Scene> build, ProtocolKind protocol,
        MachineFamilyStyle style, MusicStyle music, (string Key, string Stock)[] sounds, params (MachinePiece Piece, PieceChoice Choice)[] pieces) =>
        new(name, gameIds, sceneName, build, protocol, style, music, sounds, new PieceChoices(name, pieces.ToDictionary(c => c.Piece, c => c.Choice)));

    /// <summary>
    /// Parses the three hex colours in the order light, body, dark. All three are plain strings, so
    /// the compiler does not notice when two of them are swapped.
    /// </summary>
    private static MachineFamilyStyle Style(string family, string light, string body, string dark, MachineMotif motif) =>
        new(family, Color.FromHex(light), Color.FromHex(body), Color.FromHex(dark), motif);
}
