/*
 * Maps each family name to its choices for the shared scene pieces, and For is the lookup over
 * that map. The map is filled once, when the class is first used, from one Family call per machine
 * family, and is keyed by the Family value of each PieceChoices with case ignored. A choice made
 * with Own holds the builder for the piece, while OwnWithin only names the component that already
 * covers it and says why. The builders are delegates, so filling or reading the map creates no
 * scene objects.
 */
using Trovala.Audio;
using Trovala.Machine.Jackpot;
using Trovala.Machine.Panels;
using Trovala.Machines.DavizaVuziv;
using Trovala.Machines.Dedize;
using Trovala.Machines.Dizazed;
using Trovala.Machines.Kit;
using Trovala.Machines.RariDede3;
using Trovala.Machines.Riduzuda3;
using Trovala.Machines.Rure;
using Trovala.Machines.VazadIzudi;
using Trovala.Machines.ZadeVovaz;
using static Trovala.Machine.Panels.MachinePiece;

namespace Trovala.Machines;

/// <summary>
/// What every family does with the shared pieces the kit places (<see cref="MachinePiece"/>), in one place: each
/// family names the pieces it has its own version of (the kit builds that one in the piece's slot) and the pieces
/// it leaves out, each with its reason; every piece it does not name is the kit's. The scene table test reads the
/// expected row of each family from here, so a new family in <see cref="FamilyScenes"/> must have its entry.
/// </summary>
public static class FamilyPieces
{
    /// <summary>
    /// Shared reason for the jackpot panels that families build themselves; it is a constant, so it
    /// is ready before the initializer of All uses it.
    /// </summary>
    private const string OwnJackpot = "the family's own jackpot panel, with its own grey look below the minimum bet";

