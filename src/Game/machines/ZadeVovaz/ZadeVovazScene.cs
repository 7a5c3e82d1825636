using System.Numerics;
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
using Trovala.Machine.Blinks;
using Trovala.Machine.Jackpot;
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
using Trovala.Audio.Families;
using Trovala.Audio.Sources;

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
    public static void Build(Scene scene) => Build(scene.World, FamilyScene.OpeningGameId(), scene);

    public static DuvuVadu Build(World world, int gameId, Scene? scene = null, Func<BingoMachine, IMachineProtocol?>? protocol = null)
    {
        var parts = FamilyScene.Begin<DuvuVadu, CardManager, ZadevovazBingoCard, ZadeVovazManager>(world, Family, gameId, scene,
            configureCards: m => UseNearLabel(world, m), protocol: protocol);
        var (canvas, style, theme, machine) = (parts.Canvas, parts.Style, parts.Theme, parts.Machine);
        // The still goddess beside the extra-ball rail, the role character in the band's character place.
        var feature = Machine.Panels.MachineLayout.For(parts.Rules).Feature;
        machine.m_GodNess = Character(canvas, "Goddess", GoddessText, "zadevovaz_goddess", feature.Center, new Vector2(Math.Min(160, feature.Width), feature.Height),
            style.Light, ("idle", 2f, true));
        machine.m_RoleAnimator = Character(canvas, "Role", RoleText, "zadevovaz_role", FamilyScene.CharacterCentre, new Vector2(130, 60), style.Light,
            ("idle", 2f, true), (DuvuVadu.Bingo, 3f, false));
        machine.m_BingoPaytable = machine.m_GamePaytablePatterns.LastOrDefault();
        foreach (var card in parts.CardsOf<ZadevovazBingoCard>())
        {
            card.m_BingoPaytable = machine.m_BingoPaytable;
            card.m_GreyMask = parts.GreyMask;
            (card.m_CardGreyMask, card.m_CloseBingoBtn) = FamilyScene.CardCovers(card, theme, card.StopBingoAnimation);
            var banner = Ui.CreateLabel(card.Owner, "Bingo", BingoText, 44, style.Light, bold: true);
            banner.RectTransform.Stretch(0, 120, 0, 120);
            banner.Owner.AddComponent<LocalizedText>(l => l.m_Key = "zadevovaz_bingo");
            banner.Owner.AddComponent<Animator>(a => a.Controller = CharacterAnimation.Controller(("idle", 1f, true), (ZadevovazBingoCard.BingoState, 1f, true)));
            banner.Owner.SetActive(false);
            card.m_BingoAnimator = banner.Owner.GetComponent<Animator>();
        }
        var manager = parts.Balls;
        manager.m_PaytableWinPlayer = manager.Owner.GetComponent<VOSource>() ?? manager.Owner.AddComponent<VOSource>();
        Riduzuda3Scene.BuildCat(canvas, parts.Display, style, FreeBallText, "zadevovaz_free_ball");
        FamilyScene.End(parts);
        return machine;
    }

    /// <summary>
    /// The nine-ball mask over the jackpot: the lock plate in the jackpot's slot while the bet is too low, swapping
    /// with the jackpot's caption and value every few seconds; gone, the jackpot's pieces stay.
    /// </summary>
    public static DuvuVaduJackpotUnlockMask BuildJackpotMask(PieceContext c)
    {
        var plate = Machine.Panels.MachinePanelsBuilder.MaskPlate(c.Title, c.Atlas, c.Layout.Jackpot);
        var jackpot = c.Placed<Component>(Machine.Panels.MachinePiece.Jackpot)?.Owner;
        SceneObject[] swapped = jackpot is null ? [] : [.. new[] { "Caption", "Value" }.Select(n => jackpot.Find(n)).OfType<SceneObject>()];
        return plate.AddComponent<DuvuVaduJackpotUnlockMask>(m => m.m_UnLockObjs = swapped);
    }

    /// <summary>The near-win effect is the family's label, so the cell's number can show on it.</summary>
    public static void UseNearLabel(World world, CardManager manager)
    {
        var templates = CardTemplates.Register(world, Family);
        FamilyCardEffects.Register<RariDede3MissOneNumberEffect>(templates, world, MachineFamilyStyle.Of(Family).Light);
        if (manager.missingEffect is { } miss) miss.effectTemplate = templates.Asset(FamilyCardEffects.LabelName);
    }

    private static Animator Character(SceneObject canvas, string name, string text, string key, Vector2 at, Vector2 size, Color color,
        params (string, float, bool)[] states)
    {
        var label = Ui.CreateLabel(canvas, name, text, 30, color, bold: true);
        label.Owner.AddComponent<LocalizedText>(l => l.m_Key = key);
        label.RectTransform.Place(Vector2.Zero, at, size);
        var animator = label.Owner.AddComponent<Animator>(a => a.Controller = CharacterAnimation.Controller(states));
        return animator;
    }
}
