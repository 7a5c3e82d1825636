/*
 * Builds the object trees of the daily bonus form and of an hourly slot in code, and stores the
 * parts that change at run time in the public m_ fields of the form and item components.
 * BuildDailyBonusForm makes its cards through BuildDay, and both card kinds get their prize rows
 * from Details. Each state of a card is a separate child object, so a state is shown or hidden by
 * switching that object. Labels created with an empty text wait for the components to fill them.
 */
using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;
using Trovala.Engine.Text;
using Trovala.Engine.UI;
using Trovala.Live.Unlock;
using Trovala.Toolkit.Utilities;

namespace Trovala.Live.Bonus;

/// <summary>The daily bonus form (a row of seven day cards) and the hourly slot the bank builds three of.</summary>
public static class BonusTemplates
{
    public static readonly string DailyBonusFormAsset = AssetUtility.GetUIFormAsset("DailyBonusForm");

    /// <summary>
    /// Number of cards built, and so the most days the form can show: its fill loop stops at the
    /// shorter of the card list and the day list.
    /// </summary>
    public const int Days = 7;
    public static readonly Vector2 DayCard = new(160, 250);
    public static readonly Vector2 HourlySlot = new(320, 164);

    /// <summary>
    /// Also tints the card of the hourly slot, so a change here recolours both.
    /// </summary>
    public static readonly Color DayDefault = Color.FromHex("#3B2470");
    public static readonly Color DayCurrent = Color.FromHex("#7A3FE0");
    public static readonly Color DayCollected = Color.FromHex("#241545");

    /// <summary>
    /// Registers under the shared path field, so the builder and the code that asks for the form
    /// use one and the same string.
    /// </summary>
    public static void Register(AssetCatalog assets) => assets.RegisterPrefab(DailyBonusFormAsset, BuildDailyBonusForm);

    public static void BuildDailyBonusForm(SceneObject root)
    {
        // The form component has to exist first, because the steps below fill its card list and
        // its timer and button fields.
        var form = LiveUi.FormRoot<DailyBonusForm>(root);
        var panel = LiveUi.Popup(root, new Vector2(1240, 520));
        LiveUi.Text(panel.Owner, "Title", "Bônus diário", 44, LiveUi.Gold, new Vector2(0.5f, 0), new Vector2(0, 52), new Vector2(700, 60));
        LiveUi.Text(panel.Owner, "Subtitle", "Volte todos os dias para coletar prêmios maiores!", 24, LiveUi.Ink,
            new Vector2(0.5f, 0), new Vector2(0, 100), new Vector2(900, 34), bold: false);
        var row = Ui.CreateRect(panel.Owner, "Days");
        // Width is seven cards plus six gaps: 7 * 160 + 6 * 12 = 1192, which fits the 1240 wide
        // panel with 48 to spare.
        row.Place(new Vector2(0.5f, 0), new Vector2(0, 270), new Vector2(Days * DayCard.X + (Days - 1) * 12, DayCard.Y));
        for (var i = 0; i < Days; i++)
        {
            var day = BuildDay(row.Owner, i);
            // Each card starts 172 after the one before (160 plus the gap of 12): card 0 at 0,
            // card 6 at 1032, ending at 1192, the row's full width. The gap is written here and in
            // the row's width, so both must change together.
            day.Owner.GetComponent<RectTransform>()!.PlaceTopLeft(new Vector2(i * (DayCard.X + 12), 0), DayCard);
            // The order of adding matters: the form pairs day i of the bundle with entry i of this
            // list.
            form.m_ItemDailyBonusList.Add(day);
        }
        var timer = Ui.CreateRect(panel.Owner, "Timer");
        timer.Place(new Vector2(0.5f, 1), new Vector2(0, -52), new Vector2(520, 50));
        LiveUi.Picture(timer.Owner, "Clock", LiveSprites.Of(root.World).Get(LiveSprites.Clock), new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(44, 44));
        var timerLabel = LiveUi.Text(timer.Owner, "Label", "Próximo bônus em", 24, LiveUi.Ink, new Vector2(0.5f, 0.5f), new Vector2(-30, 0), new Vector2(260, 40), bold: false);
        form.m_TimerText = LiveUi.Text(timer.Owner, "Time", "", 30, LiveUi.Gold, new Vector2(1, 0.5f), new Vector2(-80, 0), new Vector2(150, 44));
        _ = timerLabel;
        // The whole timer box is handed over, not only the time, so hiding it takes the clock and
        // the caption away too.
        form.m_TimerObj = timer.Owner;
        var back = LiveUi.CloseButton(panel.Owner);
        form.m_ReturnButton = back;
        // The same button's rectangle, kept separately because the form scales it for the pulse
        // after a collect.
        form.m_ReturnBtnImage = back.RectTransform;
    }

