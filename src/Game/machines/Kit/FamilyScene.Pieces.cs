using Trovala.Engine.Core;
using Trovala.Lobby.Forms;
using Trovala.Machine;
using Trovala.Machine.Balls;
using Trovala.Machine.Panels;
using Trovala.Rules;
using Trovala.Audio.Music;

namespace Trovala.Machines.Kit;

// The placement step every family's scene runs once its machine, cards, balls and bar are built.
public static partial class FamilyScene
{
    public const string MusicName = "Machine Music";

    /// <summary>
    /// Places the shared pieces on a machine screen, each in its slot of the layout: the kit's own, or the family's
    /// version where <see cref="FamilyPieces"/> names one, none where it leaves one out. The drawn-ball display, when
    /// is the core's kind and its family has not dressed it, gets its idle, price and free looks.
    /// </summary>
    public static PieceContext PlacePieces(SceneObject canvas, BingoMachine machine, MachineRules rules, MachineFamilyStyle style, BingoBall? display)
    {
        var context = new PieceContext(canvas, MachinePanelsBuilder.TitleCanvas(canvas), machine, rules, style) { Display = display };
        MachinePanelsBuilder.RegisterTemplates(canvas.World, context.Atlas);
        if (display is UIBingoBallImproved { m_EmptyBall: null } improved) MachinePanelsBuilder.DressDisplay(improved, context.Atlas);
        var choices = FamilyPieces.For(style.Family);
        foreach (var piece in Enum.GetValues<MachinePiece>())
        {
            var choice = choices.Of(piece);
            var built = choice.Kind switch
            {
                PieceKind.Kit => Kit(piece, context),
                PieceKind.Own => choice.Build?.Invoke(context),
                _ => null,
            };
            if (built is not null) context.Add(piece, built);
        }
        return context;
    }

    private static Component? Kit(MachinePiece piece, PieceContext c)
    {
        var layout = c.Layout;
        switch (piece)
        {
            case MachinePiece.WinLabel: return MachinePanelsBuilder.BuildWinLabel(c.Canvas, c.Style, layout.WinLabel);
            case MachinePiece.PatternPanels: return MachinePanelsBuilder.BuildPaytables(c.Canvas, c.Atlas, c.Machine, layout);
            case MachinePiece.BallCounter: return MachinePanelsBuilder.BuildCounter(c.Canvas, c.Style, layout.Counter);
            case MachinePiece.BetStepBar: return MachinePanelsBuilder.BuildBetBar(c.Canvas, c.Atlas);
            case MachinePiece.TitleBalances: return MachinePanelsBuilder.BuildTitleBar(c.Title, c.Atlas, layout);
            case MachinePiece.Jackpot: return MachinePanelsBuilder.BuildJackpot(c.Title, c.Atlas, c.Style, layout.Jackpot);
            case MachinePiece.JackpotMask: return MachinePanelsBuilder.BuildMask(c.Title, c.Atlas, layout.Jackpot);
            case MachinePiece.JackpotWon: return MachinePanelsBuilder.BuildJackpotWon(c.Title, c.Atlas);
            case MachinePiece.Lights: return MachinePanelsBuilder.BuildLights(c.Canvas, c.Atlas, layout.LightsTop);
            case MachinePiece.ScreenEffects:
                MachinePanelsBuilder.PlaceScreenEffects(c.Canvas.World, c.Atlas, c.Machine);
                return null;
            case MachinePiece.MegaBall: return c.Display is { } display ? MachinePanelsBuilder.BuildMegaBall(display, c.Atlas, c.Style) : null;
            case MachinePiece.Music: return c.Canvas.World.CreateObject(MusicName, c.Canvas).AddComponent<GameBgmManager>();
            default: return null;
        }
    }
}
