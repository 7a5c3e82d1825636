using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;
using Trovala.Engine.Text;
using Trovala.Engine.UI;
using Trovala.Toolkit;

namespace Trovala.App.Demos;

/// <summary>
/// The toolkit at work: a text popup in front of a second one waiting in the queue, the waiting spinner on the
/// popup-effect layer, an arched caption, balance bars counting up, and the local texts behind them in Portuguese.
/// </summary>
public static class ToolkitDemo
{
    public const string CaptionName = "Caption";
    public const int HudOrder = 1100;
    public static readonly Vector2 PopupOffset = new(-200, 70);
    public static readonly Vector2 SpinnerOffset = new(420, 70);
    public static readonly Vector2 BarSize = new(260, 56);

    /// <summary>Seconds between the starts of the bars' count-ups (each counts for two).</summary>
    public const float CountCycle = 3f;

    public static void Build(World world)
    {
        var common = world.Require<SpriteLibrary>().GetAtlas(DefaultSprites.AtlasName);
        var toolkit = ToolkitScene.Install(world);
        var localization = toolkit.Localization;

        var root = Ui.CreateCanvas(world, "ToolkitDemo").Owner;
        Ui.CreateImage(root, "Background", common.Get(DefaultSprites.Background)).RectTransform.Stretch();
        // The caption and the bars sit over the popups' dim, so the picture shows them at full strength.
        var hud = Ui.CreateCanvas(world, "ToolkitDemoHud", HudOrder).Owner;
        BuildCaption(hud, localization);
        var coins = BuildBar<AssetBarCoins>(hud, world, "CoinBar", common.Get(DefaultSprites.Coin), new Vector2(24, 18));
        var chips = BuildBar<AssetBarDinero>(hud, world, "ChipBar", common.Get(DefaultSprites.Chip), new Vector2(300, 18));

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
        label.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(900, 160));
        label.Wrap = false;
        label.Owner.AddComponent<CurveText>(c => c.CurveScale = 2.2f);
        label.Owner.AddComponent<LocalTextAdapter>().Text = localization.Get("demo_caption");
    }

    /// <summary>A balance bar: the framed box, the currency's icon on its left end and the amount.</summary>
    private static T BuildBar<T>(SceneObject parent, World world, string name, Sprite icon, Vector2 topLeft) where T : AssetBarCurrency, new()
    {
        var frame = Ui.CreateImage(parent, name, ToolkitSprites.Get(world, ToolkitSprites.BarFrame), type: ImageType.Sliced);
        frame.RectTransform.PlaceTopLeft(topLeft, BarSize);
        var image = Ui.CreateImage(frame.Owner, "Icon", icon);
        image.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(50, 50));
        var value = Ui.CreateLabel(frame.Owner, "Value", "0", 30, Color.White, TextAnchor.MiddleRight, bold: true);
        value.RectTransform.Stretch(62, 4, 22, 4);
        return frame.Owner.AddComponent<T>(b =>
        {
            b.m_IconImage = image;
            b.m_ValueText = value;
        });
    }

    /// <summary>Queues the popups and shows the spinner once the scene is up.</summary>
    private sealed class DemoDirector : Component
    {
        public PopupManager? Popups;
        public AssetBarCoins? Coins;
        public AssetBarDinero? Chips;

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

        // The bars start low and count up to the day's balance, again and again.
        private void CountUp()
        {
            Coins!.SetBalanceLabel(12_500);
            Coins.AnimateBalanceLabel(48_750);
            Chips!.SetBalanceLabel(120);
            Chips.AnimateBalanceLabel(860);
        }
    }
}
