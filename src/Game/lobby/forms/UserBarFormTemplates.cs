using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;
using Trovala.Engine.Text;
using Trovala.Engine.UI;
using Trovala.Toolkit;

namespace Trovala.Lobby.Forms;

/// <summary>The two user bars along the top of the screen: the lobby's (avatar, name, level, balances) and the machine's (return button, balances).</summary>
public static class UserBarFormTemplates
{
    public static readonly string UserBarLobbyFormAsset = AssetUtility.GetUIFormAsset("UserBarLobbyForm");
    public static readonly string UserBarMachineFormAsset = AssetUtility.GetUIFormAsset("UserBarMachineForm");

    public const float BarHeight = 88;
    public static readonly Vector2 PillSize = new(250, 52);

    private static Image Bar(SceneObject root)
    {
        var bar = Ui.CreateImage(root, "Bar", LobbySprites.CommonOf(root.World).Get(DefaultSprites.Panel));
        bar.RectTransform.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(-20, BarHeight));
        return bar;
    }

    private static (Label Coins, Label Dinero) Balances(SceneObject bar)
    {
        var chips = LobbyUi.BalancePill(bar, "Dinero", DefaultSprites.Chip, new Vector2(200, PillSize.Y));
        chips.Owner.Parent!.GetComponent<RectTransform>()!.Place(new Vector2(1, 0.5f), new Vector2(-28, 0), new Vector2(200, PillSize.Y), new Vector2(1, 0.5f));
        var coins = LobbyUi.BalancePill(bar, "Coins", DefaultSprites.Coin, PillSize);
        coins.Owner.Parent!.GetComponent<RectTransform>()!.Place(new Vector2(1, 0.5f), new Vector2(-28 - 200 - 40, 0), PillSize, new Vector2(1, 0.5f));
        return (coins, chips);
    }

    public static void BuildUserBarLobbyForm(SceneObject root)
    {
        var form = LobbyUi.FormRoot<UserBarLobbyForm>(root);
        var bar = Bar(root);
        var avatar = Ui.CreateImage(bar.Owner, "Avatar", LobbySprites.Of(root.World).Get(LobbySprites.Avatar));
        avatar.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(68, 68), new Vector2(0, 0.5f));
        avatar.RaycastTarget = false;
        var name = Ui.CreateLabel(bar.Owner, "Name", "", 28, Color.White, TextAnchor.MiddleLeft, bold: true);
        name.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 1), new Vector2(98, 4), new Vector2(420, 36));
        name.Wrap = false;
        name.BestFit = true;
        name.MinSize = 14;
        name.MaxSize = 28;
        var level = Ui.CreateLabel(bar.Owner, "Level", "", 22, LobbyUi.Gold, TextAnchor.MiddleLeft, bold: true);
        level.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(98, 4), new Vector2(300, 30));
        var (coins, dinero) = Balances(bar.Owner);
        form.m_NameText = name;
        form.m_LevelText = level;
        form.m_CoinsText = coins;
        form.m_DineroText = dinero;
    }

    public static void BuildUserBarMachineForm(SceneObject root)
    {
        var form = LobbyUi.FormRoot<UserBarMachineForm>(root);
        var common = LobbySprites.CommonOf(root.World);
        var bar = Bar(root);
        var back = LobbyUi.CreateSoundButton(bar.Owner, "ReturnButton", common.Get(DefaultSprites.ButtonName("purple")), "", new Vector2(96, 66), 20);
        back.GetComponent<RectTransform>()!.Place(new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(96, 66), new Vector2(0, 0.5f));
        var arrow = Ui.CreateImage(back.Owner, "Arrow", LobbySprites.Of(root.World).Get(LobbySprites.BackArrow));
        arrow.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -3), new Vector2(44, 44));
        arrow.RaycastTarget = false;
        var (coins, dinero) = Balances(bar.Owner);
        form.m_ReturnButton = back;
        form.m_CoinsText = coins;
        form.m_DineroText = dinero;
    }
}
