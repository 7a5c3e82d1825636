/*
 * Builds the object trees of the lobby's and the machine's user bars. Each public builder puts the
 * form component on the given root, adds the bar panel and its contents, and stores the created
 * widgets in the form's fields, which the form reads once it opens. The layout counts y downwards
 * from the top, and children of the bar are placed relative to the bar, not the screen. The tips
 * layer is created last in both builders. The forms skip fields that are null, so a forgotten
 * assignment shows up as a dead or missing element, not as an error.
 */
using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;
using Trovala.Engine.Text;
using Trovala.Engine.UI;
using Trovala.Lobby.Forms.Bars;
using Trovala.Toolkit.Effects;
using Trovala.Toolkit.Utilities;
using Trovala.Toolkit.Widgets;

namespace Trovala.Lobby.Forms;

/// <summary>
/// The two user bars along the top of the screen. The lobby's puts its coin and chip icons where the reward fly
/// effects land (<see cref="FlyEffectTemplates.CoinTarget"/>, <see cref="FlyEffectTemplates.ChipTarget"/>), then
/// the bank, daily-bonus and settings buttons, and the player's avatar, name and level at its right end, with the
/// tabs along the bottom of the screen; the machine's has the return, bank and settings buttons and the balances.
/// </summary>
public static class UserBarFormTemplates
{
    public static readonly string UserBarLobbyFormAsset = AssetUtility.GetUIFormAsset("UserBarLobbyForm");
    public static readonly string UserBarMachineFormAsset = AssetUtility.GetUIFormAsset("UserBarMachineForm");

    /// <summary>
    /// Pill subtracts this and BarMargin to turn screen positions into bar positions, so moving the
    /// bar leaves the lobby's currency icons on their fly targets.
    /// </summary>
    public const float BarTop = 6;
    public const float BarHeight = 80;
    public const float BarMargin = 10;
    /// <summary>
    /// The height also sets the icon's size in Pill's calculation, so a change here moves the
    /// pill's left edge too.
    /// </summary>
    public static readonly Vector2 CoinPillSize = new(240, 52);
    public static readonly Vector2 ChipPillSize = new(180, 52);

