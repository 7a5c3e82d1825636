using System.Numerics;
using Trovala.Audio;
using Trovala.Engine.Animation;
using Trovala.Engine.Core;
using Trovala.Engine.Platform;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;
using Trovala.Engine.UI;
using Trovala.Lobby.Forms;
using Trovala.Machine;
using Trovala.Machine.Balls;
using Trovala.Machine.Bar;
using Trovala.Machines.Kit;
using Trovala.Machines.Riduzuda3;
using Trovala.Platform;
using Trovala.Rules;
using Trovala.Shell;
using Trovala.Shell.Hub;
using Trovala.Shell.Procedures;
using Trovala.Toolkit;
using Trovala.Toolkit.LocalTexts;
using Trovala.Toolkit.Utilities;

namespace Trovala.Machines.ZadeVovaz;

/// <summary>
/// The ZadeVovaz machine's own screen, in place of the generic one: the <see cref="DuvuVadu"/> machine with the
/// still goddess and the role character, the <see cref="ZadeVovazManager"/> balls with their win replay, and
/// the free-extra-ball character in the ZadeVovaz look.
/// </summary>
public static class ZadeVovazScene
{
    public const string SceneName = "MachineZadeVovaz";
    public const string Family = MachineFamilies.ZadeVovaz;
    public const string GoddessText = "Deusa";
    public const string RoleText = "Sorte";
    public const string FreeBallText = "Bola extra grátis!";
    public const string BingoText = "BINGO!";

    /// <summary>Builds the screen of the machine being opened (the load procedure's) into <paramref name="scene"/>.</summary>
    public static void Build(Scene scene) =>
        Build(scene.World, GameEntry.Procedure?.GetProcedure<ProcedureMachineLoad>()?.OpenMachineId ?? 0, scene);

    public static DuvuVadu Build(World world, int gameId, Scene? scene = null, Func<BingoMachine, IMachineProtocol?>? protocol = null)
    {
        var catalogue = MachineCatalogue.LoadDefault();
        var rules = catalogue.Get(gameId) ?? catalogue.Machines.First(m => m.Key == "zadevovaz");
        Storage.Bind(world.Prefs);
        ToolkitScene.Install(world);
        var style = MachineFamilyStyle.Of(Family);
        var common = world.Require<SpriteLibrary>().GetAtlas(DefaultSprites.AtlasName);
        var canvas = Ui.CreateCanvas(world, GenericMachineScene.CanvasName, 0, scene).Owner;
        canvas.Name = SceneName;
        Ui.CreateImage(canvas, "Background", common.Get(DefaultSprites.Background), style.Dark.WithAlpha(1f)).RectTransform.Stretch();

        var theme = FamilyTheme.For(style);
        // The bingo presentation's mask: over the backdrop, under the cards.
        var grey = Ui.CreateImage(canvas, "Grey Mask", theme.Get(FamilyTheme.Cover), Color.Black.WithAlpha(0.55f), ImageType.Sliced);
        grey.RectTransform.Stretch();
        grey.RaycastTarget = false;
        grey.Owner.SetActive(false);

        var goddess = Character(canvas, "Goddess", GoddessText, "zadevovaz_goddess", new Vector2(700, 570), style.Light, ("idle", 2f, true));
        var role = Character(canvas, "Role", RoleText, "zadevovaz_role", new Vector2(1160, 560), style.Light, ("idle", 2f, true), (DuvuVadu.Bingo, 3f, false));

        var previous = BingoMachine.ProtocolFactory;
        BingoMachine.ProtocolFactory = protocol ?? previous ?? (m => GameServerProtocol.For(Family, m.m_NumberOfBalls, m.m_GameID));
        DuvuVadu machine;
        try
        {
            machine = MachineCardsBuilder.Build<DuvuVadu, CardManager, ZadevovazBingoCard>(canvas, Family, rules, GenericMachineScene.CardsCentre, m =>
            {
                m.m_GameID = gameId > 0 ? gameId : rules.GameId;
                m.m_GodNess = goddess;
                m.m_RoleAnimator = role;
            }, m => UseNearLabel(world, m));
        }
        finally
        {
            BingoMachine.ProtocolFactory = previous;
        }
        machine.m_BingoPaytable = machine.m_GamePaytablePatterns.LastOrDefault();
        foreach (var card in machine.CardManagerReference?.CardList.OfType<ZadevovazBingoCard>() ?? [])
        {
            card.m_BingoPaytable = machine.m_BingoPaytable;
            card.m_GreyMask = grey.Owner;
            (card.m_CardGreyMask, card.m_CloseBingoBtn) = FamilyScene.CardCovers(card, theme, card.StopBingoAnimation);
            var banner = Ui.CreateLabel(card.Owner, "Bingo", BingoText, 44, style.Light, bold: true);
            banner.RectTransform.Stretch(0, 120, 0, 120);
            banner.Owner.AddComponent<LocalizedText>(l => l.m_Key = "zadevovaz_bingo");
            banner.Owner.AddComponent<Animator>(a => a.Controller = CharacterAnimation.Controller(("idle", 1f, true), (ZadevovazBingoCard.BingoState, 1f, true)));
            banner.Owner.SetActive(false);
            card.m_BingoAnimator = banner.Owner.GetComponent<Animator>();
        }
        var manager = MachineBallsBuilder.Build<ZadeVovazManager>(canvas, Family, rules, BallsLayout.Fitting(rules.MaxExtraBalls));
        manager.m_PaytableWinPlayer = manager.Owner.AddComponent<VOSource>();
        var display = MachineBallsBuilder.BuildDisplay(canvas, Family, rules, GenericMachineScene.DisplayCentre);
        Riduzuda3Scene.BuildCat(canvas, display, style, FreeBallText, "zadevovaz_free_ball");
        UserBarBuilder.Build(canvas, style);
        return machine;
    }

    /// <summary>The near-win effect is the family's label, so the cell's number can show on it.</summary>
    public static void UseNearLabel(World world, CardManager manager)
    {
        var templates = CardTemplates.Register(world, Family);
        FamilyCardEffects.Register<MissOneBlink>(templates, world, MachineFamilyStyle.Of(Family).Light);
        if (manager.missingEffect is { } miss) miss.effectTemplate = templates.Asset(FamilyCardEffects.LabelName);
    }

    private static Animator Character(SceneObject canvas, string name, string text, string key, Vector2 at, Color color, params (string, float, bool)[] states)
    {
        var label = Ui.CreateLabel(canvas, name, text, 30, color, bold: true);
        label.Owner.AddComponent<LocalizedText>(l => l.m_Key = key);
        label.RectTransform.Place(Vector2.Zero, at, new Vector2(160, 60));
        var animator = label.Owner.AddComponent<Animator>(a => a.Controller = CharacterAnimation.Controller(states));
        return animator;
    }
}
