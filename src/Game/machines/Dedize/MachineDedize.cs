using System.Numerics;
using Trovala.Audio;
using Trovala.Engine.Core;
using Trovala.Engine.Platform;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;
using Trovala.Engine.UI;
using Trovala.Lobby.Forms;
using Trovala.Machine;
using Trovala.Machine.Balls;
using Trovala.Machine.Bar;
using Trovala.Platform;
using Trovala.Rules;
using Trovala.Shell;
using Trovala.Shell.Hub;
using Trovala.Shell.Procedures;
using Trovala.Toolkit;
using Trovala.Toolkit.Utilities;

namespace Trovala.Machines.Dedize;

/// <summary>
/// The Dedize scene in red: the machine with its id-ordered cards, each with a vine and the column award's
/// banner, the batch-flying balls, the reward markers, the rising bubbles behind, and the bar.
/// </summary>
public static class MachineDedize
{
    public const string SceneName = "MachineDedize";
    public const string VineName = "Vine";
    public const string AwardName = "Column Award";

    public static void Register(AssetCatalog assets) => assets.RegisterScene(AssetUtility.GetSceneAsset(SceneName), Build);

    public static void Build(Scene scene)
    {
        var gameId = GameEntry.Procedure?.GetProcedure<ProcedureMachineLoad>()?.OpenMachineId ?? 0;
        Build(scene.World, gameId, scene);
    }

    public static Dedize Build(World world, int gameId, Scene? scene = null)
    {
        var family = MachineFamilies.Dedize;
        var catalogue = MachineCatalogue.LoadDefault();
        var rules = catalogue.Get(gameId) ?? catalogue.Machines.First(m => string.Equals(m.Key, family, StringComparison.OrdinalIgnoreCase));
        Storage.Bind(world.Prefs);
        ToolkitScene.Install(world);
        var style = MachineFamilyStyle.Of(family);
        var common = world.Require<SpriteLibrary>().GetAtlas(DefaultSprites.AtlasName);
        var canvas = Ui.CreateCanvas(world, GenericMachineScene.CanvasName, 0, scene).Owner;
        canvas.Name = MachineScenes.PlaceholderObjectName;
        Ui.CreateImage(canvas, "Background", common.Get(DefaultSprites.Background), style.Dark.WithAlpha(1f)).RectTransform.Stretch();
        BubbleManager.Build(canvas, common, style);

        var previous = BingoMachine.ProtocolFactory;
        BingoMachine.ProtocolFactory = previous ?? (m => GameServerProtocol.For(family, m.m_NumberOfBalls, m.m_GameID));
        Dedize machine;
        try
        {
            machine = MachineCardsBuilder.Build<Dedize, DedizeCardManager, AnimationBingoCard>(canvas, family, rules, GenericMachineScene.CardsCentre,
                m => m.m_GameID = gameId > 0 ? gameId : rules.GameId,
                manager =>
                {
                    manager.m_WaitHeight = GenericMachineScene.CardsCentre.Y - CardTemplates.CardSize.Y / 2 - 24;
                    manager.m_MarkerFactory = parent => Marker(parent, common, style);
                });
        }
        finally
        {
            BingoMachine.ProtocolFactory = previous;
        }
        foreach (var card in machine.CardManagerReference?.CardList.OfType<AnimationBingoCard>() ?? []) Dress(card, common, style);
        MachineBallsBuilder.Build<DedizeBingoBallsManager>(canvas, family, rules);
        MachineBallsBuilder.BuildDisplay(canvas, family, rules, GenericMachineScene.DisplayCentre);
        UserBarBuilder.Build(canvas, style);
        return machine;
    }

    // The vine over the card and the award's banner, both hidden until an award runs.
    private static void Dress(AnimationBingoCard card, SpriteAtlas common, MachineFamilyStyle style)
    {
        var vine = Ui.CreateImage(card.Owner, VineName, common.Get(DefaultSprites.Glow), Color.FromHex("#66BB6A").WithAlpha(0.55f));
        vine.RaycastTarget = false;
        vine.RectTransform.Stretch();
        vine.Owner.SetActive(false);
        var banner = Ui.CreateImage(card.Owner, AwardName, common.Get(DefaultSprites.Panel), style.Body, ImageType.Sliced);
        banner.RaycastTarget = false;
        banner.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 44));
        Ui.CreateLabel(banner.Owner, "Text", "Coluna!", 24, style.Light, bold: true).RectTransform.Stretch();
        banner.Owner.SetActive(false);
        card.m_Vine = vine.Owner;
        card.m_CardAnimation = banner.Owner;
        card.pos_y = -CardTemplates.CardSize.Y / 2 + 40;
    }

    private static SceneObject Marker(SceneObject parent, SpriteAtlas common, MachineFamilyStyle style)
    {
        var image = Ui.CreateImage(parent, "Extra Ball Reward", common.Get(DefaultSprites.Circle), style.Light);
        image.RaycastTarget = false;
        image.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(34, 34));
        Ui.CreateLabel(image.Owner, "Text", "+", 22, style.Dark, bold: true).RectTransform.Stretch();
        var landed = Ui.CreateImage(image.Owner, "Landed", common.Get(DefaultSprites.Sparkle), Color.White);
        landed.RaycastTarget = false;
        landed.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60, 60));
        landed.Owner.SetActive(false);
        image.Owner.AddComponent<ExtraBallRewardEffect>(e => e.m_LandedLook = landed.Owner);
        return image.Owner;
    }
}