    /// <summary>
    /// Builds one card as layers under a single button: the default look, the current look, the
    /// gift and prizes, then the collected cover. The index is zero-based while the object name
    /// counts from one, so index 0 gives "Day1". Size is set here, position by the caller.
    /// </summary>
    private static ItemDailyBonusDay BuildDay(SceneObject parent, int index)
    {
        var common = LiveUi.Common(parent.World);
        var live = LiveSprites.Of(parent.World);
        var card = Ui.CreateImage(parent, "Day" + (index + 1), common.Get(DefaultSprites.PanelLight), DayDefault);
        card.RectTransform.SizeDelta = DayCard;
        // The button sits on the card itself, which is why the images laid over it below turn
        // their RaycastTarget off: a press then reaches the card and not a cover.
        var button = card.Owner.AddComponent<Button>(b => b.TargetGraphic = card);
        var day = card.Owner.AddComponent<ItemDailyBonusDay>();
        day.m_Button = button;

        var normal = Ui.CreateRect(card.Owner, "Default");
        normal.Stretch();
        day.m_DefaultState = normal.Owner;
        day.m_TitleText = LiveUi.Text(normal.Owner, "Title", "", 26, LiveUi.Ink, new Vector2(0.5f, 0), new Vector2(0, 28), new Vector2(140, 34));

        var current = Ui.CreateImage(card.Owner, "Current", common.Get(DefaultSprites.PanelLight), DayCurrent);
        current.RectTransform.Stretch();
        current.RaycastTarget = false;
        day.m_CurrentState = current.Owner;
        // The current look has its own title label beside the default one, so a day's title has to
        // be written to both for it to show in either state.
        day.m_CurrentTitleText = LiveUi.Text(current.Owner, "Title", "", 28, LiveUi.Gold, new Vector2(0.5f, 0), new Vector2(0, 28), new Vector2(140, 34));
        var glow = LiveUi.Picture(current.Owner, "Glow", common.Get(DefaultSprites.Glow), new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(200, 200), new Color(255, 230, 120, 110));
        day.m_CurrentStateEffects = glow.Owner;

        LiveUi.Picture(card.Owner, "Gift", live.Get(LiveSprites.Gift), new Vector2(0.5f, 0), new Vector2(0, 104), new Vector2(84, 84));
        // Parented to the card and not to a state object, so the gift and prizes stay when the
        // state changes. The order fixes the indexes in m_RewardDetails: 0 is "Coins", 1 is
        // "Dinero".
        day.m_RewardDetails.Add(Details(card.Owner, "Coins", common.Get(DefaultSprites.Coin), new Vector2(0, 172)));
        day.m_RewardDetails.Add(Details(card.Owner, "Dinero", common.Get(DefaultSprites.Chip), new Vector2(0, 210)));

        var hint = Ui.CreateRect(card.Owner, "CollectTips");
        // Anchored to the middle of the card's top edge with the pivot on the tag's own bottom
        // edge, so the tag stands above the card and overlaps it by 2.
        hint.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(0, 2), new Vector2(120, 30));
        var hintLabel = Ui.CreateLabel(hint.Owner, "Label", "Coletar!", 22, Color.White, TextAnchor.UpperCenter, bold: true);
        hintLabel.RectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 28));
        hintLabel.RaycastTarget = false;
        var ribbon = Ui.CreateImage(hint.Owner, "Ribbon", live.Get(LiveSprites.Ribbon));
        ribbon.RectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, -2), new Vector2(0, 32));
        ribbon.RaycastTarget = false;
        // The ribbon is created after the label, so it is moved to the first place among its
        // siblings to lie behind the text.
        ribbon.Owner.Transform.SetSiblingIndex(0);
        // Moved under the current look, so the tag can be seen only while that state object is
        // active.
        hint.Owner.SetParent(current.Owner);
        day.m_CollectTipsObj = hint;

        // Created last so that it covers the gift and the prizes; the partial alpha (150 of 255)
        // lets them show through.
        var collected = Ui.CreateImage(card.Owner, "Collected", common.Get(DefaultSprites.PanelLight), new Color(10, 4, 30, 150));
        collected.RectTransform.Stretch();
        collected.RaycastTarget = false;
        LiveUi.Picture(collected.Owner, "Check", live.Get(LiveSprites.Check), new Vector2(0.5f, 0.5f), new Vector2(0, -6), new Vector2(84, 84));
        day.m_CollectedState = collected.Owner;
        return day;
    }

    /// <summary>
    /// Builds one prize row, an icon with a value label, and derives its heights from the text
    /// size: the default 24 gives a box of 32, an icon of 28 and a label of 30. The width stays 150
    /// at any size. The value is empty until the component gets one.
    /// </summary>
    public static ItemRewardDetails Details(SceneObject parent, string name, Sprite icon, Vector2 at, float size = 24)
    {
        var box = Ui.CreateRect(parent, name);
        box.Place(new Vector2(0.5f, 0), at, new Vector2(150, size + 8));
        var details = box.Owner.AddComponent<ItemRewardDetails>();
        details.m_IconImage = LiveUi.Picture(box.Owner, "Icon", icon, new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(size + 4, size + 4));
        details.m_ValueText = LiveUi.Text(box.Owner, "Value", "", size, Color.White, new Vector2(0.5f, 0.5f), new Vector2(16, 0), new Vector2(110, size + 6));
        return details;
    }

    /// <summary>One hourly slot: the open part (the prize and a collect button look), the countdown, the counter and the lock.</summary>
    public static ItemHourlyBonus BuildHourlySlot(SceneObject parent, string name)
    {
        var common = LiveUi.Common(parent.World);
        var live = LiveSprites.Of(parent.World);
        var card = Ui.CreateImage(parent, name, common.Get(DefaultSprites.PanelLight), DayDefault);
        card.RectTransform.SizeDelta = HourlySlot;
        var button = card.Owner.AddComponent<Button>(b => b.TargetGraphic = card);
        var slot = card.Owner.AddComponent<ItemHourlyBonus>();
        slot.m_Button = button;
        LiveUi.Picture(card.Owner, "Clock", live.Get(LiveSprites.Clock), new Vector2(0, 0.5f), new Vector2(46, -14), new Vector2(70, 70));
        slot.m_RewardDetails.Add(Details(card.Owner, "Coins", common.Get(DefaultSprites.Coin), new Vector2(40, 40), 30));

        // Only looks like a button: it has no Button component and lets the pointer through, so
        // the press is handled by the card's own button.
        var open = Ui.CreateImage(card.Owner, "Open", common.Get(DefaultSprites.ButtonName("green")));
        open.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(40, -40), new Vector2(200, 56));
        open.RaycastTarget = false;
        LiveUi.Text(open.Owner, "Label", "Coletar", 28, Color.White, new Vector2(0.5f, 0.5f), new Vector2(0, -3), new Vector2(180, 44));
        slot.m_OpenStatus = open.Owner;

        var wait = Ui.CreateImage(card.Owner, "Wait", common.Get(DefaultSprites.ButtonName("gray")));
        // Same place and size as the open part, so the two swap without moving anything; they are
        // meant to be shown one at a time.
        wait.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(40, -40), new Vector2(200, 56));
        wait.RaycastTarget = false;
        slot.m_TimerText = LiveUi.Text(wait.Owner, "Timer", "", 28, Color.White, new Vector2(0.5f, 0.5f), new Vector2(0, -3), new Vector2(180, 44));
        slot.m_OpenWaitObj = wait.Owner;

        var times = Ui.CreateImage(card.Owner, "Times", common.Get(DefaultSprites.Circle), Color.FromHex("#E0306A"));
        times.RectTransform.Place(new Vector2(1, 0), new Vector2(-18, 18), new Vector2(40, 40));
        times.RaycastTarget = false;
        slot.m_TimesText = LiveUi.Text(times.Owner, "Count", "", 22, Color.White, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(36, 30));
        slot.m_TimesObj = times.Owner;

        // Stretched over the card and created after the other parts, so the nearly opaque cover
        // (alpha 240 of 255) hides them while the slot is locked.
        var locked = Ui.CreateImage(card.Owner, "Lock", common.Get(DefaultSprites.PanelLight), new Color(20, 10, 44, 240));
        locked.RectTransform.Stretch();
        locked.RaycastTarget = false;
        slot.m_IconImage = LiveUi.Picture(locked.Owner, "Icon", live.Get(LiveSprites.Lock), new Vector2(0, 0.5f), new Vector2(56, 0), new Vector2(76, 76));
        slot.m_NameText = LiveUi.Text(locked.Owner, "Name", "", 26, LiveUi.Gold, new Vector2(0.5f, 0), new Vector2(44, 50), new Vector2(210, 36));
        slot.m_DescText = LiveUi.Text(locked.Owner, "Desc", "", 24, Color.White, new Vector2(0.5f, 0), new Vector2(44, 110), new Vector2(210, 70));
        slot.m_LockStatus = locked.Owner;
        // A new slot starts in its open look, with the cover and the countdown hidden. They are
        // switched off only after their children are built and their fields set.
        locked.Owner.SetActive(false);
        wait.Owner.SetActive(false);
        return slot;
    }
}
