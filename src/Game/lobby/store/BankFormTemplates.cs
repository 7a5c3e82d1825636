/*
 * Builds the bank's widgets and hands them to the BankForm on the same root. Register ties both
 * asset names to Build, where the inMachine flag chooses only the frame around the content area;
 * the rows and slots inside are laid out by the same code. Build appends each widget to the form's
 * lists from left to right or top to bottom, and BankForm later fills those lists by index, so the
 * order of creation decides which offer appears where. Amounts and prices start empty because they
 * come with that data.
 */
using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;
using Trovala.Engine.Text;
using Trovala.Engine.UI;
using Trovala.Live;
using Trovala.Live.Bonus;
using Trovala.Toolkit.Utilities;

namespace Trovala.Lobby.Store;

/// <summary>
/// The bank's two layouts. In the lobby (20600) it fills the screen under the user bar: three pack rows (two
/// promotion packs, four coin packs, four chip packs) on the left and the three hourly slots on the right.
/// Inside a machine (30300) the same bank sits on a dimmed panel over the machine, a little smaller.
/// </summary>
public static class BankFormTemplates
{
    public static readonly string BankFormAsset = AssetUtility.GetUIFormAsset("BankForm");
    public static readonly string BankMachineFormAsset = AssetUtility.GetUIFormAsset("BankMachineForm");

    /// <summary>
    /// These counts cap what the bank can show: BankForm stops at the shorter of products and
    /// widgets, so a fifth coin pack is left out while CoinWidgets is 4. Raising one also needs
    /// room in its row.
    /// </summary>
    public const int PromotionWidgets = 2;
    public const int CoinWidgets = 4;
    public const int DineroWidgets = 4;
    public const int HourlySlots = 3;

    public static readonly Vector2 PackSize = new(205, 166);
    /// <summary>
    /// One promotion is as wide as two packs and the gap between them: 2 * 205 + 14 = 424. Both
    /// kinds of row therefore end at the same x, 876; change the two widths together.
    /// </summary>
    public static readonly Vector2 PromotionSize = new(424, 166);
    public static readonly Color Backdrop = Color.FromHex("#1B0F3D");

    public static void Register(AssetCatalog assets)
    {
        // Nothing is built here; the builder runs on the root that the catalogue hands it.
        assets.RegisterPrefab(BankFormAsset, r => Build(r, inMachine: false));
        assets.RegisterPrefab(BankMachineFormAsset, r => Build(r, inMachine: true));
    }