    /// <summary>
    /// Each key is taken from the value itself, so a key cannot drift from the family it describes.
    /// Because case is ignored, two entries whose names differ only in case count as duplicates,
    /// and ToDictionary throws on them when the class is first used. Families that take all pieces
    /// from the kit, such as RovazoZuvuz and RavoruZadi, still have an entry, with no pairs. For a
    /// name that is not in the map, For returns a new PieceChoices without choices instead of
    /// failing, so a misspelt family name shows up as kit pieces and not as an error.
    /// </summary>
    public static IReadOnlyDictionary<string, PieceChoices> All { get; } = new[]
    {
        Family(MachineFamilies.Dedize,
            (Jackpot, PieceChoice.Own<DedizeUIJackPot>(c => MachineDedize.BuildJackpot(c.Title, c.Common, c.Style, c.Layout.Jackpot), OwnJackpot)),
            (JackpotWon, PieceChoice.OwnWithin<DedizeUIJackPot>("the panel plays its own win show: coins under a dark cover, the amount counted over 10 s")),
            (MegaBall, PieceChoice.OwnWithin<DedizeUIBingoBall>("the ball display hides the number in a mega-ball round and shows its own mega picture"))),
        Family(MachineFamilies.Rure,
            (PatternPanels, PieceChoice.Own<RureVisualPaytableSingle>(c => RureScenePieces.BuildPaytables(c.Canvas, c.Machine, c.Layout),
                "the tile panels, whose pattern runs through the group's codes"))),
        Family(MachineFamilies.VazEzev,
            (PatternPanels, PieceChoice.Own<RureVisualPaytableSingle>(c => RureScenePieces.BuildPaytables(c.Canvas, c.Machine, c.Layout),
                "the tile panels, whose pattern runs through the group's codes")),
            (Jackpot, PieceChoice.Own<VazezevJackpot>(c => RureScenePieces.VazEzevJackpot(MachinePanelsBuilder.BuildJackpot(c.Title, c.Atlas, c.Style, c.Layout.Jackpot)),
                OwnJackpot)),
            (JackpotWon, PieceChoice.OwnWithin<JackpotWinShow>("the panel opens its own show of snow and coins, the amount counted over 10 s"))),
        Family(MachineFamilies.DavizaVuziv,
            (Jackpot, PieceChoice.Own<DavizaVuzivJackpot>(c => MachineDavizaVuziv.BuildJackpot(c.Title, c.Style, c.Layout.Jackpot), OwnJackpot)),
            (JackpotWon, PieceChoice.OwnWithin<DavizaVuzivJackpot>("the panel plays its own win show: coins and sparkles under a dark cover"))),
        Family(MachineFamilies.RovazoZuvuz),
        Family(MachineFamilies.Riduzuda3,
            (PatternPanels, PieceChoice.Own<Riduzuda3VisualPaytableSingle>(Riduzuda3Scene.BuildPaytables,
                "the family's paytable display: a small card per pattern, its outline blinking in step with the others")),
            (Jackpot, PieceChoice.Own<Riduzuda3UIJackpot>(Riduzuda3Scene.BuildJackpot, OwnJackpot)),
            (JackpotWon, PieceChoice.OwnWithin<JackpotWinShow>("the panel opens its own show with snow, the amount counted over 10 s"))),
        Family(MachineFamilies.RariDede3,
            (PatternPanels, PieceChoice.Own<Trovala.Machine.Paytables.TextualPaytableManager>(
                c => MachinePanelsBuilder.BuildTextualPaytables(c.Canvas, c.Atlas, c.Style, c.Machine, c.Layout),
                "the classic text rows, each lit for the cards whose latest win is its pattern; the cards' own labels show the cell a pattern misses")),
            (Jackpot, PieceChoice.Own<RariDede3UIJackpot>(MachineRariDede3.BuildJackpot, OwnJackpot)),
            (JackpotWon, PieceChoice.OwnWithin<JackpotWinShow>("the panel opens its own show, the amount won counted up"))),
        Family(MachineFamilies.Dizazed,
            (PatternPanels, PieceChoice.Own<BottomUpGridPanel>(c => MachinePanelsBuilder.BuildPaytables(c.Canvas, c.Atlas, c.Machine, c.Layout, DizazedBingoCard.PanelPlace),
                "the kit's panels drawn as the pyramid card, so each marker sits on the cell the card misses"))),
        Family(MachineFamilies.RavoruZadi),
        Family(MachineFamilies.ZadeVovaz,
            (JackpotMask, PieceChoice.Own<DuvuVaduJackpotUnlockMask>(ZadeVovazScene.BuildJackpotMask,
                "the nine-ball mask: the lock swaps with the jackpot's value instead of fading over it"))),
        Family(MachineFamilies.VazadIzudi,
            (Jackpot, PieceChoice.Own<VazadIzudiJackpot>(VazadIzudiScene.BuildJackpot, OwnJackpot)),
            (JackpotWon, PieceChoice.OwnWithin<VazadIzudiJackpot>("the panel plays its own won show: the amount counted over 2.5 s, coins under a dark cover")),
            (Music, PieceChoice.OwnWithin<VazadIzudi.VazadIzudi>("the machine plays its own music from the machine's entry: the magic ball's while a number is chosen, "
                + "the bonus music through free spins, silence after a round without them; the shared restart after every round would cut the bonus music"))),
    }.ToDictionary(c => c.Family, StringComparer.OrdinalIgnoreCase);

    /// <summary>A family's decisions; a family without an entry gets every piece of the kit.</summary>
    public static PieceChoices For(string family) => All.GetValueOrDefault(family) ?? new PieceChoices(family);

    /// <summary>
    /// Turns the trailing pairs of an entry into a dictionary by piece. With no pairs the
    /// dictionary is empty; with the Dizazed entry it holds the single key PatternPanels. A piece
    /// may appear only once per family, because ToDictionary throws on a repeated key. The order of
    /// the pairs carries no meaning, since the pieces are looked up by key.
    /// </summary>
    private static PieceChoices Family(string family, params (MachinePiece Piece, PieceChoice Choice)[] choices) =>
        new(family, choices.ToDictionary(c => c.Piece, c => c.Choice));
}
