using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Platform;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;
using Trovala.Engine.UI;
using Trovala.Lobby.Forms;
using Trovala.Machine.Balls;
using Trovala.Machine.Bar;
using Trovala.Machine.Panels;
using Trovala.Platform;
using Trovala.Rules;
using Trovala.Shell;
using Trovala.Shell.Hub;
using Trovala.Shell.Procedures;
using Trovala.Toolkit;

namespace Trovala.Machine;

/// <summary>
/// The machine screen every family plays until it has its own: in the family's look, its values from the
/// machine's rules and id. The machine (with its cards) is made first, so its listeners hear every reply before
/// the bar's; then the balls with their rails, the drawn-ball display with its peek cover, the bottom bar
/// under the machine form's top strip, and the panels: jackpot, balances, win, paytables, ball counter, bet-step
/// bar and lights.
/// </summary>
public static class GenericMachineScene
{
    public const string CanvasName = "Machine Screen";
    public const string FamilyKey = "family";

    /// <summary>Below the machine form's top strip.</summary>
    public static readonly Vector2 CardsCentre = new(640, 330);

    public static readonly Vector2 DisplayCentre = new(1000, 530);

    /// <summary>Builds the screen of the machine being opened (the load procedure's) into <paramref name="scene"/>.</summary>
    public static BingoMachine Build(Scene scene, string sceneName)
    {
        var gameId = GameEntry.Procedure?.GetProcedure<ProcedureMachineLoad>()?.OpenMachineId ?? 0;
        var family = Qarn.Data.ConfigData?.GetMachinesDataById(gameId)?.GetUtfString(FamilyKey);
        if (string.IsNullOrEmpty(family)) family = sceneName.StartsWith("Machine", StringComparison.Ordinal) ? sceneName["Machine".Length..] : sceneName;
        return Build(scene.World, family, gameId, scene);
    }

    /// <summary>Builds a family's machine screen for a game id; the rules come from the shared machine catalogue.</summary>
    public static BingoMachine Build(World world, string family, int gameId, Scene? scene = null, Func<BingoMachine, IMachineProtocol?>? protocol = null)
    {
        var catalogue = MachineCatalogue.LoadDefault();
        var rules = catalogue.Get(gameId)
                    ?? catalogue.Machines.FirstOrDefault(m => string.Equals(m.Key, family, StringComparison.OrdinalIgnoreCase))
                    ?? catalogue.Machines[0];
        Storage.Bind(world.Prefs);
        ToolkitScene.Install(world);
        var style = MachineFamilyStyle.Of(family);
        var common = world.Require<SpriteLibrary>().GetAtlas(DefaultSprites.AtlasName);
        var canvas = Ui.CreateCanvas(world, CanvasName, 0, scene).Owner;
        canvas.Name = MachineScenes.PlaceholderObjectName;
        Ui.CreateImage(canvas, "Background", common.Get(DefaultSprites.Background), style.Dark.WithAlpha(1f)).RectTransform.Stretch();

        var previous = BingoMachine.ProtocolFactory;
        BingoMachine.ProtocolFactory = protocol ?? previous ?? (m => GameServerProtocol.For(family, m.m_NumberOfBalls, m.m_GameID));
        BingoMachine machine;
        try
        {
            machine = MachineCardsBuilder.Build(canvas, family, rules, CardsCentre, m => m.m_GameID = gameId > 0 ? gameId : rules.GameId);
        }
        finally
        {
            BingoMachine.ProtocolFactory = previous;
        }
        MachineBallsBuilder.Build(canvas, family, rules, BallsLayout.Fitting(rules.MaxExtraBalls));
        var display = MachineBallsBuilder.BuildDisplay<UIBingoBallImproved>(canvas, family, rules, DisplayCentre);
        UserBarBuilder.Build(canvas, style);
        MachinePanelsBuilder.Build(canvas, machine, style, rules, display);
        return machine;
    }
}