    public static void Build(SceneObject root, bool inMachine)
    {
        var form = LiveUi.FormRoot<BankForm>(root);
        var common = LiveUi.Common(root.World);
        RectTransform area;
        if (inMachine)
        {
            var panel = LiveUi.Popup(root, new Vector2(1260, 660));
            area = Ui.CreateRect(panel.Owner, "Content");
            // The insets leave 1240 by 640 of the panel. The last row of cards ends at 466 + 166 =
            // 632, so there is little height left for taller cards.
            area.Stretch(10, 10, 10, 10);
        }
        else
        {
            var back = Ui.CreateImage(root, "Backdrop", common.Get(DefaultSprites.Background), Backdrop);
            // Under the user bar, which stays in sight with the balances the bank changes.
            back.RectTransform.Stretch(0, 90, 0, 0);
            area = Ui.CreateRect(root, "Content");
            // The top inset clears the same 90 units as the backdrop, plus 2 more.
            area.Stretch(10, 92, 10, 8);
        }
        form.m_Content = area;

        LiveUi.Text(area.Owner, "Title", "Banco", 40, LiveUi.Gold, new Vector2(0, 0), new Vector2(240, 28), new Vector2(200, 50), TextAnchor.MiddleLeft);
        // No click handler is set here, since BankForm attaches Close in OnOpen and removes it in
        // OnClose.
        form.m_ReturnButton = LiveUi.Button(area.Owner, "ReturnButton", "purple", "Voltar", new Vector2(0, 0), new Vector2(62, 28), new Vector2(104, 52), 22);

        // The row titles stand 194 apart (56, 250, 444), and each row's cards start 22 below its
        // title. The promotions thus fill 78 to 244, just clear of the next title at 250.
        Row(area.Owner, "Promotions", "Ofertas", 56);
        for (var i = 0; i < PromotionWidgets; i++)
            form.m_PoList.Add(BuildPromotion(area.Owner, i, new Vector2(14 + i * (PromotionSize.X + 14), 78)));
        Row(area.Owner, "CoinPacks", "Moedas", 250);
        // The step is one card plus a gap of 14, so the four cards start at x = 14, 233, 452 and
        // 671.
        for (var i = 0; i < CoinWidgets; i++)
            form.m_CoinsList.Add(BuildPack<ItemBankCoins>(area.Owner, "Coins" + (i + 1), common.Get(DefaultSprites.Coin), new Vector2(14 + i * (PackSize.X + 14), 272)));
        Row(area.Owner, "DineroPacks", "Fichas", 444);
        for (var i = 0; i < DineroWidgets; i++)
            form.m_DineroList.Add(BuildPack<ItemBankDinero>(area.Owner, "Dinero" + (i + 1), common.Get(DefaultSprites.Chip), new Vector2(14 + i * (PackSize.X + 14), 466)));

        var hourly = Ui.CreateRect(area.Owner, "HourlyBonus");
        // Anchor and pivot are both at the top right, so the column keeps 14 from the right edge
        // whatever the width of the area, while the pack rows are measured from the left.
        hourly.Set(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-14, 62), new Vector2(BonusTemplates.HourlySlot.X, 600));
        LiveUi.Text(hourly.Owner, "Title", "Bônus por hora", 28, LiveUi.Gold, new Vector2(0.5f, 0), new Vector2(0, 12), new Vector2(320, 34));
        for (var i = 0; i < HourlySlots; i++)
        {
            var slot = BonusTemplates.BuildHourlySlot(hourly.Owner, "Slot" + (i + 1));
            // The first slot starts 36 down, below the column's title, and the others follow with
            // a gap of 10.
            slot.Owner.GetComponent<RectTransform>()!.PlaceTopLeft(new Vector2(0, 36 + i * (BonusTemplates.HourlySlot.Y + 10)), BonusTemplates.HourlySlot);
            form.m_HourlyBonusList.Add(slot);
        }
    }

    private static void Row(SceneObject parent, string name, string title, float top)
    {
        var label = LiveUi.Text(parent, name + "Title", title, 24, LiveUi.Ink, new Vector2(0, 0), new Vector2(110, top + 10), new Vector2(200, 26), TextAnchor.MiddleLeft);
        // This replaces the position and size given to LiveUi.Text above, so a title is moved by
        // changing the values here.
        label.RectTransform.Set(Vector2.Zero, Vector2.Zero, new Vector2(0, 0), new Vector2(18, top), new Vector2(240, 24));
    }

    private static ItemBankPo BuildPromotion(SceneObject parent, int index, Vector2 at)
    {
        var common = LiveUi.Common(parent.World);
        var card = Ui.CreateImage(parent, "Promotion" + (index + 1), common.Get(DefaultSprites.PanelLight), Color.FromHex("#5A2FB0"));
        card.RectTransform.PlaceTopLeft(at, PromotionSize);
        var po = card.Owner.AddComponent<ItemBankPo>();
        LiveUi.Text(card.Owner, "Badge", "OFERTA", 20, LiveUi.Gold, new Vector2(0, 0), new Vector2(70, 22), new Vector2(120, 26));
        LiveUi.Picture(card.Owner, "CoinIcon", common.Get(DefaultSprites.Coin), new Vector2(0, 0), new Vector2(44, 70), new Vector2(48, 48));
        po.m_CoinsText = LiveUi.Text(card.Owner, "Coins", "", 34, Color.White, new Vector2(0, 0), new Vector2(170, 70), new Vector2(220, 44), TextAnchor.MiddleLeft);
        LiveUi.Picture(card.Owner, "ChipIcon", common.Get(DefaultSprites.Chip), new Vector2(0, 0), new Vector2(44, 122), new Vector2(44, 44));
        po.m_DineroText = LiveUi.Text(card.Owner, "Dinero", "", 30, Color.White, new Vector2(0, 0), new Vector2(170, 122), new Vector2(220, 40), TextAnchor.MiddleLeft);
        po.m_BuyButton = LiveUi.Button(card.Owner, "BuyButton", "green", "", new Vector2(1, 0.5f), new Vector2(-82, 20), new Vector2(140, 60), 26);
        // The price is written on the buy button itself, whose own label starts empty. The lookup
        // relies on the button having a child named "Label"; without one, building the form
        // throws.
        po.m_PriceText = po.m_BuyButton.Owner.Find("Label")!.GetComponent<Label>();
        return po;
    }

    /// <summary>
    /// Serves coin and chip packs alike: the constraint to ItemBankProduct gives access to the
    /// icon, amount, price, button and overlay fields that are filled here.
    /// </summary>
    private static TPack BuildPack<TPack>(SceneObject parent, string name, Sprite icon, Vector2 at) where TPack : ItemBankProduct, new()
    {
        var common = LiveUi.Common(parent.World);
        var card = Ui.CreateImage(parent, name, common.Get(DefaultSprites.PanelLight), Color.FromHex("#3B2470"));
        card.RectTransform.PlaceTopLeft(at, PackSize);
        var pack = card.Owner.AddComponent<TPack>();
        pack.m_IconImage = LiveUi.Picture(card.Owner, "Icon", icon, new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(56, 56));
        pack.m_AmountText = LiveUi.Text(card.Owner, "Amount", "", 30, Color.White, new Vector2(0.5f, 0), new Vector2(0, 92), new Vector2(185, 38));
        pack.m_BuyButton = LiveUi.Button(card.Owner, "BuyButton", "green", "", new Vector2(0.5f, 1), new Vector2(0, -28), new Vector2(160, 48), 24);
        pack.m_PriceText = pack.m_BuyButton.Owner.Find("Label")!.GetComponent<Label>();

        var overlay = Ui.CreateImage(card.Owner, "PendingOverlay", common.Get(DefaultSprites.PanelLight), new Color(10, 4, 30, 190));
        // Stretched over the whole card, buy button included, so that a pack waiting for its
        // product is covered completely.
        overlay.RectTransform.Stretch();
        var overlayButton = overlay.Owner.AddComponent<Button>(b => b.TargetGraphic = overlay);
        LiveUi.Text(overlay.Owner, "Label", "Carregando...", 24, LiveUi.Ink, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(180, 34), bold: false);
        // Hidden at first; the pack reaches the overlay through m_PendingOverlay, which holds the
        // button and not the image.
        overlay.Owner.SetActive(false);
        pack.m_PendingOverlay = overlayButton;
        return pack;
    }
}
