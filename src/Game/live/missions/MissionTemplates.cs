/*
 * Builds the scene objects of the mission panel and the two toasts in code and registers the
 * builders as prefabs under their asset names. Each builder receives a root object, gives it a
 * RectTransform and its item component, then creates the children and stores them in the
 * component's public fields, which is how the item logic reaches its widgets. Texts that depend on
 * a mission start empty, and no click listeners are attached here. Register has to run before
 * these assets are requested, and it registers the mission sprites as well.
 */
using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;
using Trovala.Engine.Text;
using Trovala.Engine.UI;
using Trovala.Live.Unlock;
using Trovala.Lobby.Store;
using Trovala.Toolkit.Utilities;

namespace Trovala.Live.Missions;

/// <summary>
/// Templates of the missions: the event page's mission panel with its three rows, and the two in-machine toasts,
/// which hang from the top centre of their parent with their bottom edge on it (at rest they sit just above the
/// screen and slide down into view).
/// </summary>
public static class MissionTemplates
{
    public static readonly string DailyMissionsItemAsset = AssetUtility.GetUIItemAsset("DailyMissionsItem");
    public static readonly string MissionUpdateTipsItemAsset = AssetUtility.GetUIItemAsset("MissionUpdateTipsItem");
    public static readonly string MissionCompleteTipsItemAsset = AssetUtility.GetUIItemAsset("MissionCompleteTipsItem");

    /// <summary>
    /// The number of rows built and added to the item's list. Rows start at 68 and repeat every 138
    /// + 8 = 146, so they begin at 68, 214 and 360, and the last ends at 498 within the panel's
    /// 520. A fourth would end at 644 and need a taller panel.
    /// </summary>
    public const int Rows = 3;
    public static readonly Vector2 PanelSize = new(740, 520);
    public static readonly Vector2 RowSize = new(716, 138);

    /// <summary>The scale of a row's icon holder: a 128-pixel icon at 100 % is drawn 90 wide.</summary>
    public const float IconFit = 0.7f;

    public static void Register(AssetCatalog assets)
    {
        // The methods are passed as delegates, so a panel is built when the catalog invokes its
        // builder, not here.
        MissionSprites.Register(assets);
        assets.RegisterPrefab(DailyMissionsItemAsset, BuildDailyMissionsItem);
        assets.RegisterPrefab(MissionUpdateTipsItemAsset, BuildMissionUpdateTipsItem);
        assets.RegisterPrefab(MissionCompleteTipsItemAsset, BuildMissionCompleteTipsItem);
    }

    /// <summary>A reward amount; its text leads with the currency's sprite tag, which the label draws.</summary>
    private static Label Amount(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float fontSize)
    {
        // Wrapping is off and BestFit picks a size between 12 and the given font size, so a long
        // amount shrinks on its single line instead of breaking. The label takes no raycasts,
        // which matters inside the claim button, where it lies over the area to be tapped.
        var label = Ui.CreateLabel(parent, name, "", fontSize, LiveUi.Gold, TextAnchor.MiddleLeft, bold: true);
        label.RectTransform.Place(anchor, position, size);
        label.Wrap = false;
        label.BestFit = true;
        label.MinSize = 12;
        label.MaxSize = fontSize;
        label.RaycastTarget = false;
        return label;
    }

    public static void BuildDailyMissionsItem(SceneObject root)
    {
        root.AddComponent<RectTransform>().SizeDelta = PanelSize;
        var item = root.AddComponent<ItemDailyMissions>();
        var common = LiveUi.Common(root.World);
        var bg = Ui.CreateImage(root, "Background", common.Get(DefaultSprites.Panel));
        bg.RectTransform.Stretch();
        bg.RaycastTarget = false;
        LiveUi.Text(root, "Heading", "Missões diárias", 30, LiveUi.Gold, new Vector2(0, 0), new Vector2(200, 34), new Vector2(360, 44), TextAnchor.MiddleLeft);
        var clock = LiveUi.Picture(root, "Clock", LiveSprites.Of(root.World).Get(LiveSprites.Clock), new Vector2(1, 0), new Vector2(-250, 34), new Vector2(36, 36));
        clock.Transform.LocalScale = Vector2.One;
        item.m_TitleText = LiveUi.Text(root, "Title", "", 24, LiveUi.Ink, new Vector2(1, 0), new Vector2(-120, 34), new Vector2(200, 40), TextAnchor.MiddleLeft);
        // The list order is the order on screen: index 0 is the top row.
        for (var i = 0; i < Rows; i++) item.m_ItemDailyMissionList.Add(BuildRow(root, i));
    }

