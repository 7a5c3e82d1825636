using Trovala.Audio;
using Trovala.Engine.Core;
using Trovala.Engine.Sprites;
using Trovala.Engine.UI;
using Trovala.Framework.Resources;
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
using Trovala.Toolkit.LocalTexts;
using Trovala.Toolkit.Utilities;
using Trovala.Engine.Platform;
using Trovala.Engine.Rendering;
using Trovala.Engine.Text;
using Vector2 = System.Numerics.Vector2;

namespace Trovala.Machines.VazadIzudi;

/// <summary>
/// The VazadIzudi machine screen: the generic machine's layout with the family's machine, cards, balls and bar,
/// the free-spin button on the bar, the "nX" free-spin banner and the extra-ball marker.
/// </summary>
public static class VazadIzudiScene
{
    public const string SceneName = "MachineVazadIzudi";
    public const string BannerName = "Free Spin Banner";
    public const string FreeSpinButtonName = "Free Spin";
    public const string ExtraMarkerName = "Extra Ball Marker";

    /// <summary>Registers the scene under its machine's name, ahead of the generic placeholder.</summary>
    public static void Register(AssetCatalog assets) =>
        assets.RegisterScene(AssetUtility.GetSceneAsset(SceneName), scene =>
        {
            var gameId = GameEntry.Procedure?.GetProcedure<ProcedureMachineLoad>()?.OpenMachineId ?? 0;
            Build(scene.World, gameId, scene);
        });

    public static VazadIzudi Build(World world, int gameId, Scene? scene = null, Func<BingoMachine, IMachineProtocol?>? protocol = null)
    {
        const string family = MachineFamilies.VazadIzudi;
        var catalogue = MachineCatalogue.LoadDefault();
        var rules = catalogue.Get(gameId)
                    ?? catalogue.Machines.FirstOrDefault(m => string.Equals(m.Key, family, StringComparison.OrdinalIgnoreCase))
                    ?? catalogue.Machines[0];
        Storage.Bind(world.Prefs);
        ToolkitScene.Install(world);
        var style = MachineFamilyStyle.Of(family);
        var common = world.Require<SpriteLibrary>().GetAtlas(DefaultSprites.AtlasName);
        var canvas = Ui.CreateCanvas(world, GenericMachineScene.CanvasName, 0, scene).Owner;
        canvas.Name = MachineScenes.PlaceholderObjectName;
        Ui.CreateImage(canvas, "Background", common.Get(DefaultSprites.Background), style.Dark.WithAlpha(1f)).RectTransform.Stretch();

        var previous = BingoMachine.ProtocolFactory;
        BingoMachine.ProtocolFactory = protocol ?? previous ?? (m => GameServerProtocol.For(family, m.m_NumberOfBalls, m.m_GameID));
        VazadIzudi machine;
        try
        {
            machine = MachineCardsBuilder.Build<VazadIzudi, BigBonusCardManager, BigBonusCard>(canvas, family, rules, GenericMachineScene.CardsCentre,
                m =>
                {
                    m.m_GameID = gameId > 0 ? gameId : rules.GameId;
                    m.m_MagicBallACKey = MachineSoundKeys.ExtraBall;
                    m.m_ClickNumberAC = MachineSoundKeys.ButtonClick;
                });
        }
        finally
        {
            BingoMachine.ProtocolFactory = previous;
        }
        BallTemplates.Register<BigBonusBall>(world, family, rules);
        var balls = MachineBallsBuilder.Build<VazadIzudiBallManager>(canvas, family, rules, BallsLayout.Fitting(rules.MaxExtraBalls));
        MachineBallsBuilder.BuildDisplay(canvas, family, rules, GenericMachineScene.DisplayCentre);
        var bar = UserBarBuilder.Build<VazadIzudiUserBar>(canvas, style);
        AddFreeSpinButton(bar, style);
        AddBanner(canvas, balls, style);
        return machine;
    }

    private static void AddFreeSpinButton(UserBar bar, MachineFamilyStyle style)
    {
        var atlas = CardSprites.For(style);
        var b = Ui.CreateButton(bar.Owner, FreeSpinButtonName, atlas.Get(CardSprites.Button), TextLookup.Get("bar_free_spin"), new Vector2(220, 80), 28);
        b.Owner.GetComponent<RectTransform>()!.Place(Vector2.Zero, UserBarBuilder.PlaySlot, new Vector2(220, 80));
        var free = b.Owner.AddComponent<FreeSpinButton>();
        bar.PlayButtons.Add(free);
        b.Owner.SetActive(false);
    }

    // The banner over the cards: a violet band whose wave the ball manager drives, the count in the middle.
    private static void AddBanner(SceneObject canvas, VazadIzudiBallManager balls, MachineFamilyStyle style)
    {
        var banner = canvas.World.CreateObject(BannerName, canvas);
        banner.AddComponent<RectTransform>().Place(Vector2.Zero, GenericMachineScene.CardsCentre, new Vector2(720, 180));
        var group = banner.AddComponent<CanvasGroup>(g => { g.Alpha = 0; g.BlocksRaycasts = false; g.Interactable = false; });
        var band = Ui.CreateImage(banner, "Wave", null, Color.FromHex("#5B2A86E6"));
        band.RaycastTarget = false;
        band.RectTransform.Stretch();
        var times = Ui.CreateRect(banner, "Times");
        times.Stretch();
        var count = Ui.CreateLabel(times.Owner, "Count", "0X", 96, Color.FromHex("#FFE082"), TextAnchor.MiddleCenter, bold: true);
        count.RectTransform.Stretch();
        var marker = Ui.CreateLabel(canvas, ExtraMarkerName, TextLookup.Get("bar_extra_ball"), 28, style.Light, TextAnchor.MiddleCenter, bold: true);
        marker.RectTransform.Place(Vector2.Zero, GenericMachineScene.DisplayCentre + new Vector2(170, 0), new Vector2(200, 40));
        marker.Owner.SetActive(false);
        balls.m_FreeSpinCanvas = group;
        balls.m_FreeSpinTimes = count;
        balls.m_TimesRoot = times.Transform;
        balls.m_ExtraBall = marker.Owner;
    }
}
