using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;
using Trovala.Engine.Text;
using Trovala.Engine.UI;
using Trovala.Framework;
using Trovala.Framework.Sounds;
using Trovala.Shell.Forms;
using Trovala.Toolkit;
using Trovala.Toolkit.Effects;
using Trovala.Toolkit.LocalTexts;
using Trovala.Toolkit.Popups;
using Trovala.Toolkit.Sprites;
using Trovala.Toolkit.Widgets;
using Trovala.Audio.Library;

namespace Trovala.App.Demos;

/// <summary>
/// The toolkit at work over the game's framework and data tables: a text popup in front of a second one waiting
/// in the queue, the waiting spinner on the popup-effect layer, an arched caption, coin and chip bars counting
/// up, and coins flying to the coin bar through the coin fly form, again and again; texts from the local table.
/// </summary>
public static class ToolkitDemo
{
    public const string CaptionName = "Caption";
    public const int HudOrder = 1100;
    public static readonly Vector2 PopupOffset = new(-200, 70);
    public static readonly Vector2 SpinnerOffset = new(420, 70);
    public static readonly Vector2 BarSize = new(260, 56);

    /// <summary>The caption arches over the right half, clear of the coins' way to the bar.</summary>
    public static readonly Vector2 CaptionOffset = new(300, 170);

    /// <summary>Seconds between the starts of the bars' count-ups (each counts for two).</summary>
    public const float CountCycle = 3f;

    /// <summary>Seconds between coin flights: a new one leaves as soon as the last has closed its form.</summary>
    public const float FlyCycle = 1.7f;

    public static void Build(World world)
    {
        var common = world.Require<SpriteLibrary>().GetAtlas(DefaultSprites.AtlasName);
        var setup = new FrameworkSetup().ConfigureForms();
        setup.Configure<SoundComponent>(GameSoundGroups.AddTo);
        DemoFramework.Start(world, setup);

        var toolkit = ToolkitScene.Install(world);
        var root = Ui.CreateCanvas(world, "ToolkitDemo").Owner;
        Ui.CreateImage(root, "Background", common.Get(DefaultSprites.Background)).RectTransform.Stretch();
        // The caption and the bars sit over the popups' dim, so the picture shows them at full strength.
        var hud = Ui.CreateCanvas(world, "ToolkitDemoHud", HudOrder).Owner;
        BuildCaption(hud, toolkit.Localization);
        var coins = BuildBar<AssetBarCoins>(hud, world, "CoinBar", common.Get(DefaultSprites.Coin), FlyEffectTemplates.CoinTarget);
        var chips = BuildBar<AssetBarDinero>(hud, world, "ChipBar", common.Get(DefaultSprites.Chip), FlyEffectTemplates.ChipTarget);

        root.AddComponent<DemoDirector>(d =>
        {
            d.Popups = toolkit.Popups;
            d.Coins = coins;
            d.Chips = chips;
        });
    }

    private static void BuildCaption(SceneObject root, Localization localization)
    {
        var label = Ui.CreateLabel(root, CaptionName, "", 64, Color.FromHex("#FFD24A"), TextAnchor.MiddleCenter, bold: true);
        label.RectTransform.Place(new Vector2(0.5f, 0), CaptionOffset, new Vector2(640, 160));
        label.Wrap = false;
        label.Owner.AddComponent<CurveText>(c => c.CurveScale = 3f);
        label.Owner.AddComponent<LocalTextAdapter>().Text = localization.Get("demo_caption");
    }

    /// <summary>A balance bar: the framed box, the currency's icon (centred on <paramref name="icon"/>'s spot) and the amount.</summary>
    private static T BuildBar<T>(SceneObject parent, World world, string name, Sprite iconSprite, Vector2 icon) where T : AssetBarCurrency, new()
    {
        var frame = Ui.CreateImage(parent, name, ToolkitSprites.Get(world, ToolkitSprites.BarFrame), type: ImageType.Sliced);
        frame.RectTransform.PlaceTopLeft(icon - new Vector2(30, BarSize.Y / 2), BarSize);
        var image = Ui.CreateImage(frame.Owner, "Icon", iconSprite);
        image.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(50, 50));
        var value = Ui.CreateLabel(frame.Owner, "Value", "0", 30, Color.White, TextAnchor.MiddleRight, bold: true);
        value.RectTransform.Stretch(62, 4, 22, 4);
        return frame.Owner.AddComponent<T>(b =>
        {
            b.m_IconImage = image;
            b.m_ValueText = value;
        });
    }

    /// <summary>Waits for the data modules, adds the UI and item groups, then queues the popups and starts the cycles.</summary>
    private sealed class DemoDirector : Component
    {
        public PopupManager? Popups;
        public AssetBarCoins? Coins;
        public AssetBarDinero? Chips;

        private readonly DemoDataLoad _data = new(itemGroups: true);

        protected override void OnFirstFrame()
        {
            var texts = Localization.instance;
            var first = (TextPopup)Popups!.AddPopup(ToolkitPrefabs.TextPopupName, true, "DemoPopup", false)!;
            first.SetupBox(texts.Get("demo_popup_title"), texts.Get("demo_popup_text"), true, first.ClosePopup,
                texts.Get("demo_popup_button"), null);
            var second = (TextPopup)Popups.AddPopup(ToolkitPrefabs.TextPopupName, true, "QueuedPopup", false)!;
            second.SetupBox("", texts.Get("demo_popup_queued"), true, second.ClosePopup, "OK", null);
            // Popups and the spinner are centred by design; the demo moves them apart to show both.
            first.GetComponent<RectTransform>()!.AnchoredPosition = PopupOffset;
            second.GetComponent<RectTransform>()!.AnchoredPosition = PopupOffset;
            EffectManager.instance?.AddEffect(EffectNameConstants.m_EffectWait);
            if (EffectManager.instance?.currentEffect?.Find("Spinner")?.GetComponent<RectTransform>() is { } spinner)
                spinner.AnchoredPosition = SpinnerOffset;
            CountUp();
            Every(CountCycle, CountUp);
        }

        protected override void OnTick(float deltaTime)
        {
            if (!_data.Advance()) return;
            Fly();
            Every(FlyCycle, Fly);
        }

        // The bars start low and count up to the day's balance, again and again.
        private void CountUp()
        {
            Coins!.SetBalanceLabel(12_500);
            Coins.AnimateBalanceLabel(48_750);
            Chips!.SetBalanceLabel(120);
            Chips.AnimateBalanceLabel(860);
        }

        private static void Fly() => RewardEffectUtility.ShowCoinsEffect();
    }
}