    private static ItemMission BuildRow(SceneObject panel, int index)
    {
        var common = LiveUi.Common(panel.World);
        var live = LiveSprites.Of(panel.World);
        var row = Ui.CreateImage(panel, "Mission" + (index + 1), common.Get(DefaultSprites.SliderTrack), new Color(255, 255, 255, 70));
        // The pivot (0.5, 0) measures the position from the row's top edge, so the y given here is
        // where the row starts below the panel's top.
        row.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 68 + index * (RowSize.Y + 8)), RowSize, new Vector2(0.5f, 0));
        row.RaycastTarget = false;
        var m = row.Owner.AddComponent<ItemMission>();
        var o = row.Owner;

        // The icon takes its sprite's own size times the mission's scale; the holder fits that into the row.
        var holder = Ui.CreateRect(o, "IconHolder");
        // The holder sits 8 below the row's middle to leave room for the difficulty tag at the
        // top: a 128-pixel icon, drawn about 90 high, starts near 32, while the tag ends at 16 +
        // 13 = 29.
        holder.Place(new Vector2(0, 0.5f), new Vector2(66, 8), new Vector2(96, 96));
        holder.Transform.LocalScale = new Vector2(IconFit, IconFit);
        m.m_MissionIcon = LiveUi.Picture(holder.Owner, "Icon", null, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96, 96));
        m.m_MissionIcon.PreserveAspect = true;
        var tag = LiveUi.Picture(o, "DifficultyTag", common.Get(DefaultSprites.SliderTrack), new Vector2(0, 0), new Vector2(62, 16), new Vector2(110, 26), new Color(224, 71, 155, 255));
        m.m_DifficultyText = LiveUi.Text(tag.Owner, "Difficulty", "", 18, Color.White, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(104, 24));
        // Positions here are centres, so the text column lines up by its left edge: 290 - 160 for
        // the description, 300 - 170 for the pattern line and 280 - 150 for the progress bar each
        // give 130. Changing a width means moving the centre by half the change.
        m.m_MissionDescText = LiveUi.Text(o, "Desc", "", 22, Color.White, new Vector2(0, 0), new Vector2(290, 38), new Vector2(320, 60), TextAnchor.MiddleLeft);
        m.m_MissionDescText.Wrap = true;

        var pattern = Ui.CreateRect(o, "Pattern");
        pattern.Place(new Vector2(0, 0), new Vector2(300, 80), new Vector2(340, 40));
        // Keeping the parent object lets the pattern's icon and name be switched on or off
        // together.
        m.m_PatternInfo = pattern.Owner;
        m.m_PatternIcon = LiveUi.Picture(pattern.Owner, "Icon", null, new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(40, 40));
        m.m_PatternNameText = LiveUi.Text(pattern.Owner, "Name", "", 20, LiveUi.Ink, new Vector2(0, 0.5f), new Vector2(190, 0), new Vector2(280, 34), TextAnchor.MiddleLeft);

        var slider = Ui.CreateSlider(o, "Progress", common.Get(DefaultSprites.SliderTrack), common.Get(DefaultSprites.SliderFill), null, new Vector2(300, 26));
        slider.RectTransform.Place(new Vector2(0, 1), new Vector2(280, -22), new Vector2(300, 26));
        // The slider only displays progress: its handle, if there is one, is hidden, and with
        // Interactable off the player cannot drag it.
        slider.HandleRect?.Owner.SetActive(false);
        slider.Interactable = false;
        m.m_ProgressSlider = slider;
        m.m_ProgressSliderFill = slider.FillRect?.Owner.GetComponent<Image>();
        // The two numbers flank the slash: this one is right-aligned and ends at -40 + 38 = -2
        // from the middle, the target is left-aligned and starts at 40 - 38 = 2. Both therefore
        // stay next to the slash however many digits they have.
        m.m_ProgressCurrentText = LiveUi.Text(slider.Owner, "Current", "", 18, Color.White, new Vector2(0.5f, 0.5f), new Vector2(-40, 0), new Vector2(76, 24), TextAnchor.MiddleRight);
        LiveUi.Text(slider.Owner, "Slash", "/", 18, Color.White, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 24));
        m.m_ProgressTargetText = LiveUi.Text(slider.Owner, "Target", "", 18, Color.White, new Vector2(0.5f, 0.5f), new Vector2(40, 0), new Vector2(76, 24), TextAnchor.MiddleLeft);

        m.m_RewardText = Amount(o, "Reward", new Vector2(1, 0.5f), new Vector2(-250, -18), new Vector2(150, 40), 26);
        m.m_RedirectButton = LiveUi.Button(o, "RedirectButton", "green", "Jogar", new Vector2(1, 0.5f), new Vector2(-82, 0), new Vector2(140, 64), 28);
        // The claim button reaches from 230 to 10 before the row's right edge and so covers part
        // of the reward label, which ends 175 before it; for that reason it carries an amount of
        // its own. The redirect button, the check and the lock share the same spot, and this
        // builder leaves them all active.
        m.m_ClaimButton = LiveUi.Button(o, "ClaimButton", "gold", "", new Vector2(1, 0.5f), new Vector2(-120, 0), new Vector2(220, 84), 28);
        // The button's own centred label gives way to two lines, "Coletar" above and the amount
        // below. This has to come before those labels are added, so that the search can only find
        // the button's own.
        m.m_ClaimButton.Owner.GetComponentInChildren<Label>()?.Owner.SetActive(false);
        LiveUi.Text(m.m_ClaimButton.Owner, "Label", "Coletar", 26, Color.White, new Vector2(0.5f, 0.5f), new Vector2(0, -16), new Vector2(180, 34));
        m.m_ClaimRewardText = Amount(m.m_ClaimButton.Owner, "ClaimReward", new Vector2(0.5f, 0.5f), new Vector2(0, 18), new Vector2(150, 32), 22);
        m.m_DoneIconImage = LiveUi.Picture(o, "Done", live.Get(LiveSprites.Check), new Vector2(1, 0.5f), new Vector2(-82, 0), new Vector2(72, 72));
        m.m_LockImage = LiveUi.Picture(o, "Lock", live.Get(LiveSprites.Lock), new Vector2(1, 0.5f), new Vector2(-82, 0), new Vector2(64, 64));
        return m;
    }

    /// <summary>A toast's sliding panel under the item's stretched root.</summary>
    private static RectTransform ToastPanel(SceneObject root, Vector2 size)
    {
        var r = root.AddComponent<RectTransform>();
        r.Stretch();
        var panel = Ui.CreateImage(root, "Tips", LiveUi.Common(root.World).Get(DefaultSprites.Panel));
        // Anchored to the parent's top edge with the pivot at the panel's bottom, position zero
        // puts the whole panel just above the screen. The toasts start their slide down from
        // there: at y 135 the 110-high update panel covers 25 to 135, and at y 150 the 140-high
        // complete panel covers 10 to 150. A taller panel needs a larger target in its item class.
        panel.RectTransform.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 1), Vector2.Zero, size);
        return panel.RectTransform;
    }

    public static void BuildMissionUpdateTipsItem(SceneObject root)
    {
        var panel = ToastPanel(root, new Vector2(560, 110));
        var tips = root.AddComponent<ItemMissionUpdateTips>();
        tips.m_TipsObj = panel;
        var o = panel.Owner;
        LiveUi.Picture(o, "Icon", LiveSprites.Of(root.World).Get(LiveSprites.Gift), new Vector2(0, 0.5f), new Vector2(56, 0), new Vector2(76, 76));
        tips.m_DescText = LiveUi.Text(o, "Desc", "", 24, Color.White, new Vector2(0, 0.5f), new Vector2(280, -16), new Vector2(360, 44), TextAnchor.MiddleLeft);
        var style = Ui.CreateRect(o, "PatternStyle");
        // This block takes the same place as the description, so just one of them may show. It
        // starts hidden, and ShowMissionUpdateTips switches between the two by the mission's kind.
        style.Place(new Vector2(0, 0.5f), new Vector2(280, -16), new Vector2(360, 48));
        tips.m_PatternStyleObj = style.Owner;
        tips.m_PatternIconImage = LiveUi.Picture(style.Owner, "Icon", null, new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(44, 44));
        tips.m_PatternNameText = LiveUi.Text(style.Owner, "Name", "", 24, Color.White, new Vector2(0, 0.5f), new Vector2(200, 0), new Vector2(300, 40), TextAnchor.MiddleLeft);
        style.Owner.SetActive(false);
        tips.m_ProgressText = LiveUi.Text(o, "Progress", "", 28, Color.White, new Vector2(0, 0.5f), new Vector2(280, 24), new Vector2(360, 36), TextAnchor.MiddleLeft);
    }

    public static void BuildMissionCompleteTipsItem(SceneObject root)
    {
        var panel = ToastPanel(root, new Vector2(600, 140));
        var tips = root.AddComponent<ItemMissionCompleteTips>();
        tips.m_TipsObj = panel;
        var o = panel.Owner;
        LiveUi.Picture(o, "Icon", LiveSprites.Of(root.World).Get(LiveSprites.Check), new Vector2(0, 0.5f), new Vector2(60, 0), new Vector2(80, 80));
        LiveUi.Text(o, "Title", "Missão cumprida!", 30, LiveUi.Gold, new Vector2(0, 0), new Vector2(260, 36), new Vector2(300, 44), TextAnchor.MiddleLeft);
        tips.m_RewardText = Amount(o, "Reward", new Vector2(0, 1), new Vector2(190, -40), new Vector2(200, 44), 28);
        // The buttons are only stored here; the item attaches their listeners in OnShow and keeps
        // them disabled until the slide down has finished.
        tips.m_CompleteBtn = LiveUi.Button(o, "CompleteButton", "green", "Coletar", new Vector2(1, 0.5f), new Vector2(-90, 10), new Vector2(150, 66), 28);
        // Centred 4 inside the top right corner, the 44-wide button sticks out 18 beyond the
        // panel's top and right edges.
        tips.m_CloseBtn = LiveUi.Button(o, "CloseButton", "red", "X", new Vector2(1, 0), new Vector2(-4, 4), new Vector2(44, 44), 22);
    }
}