    private static Image Bar(SceneObject root)
    {
        var bar = Ui.CreateImage(root, "Bar", LobbySprites.CommonOf(root.World).Get(DefaultSprites.Panel));
        // Anchored to both top corners, so the width given is a difference from the root's: -20
        // makes a 980-wide bar on a 1000-wide root, with a margin of 10 on either side.
        bar.RectTransform.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, BarTop), new Vector2(-2 * BarMargin, BarHeight));
        return bar;
    }

    /// <summary>A pill whose icon's centre sits on <paramref name="iconCentre"/> of the screen (the bar spans it from <see cref="BarMargin"/>).</summary>
    private static TBar Pill<TBar>(SceneObject bar, string name, string icon, Vector2 size, Vector2 iconCentre) where TBar : AssetBarCurrency, new()
    {
        var pill = LobbyUi.BalancePill<TBar>(bar, name, icon, size);
        // The icon is size.Y + 8 wide and sticks out 6 to the left of the pill.
        var left = iconCentre.X - BarMargin - (size.Y + 8) / 2f + 6;
        // The pivot is at the pill's left middle, so the vertical position is the icon's centre
        // line and needs only the bar's top taken off.
        pill.Owner.GetComponent<RectTransform>()!.Place(new Vector2(0, 0), new Vector2(left, iconCentre.Y - BarTop), size, new Vector2(0, 0.5f));
        return pill;
    }

    public static void BuildUserBarLobbyForm(SceneObject root)
    {
        var form = LobbyUi.FormRoot<UserBarLobbyForm>(root);
        var bar = Bar(root);
        // The target is a fixed screen point where reward effects land, so these two pills are
        // placed from the left and do not follow the screen's width.
        form.m_CoinsBar = Pill<AssetBarCoins>(bar.Owner, "Coins", DefaultSprites.Coin, CoinPillSize, FlyEffectTemplates.CoinTarget);
        form.m_DineroBar = Pill<AssetBarDinero>(bar.Owner, "Dinero", DefaultSprites.Chip, ChipPillSize, FlyEffectTemplates.ChipTarget);

        var avatar = Ui.CreateImage(bar.Owner, "Avatar", LobbySprites.Of(root.World).Get(LobbySprites.Avatar));
        avatar.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-14, 0), new Vector2(64, 64), new Vector2(1, 0.5f));
        // Decoration only; it must not take pointer events.
        avatar.RaycastTarget = false;
        // Name and level start empty; the form's forced refresh fills them when it opens.
        var name = Ui.CreateLabel(bar.Owner, "Name", "", 28, Color.White, TextAnchor.MiddleRight, bold: true);
        // The right edge at -92 clears the avatar, which takes 14 + 64 = 78, by 14. The pivot is
        // the bottom right corner, so the text ends 4 below the bar's middle, exactly where the
        // level label begins.
        name.RectTransform.Set(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 1), new Vector2(-92, 4), new Vector2(420, 36));
        // Keeps a long name on one line; best fit then shrinks it from 28 down to 14 at the least.
        name.Wrap = false;
        name.BestFit = true;
        name.MinSize = 14;
        name.MaxSize = 28;
        var level = Ui.CreateLabel(bar.Owner, "Level", "", 22, LobbyUi.Gold, TextAnchor.MiddleRight, bold: true);
        level.RectTransform.Set(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0), new Vector2(-92, 4), new Vector2(300, 30));
        form.m_NameText = name;
        form.m_LevelText = level;

        var common = LobbySprites.CommonOf(root.World);
        var bank = Ui.CreateButton(bar.Owner, "BankButton", common.Get(DefaultSprites.ButtonName("green")), "Banco", new Vector2(112, 56), 24);
        // From here the buttons have fixed places from the left: bank 530 to 642, daily bonus 652
        // to 764, gear 786 to 846. Widening one means moving those after it.
        bank.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(530, 0), new Vector2(112, 56), new Vector2(0, 0.5f));
        form.m_BankButton = bank;
        var daily = Ui.CreateButton(bar.Owner, "DailyBonusButton", common.Get(DefaultSprites.ButtonName("gold")), "Bônus", new Vector2(112, 56), 24);
        daily.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(652, 0), new Vector2(112, 56), new Vector2(0, 0.5f));
        // UserBarLobbyForm adds no click listener to this button; it is handed to this component
        // instead.
        daily.Owner.AddComponent<Trovala.Live.Bonus.ItemDailyBonusOpen>(o => o.m_Button = daily);
        form.m_DailyBonusButton = daily;
        form.m_SettingButton = Gear(bar.Owner, new Vector2(0, 0.5f), new Vector2(786, 0));
        form.m_BottomBar = BottomBarTemplate.Build(root);
        form.m_TipsParent = TipsParent(root);
    }

    /// <summary>The settings gear: a round button with the gear on it.</summary>
    private static Button Gear(SceneObject bar, Vector2 anchor, Vector2 position)
    {
        var common = LobbySprites.CommonOf(bar.World);
        var gear = Ui.CreateButton(bar, "SettingButton", common.Get(DefaultSprites.ButtonName("purple")), "", new Vector2(60, 56), 20);
        // The pivot's x follows the anchor's, so a gear anchored left grows to the right and one
        // anchored right grows to the left, staying inside the bar.
        gear.RectTransform.Place(anchor, position, new Vector2(60, 56), new Vector2(anchor.X, 0.5f));
        var icon = Ui.CreateImage(gear.Owner, "Gear", BarSprites.Of(bar.World).Get(BarSprites.Gear));
        icon.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -2), new Vector2(42, 42));
        // The icon covers much of the button; without this it could catch the presses meant for
        // the button beneath.
        icon.RaycastTarget = false;
        gear.Owner.AddComponent<Trovala.Lobby.Account.OpenSettingComponent>(c => c.m_Button = gear);
        return gear;
    }

    /// <summary>The tips' parent: the whole screen, drawn over the bar (tips hang from its top centre).</summary>
    private static Transform TipsParent(SceneObject root)
    {
        var tips = Ui.CreateRect(root, "Tips");
        tips.Stretch();
        return tips.Transform;
    }

    /// <summary>
    /// Return, bank and gear are counted from the left end and the balances from the right, so a
    /// change in screen width only alters the space between the two groups.
    /// </summary>
    public static void BuildUserBarMachineForm(SceneObject root)
    {
        var form = LobbyUi.FormRoot<UserBarMachineForm>(root);
        var common = LobbySprites.CommonOf(root.World);
        var bar = Bar(root);
        // The left group runs from 12 to 108 for return, 122 to 234 for bank and 246 to 306 for
        // the gear.
        var back = LobbyUi.CreateSoundButton(bar.Owner, "ReturnButton", common.Get(DefaultSprites.ButtonName("purple")), "", new Vector2(96, 62), 20);
        back.GetComponent<RectTransform>()!.Place(new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(96, 62), new Vector2(0, 0.5f));
        var arrow = Ui.CreateImage(back.Owner, "Arrow", LobbySprites.Of(root.World).Get(LobbySprites.BackArrow));
        arrow.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -3), new Vector2(44, 44));
        arrow.RaycastTarget = false;
        var chips = LobbyUi.BalancePill<AssetBarDinero>(bar.Owner, "Dinero", DefaultSprites.Chip, ChipPillSize);
        chips.Owner.GetComponent<RectTransform>()!.Place(new Vector2(1, 0.5f), new Vector2(-24, 0), ChipPillSize, new Vector2(1, 0.5f));
        var coins = LobbyUi.BalancePill<AssetBarCoins>(bar.Owner, "Coins", DefaultSprites.Coin, CoinPillSize);
        // Starts from the chip pill's left edge, 24 + 180 = 204 from the right, and leaves 44
        // more, which puts the right edge at -248. The gap also has to hold the chip icon, which
        // sticks out to the left of its pill.
        coins.Owner.GetComponent<RectTransform>()!.Place(new Vector2(1, 0.5f), new Vector2(-24 - ChipPillSize.X - 44, 0), CoinPillSize, new Vector2(1, 0.5f));
        var bank = LobbyUi.CreateSoundButton(bar.Owner, "BankButton", common.Get(DefaultSprites.ButtonName("green")), "Banco", new Vector2(112, 56), 24);
        bank.GetComponent<RectTransform>()!.Place(new Vector2(0, 0.5f), new Vector2(122, 0), new Vector2(112, 56), new Vector2(0, 0.5f));
        // Built here and not through Gear, because this is a sound button and the settings
        // component takes it in m_CommonButton, where Gear fills m_Button.
        var gear = LobbyUi.CreateSoundButton(bar.Owner, "SettingButton", common.Get(DefaultSprites.ButtonName("purple")), "", new Vector2(60, 56));
        gear.GetComponent<RectTransform>()!.Place(new Vector2(0, 0.5f), new Vector2(246, 0), new Vector2(60, 56), new Vector2(0, 0.5f));
        var gearIcon = Ui.CreateImage(gear.Owner, "Gear", BarSprites.Of(root.World).Get(BarSprites.Gear));
        gearIcon.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -2), new Vector2(42, 42));
        gearIcon.RaycastTarget = false;
        gear.Owner.AddComponent<Trovala.Lobby.Account.OpenSettingComponent>(c => c.m_CommonButton = gear);
        form.m_ReturnButton = back;
        form.m_BankButton = bank;
        form.m_SettingButton = gear;
        form.m_CoinsBar = coins;
        form.m_DineroBar = chips;
        // A machine's title canvas (jackpot, balances) lies over this bar; the toasts slide down over it.
        var tips = TipsParent(root);
        tips.Owner.AddComponent<Canvas>(c =>
        {
            c.OverrideSorting = true;
            // Derived from the title's order, so the toasts stay one step above it if that
            // constant changes.
            c.SortingOrder = Trovala.Machine.Panels.MachinePanelsBuilder.TitleSortingOrder + 1;
        });
        form.m_MissionTipsParent = tips;
    }
}
