using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;
using Trovala.Engine.Text;
using Trovala.Engine.UI;
using Trovala.Toolkit.Utilities;

namespace Trovala.Live.Tournament;

/// <summary>
/// The templates of the tournament widgets: the arena list (item 1011) with its cards, the drop-down of scheduled
/// rounds (item 1012) with its entries, and the reminder tip (item 1013).
/// </summary>
public static class TournamentItemTemplates
{
    public static readonly string RootAsset = AssetUtility.GetUIItemAsset("TournamentItem");
    public static readonly string CardAsset = AssetUtility.GetUIItemAsset("TournamentItemCard");
    public static readonly string DropDownAsset = AssetUtility.GetUIItemAsset("TournamentDropdownItem");
    public static readonly string DropDownEntryAsset = AssetUtility.GetUIItemAsset("TournamentDropdownEntry");
    public static readonly string TipAsset = AssetUtility.GetUIItemAsset("TournamentNoticeTipItem");

    public const float Width = 540;
    public const float CardHeight = 104;
    public const float Gap = 8;
    public const float HeaderHeight = 52;
    public const float EntryHeight = 44;

    public static void Register(AssetCatalog assets)
    {
        assets.RegisterPrefab(RootAsset, BuildRoot);
        assets.RegisterPrefab(CardAsset, BuildCard);
        assets.RegisterPrefab(DropDownAsset, BuildDropDown);
        assets.RegisterPrefab(DropDownEntryAsset, BuildDropDownEntry);
        assets.RegisterPrefab(TipAsset, BuildTip);
    }

    public static void BuildRoot(SceneObject root)
    {
        var rect = root.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(Width, 0);
        var list = root.AddComponent<TournamentRoot>();
        list.itemTournamentTemplete = CardAsset;
        list.m_ItemRoot = root;
        list.Layout = widgets =>
        {
            var y = 0f;
            foreach (var w in widgets)
            {
                if (!w.Active) continue;
                w.Owner.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), new Vector2(0, y + CardHeight / 2), new Vector2(Width, CardHeight));
                y += CardHeight + Gap;
            }
            rect.SizeDelta = new Vector2(Width, Math.Max(0, y - Gap));
        };
    }

    public static void BuildCard(SceneObject root)
    {
        root.AddComponent<RectTransform>().SizeDelta = new Vector2(Width, CardHeight);
        var parts = TournamentSprites.Of(root.World);
        var common = LiveUi.Common(root.World);
        var bg = Ui.CreateImage(root, "Background", parts.Get(TournamentSprites.Card));
        bg.RectTransform.Stretch();
        var item = root.AddComponent<ItemTournament>();
        var button = root.AddComponent<Button>(b => b.TargetGraphic = bg);
        button.OnClick.AddListener(item.OnClicked);
        item.m_GameIcon = LiveUi.Picture(root, "Icon", null, new Vector2(0, 0.5f), new Vector2(56, 0), new Vector2(84, 84));

        var running = Ui.CreateRect(root, "Running");
        running.Stretch(108, 0, 0, 0);
        LiveUi.Text(running.Owner, "Live", "AO VIVO", 18, Color.FromHex("#FF5A7A"), new Vector2(0, 0), new Vector2(50, 22), new Vector2(100, 24), TextAnchor.MiddleLeft);
        item.m_TimeLeft_Running = LiveUi.Text(running.Owner, "TimeLeft", "", 20, Color.White, new Vector2(0, 0), new Vector2(140, 52), new Vector2(280, 26), TextAnchor.MiddleLeft);
        item.m_Player_Running = LiveUi.Text(running.Owner, "Players", "", 18, LiveUi.Ink, new Vector2(0, 0), new Vector2(140, 80), new Vector2(280, 24), TextAnchor.MiddleLeft);
        LiveUi.Picture(running.Owner, "Coin", common.Get(DefaultSprites.Coin), new Vector2(1, 0), new Vector2(-120, 34), new Vector2(28, 28));
        item.m_Prize_Running = LiveUi.Text(running.Owner, "Prize", "", 20, LiveUi.Gold, new Vector2(1, 0), new Vector2(-70, 70), new Vector2(140, 44));
        LiveUi.Text(running.Owner, "Play", "JOGAR ▶", 18, LiveUi.Gold, new Vector2(1, 0), new Vector2(-60, 22), new Vector2(110, 24));
        item.m_RunningModule = running.Owner;

        var yet = Ui.CreateRect(root, "Yet");
        yet.Stretch(108, 0, 0, 0);
        LiveUi.Text(yet.Owner, "Soon", "EM BREVE", 18, LiveUi.Muted, new Vector2(0, 0), new Vector2(50, 24), new Vector2(100, 24), TextAnchor.MiddleLeft);
        item.m_TimeLeft_Yet = LiveUi.Text(yet.Owner, "TimeLeft", "", 22, Color.White, new Vector2(0, 0), new Vector2(140, 62), new Vector2(280, 30), TextAnchor.MiddleLeft);
        var toggle = Ui.CreateToggle(yet.Owner, "RemindMe", common.Get(DefaultSprites.ToggleBox), common.Get(DefaultSprites.Checkmark), new Vector2(40, 40));
        toggle.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-124, 0), new Vector2(40, 40));
        LiveUi.Text(yet.Owner, "RemindLabel", "Lembrar", 20, LiveUi.Ink, new Vector2(1, 0.5f), new Vector2(-52, 0), new Vector2(96, 30), TextAnchor.MiddleLeft);
        item.m_RemindMe = toggle;
        item.m_YetModule = yet.Owner;
    }

    public static void BuildDropDown(SceneObject root)
    {
        var rect = root.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(Width, HeaderHeight);
        var parts = TournamentSprites.Of(root.World);
        var list = root.AddComponent<TournamentDropDown>();
        var header = Ui.CreateImage(root, "Header", parts.Get(TournamentSprites.Card));
        header.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, HeaderHeight / 2), new Vector2(Width, HeaderHeight));
        LiveUi.Text(header.Owner, "Title", "Próximos torneios", 22, LiveUi.Gold, new Vector2(0, 0.5f), new Vector2(150, 0), new Vector2(270, 30), TextAnchor.MiddleLeft);
        var toggle = Ui.CreateToggle(header.Owner, "Extend", parts.Get(TournamentSprites.Expand), null, new Vector2(40, 40));
        toggle.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-30, 0), new Vector2(40, 40));
        list.m_Extend = toggle;
        list.m_ExtendImage = toggle.TargetGraphic as Image;
        list.m_ExtendSprite = parts.Get(TournamentSprites.Expand);
        list.m_CompressSprite = parts.Get(TournamentSprites.Compress);
        var items = Ui.CreateRect(root, "Items");
        items.Place(new Vector2(0.5f, 0), new Vector2(0, HeaderHeight + 4), new Vector2(Width, 0), pivot: new Vector2(0.5f, 0));
        list.m_ItemRoot = items.Owner;
        list.DorpDownItem = DropDownEntryAsset;
        list.Layout = entries =>
        {
            var y = 0f;
            foreach (var e in entries)
            {
                if (!e.Owner.ActiveSelf) continue;
                e.Owner.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), new Vector2(0, y + EntryHeight / 2), new Vector2(Width - 20, EntryHeight));
                y += EntryHeight + 4;
            }
            items.SizeDelta = new Vector2(Width, y);
            rect.SizeDelta = new Vector2(Width, HeaderHeight + (items.Owner.ActiveSelf ? y + 4 : 0));
        };
        toggle.OnValueChanged.AddListener(on => rect.SizeDelta = new Vector2(Width, HeaderHeight + (on ? items.SizeDelta.Y + 4 : 0)));
    }

    public static void BuildDropDownEntry(SceneObject root)
    {
        root.AddComponent<RectTransform>().SizeDelta = new Vector2(Width - 20, EntryHeight);
        var common = LiveUi.Common(root.World);
        var bg = Ui.CreateImage(root, "Background", null, new Color(20, 10, 52, 200));
        bg.RectTransform.Stretch();
        bg.RaycastTarget = false;
        var item = root.AddComponent<TournamentDropdownItem>();
        item.m_Time = LiveUi.Text(root, "Time", "", 20, Color.White, new Vector2(0, 0.5f), new Vector2(110, 0), new Vector2(200, 30), TextAnchor.MiddleLeft);
        LiveUi.Picture(root, "Coin", common.Get(DefaultSprites.Coin), new Vector2(0.5f, 0.5f), new Vector2(40, 0), new Vector2(26, 26));
        item.m_Prize = LiveUi.Text(root, "Prize", "", 20, LiveUi.Gold, new Vector2(0.5f, 0.5f), new Vector2(120, 0), new Vector2(140, 30), TextAnchor.MiddleLeft);
        item.m_GameIcon = LiveUi.Picture(root, "Icon", null, new Vector2(1, 0.5f), new Vector2(-30, 0), new Vector2(38, 38));
    }

    public static void BuildTip(SceneObject root)
    {
        root.AddComponent<RectTransform>().Stretch();
        var parts = TournamentSprites.Of(root.World);
        var tip = root.AddComponent<TournamentNoticeTip>();
        var panel = Ui.CreateImage(root, "Tips", parts.Get(TournamentSprites.Card));
        panel.RectTransform.Place(new Vector2(0.5f, 0), tip.m_HidePosition, new Vector2(480, 112));
        tip.m_TipsObj = panel.RectTransform;
        tip.MachineICon = LiveUi.Picture(panel.Owner, "Icon", null, new Vector2(0, 0.5f), new Vector2(60, 0), new Vector2(84, 84));
        LiveUi.Text(panel.Owner, "Title", "O torneio começou!", 24, LiveUi.Gold, new Vector2(0, 0), new Vector2(210, 36), new Vector2(200, 30));
        LiveUi.Text(panel.Owner, "Desc", "Jogue e suba no ranking", 17, LiveUi.Ink, new Vector2(0, 0), new Vector2(210, 70), new Vector2(200, 24));
        tip.EnterMachineBtn = LiveUi.Button(panel.Owner, "Enter", "green", "Entrar", new Vector2(1, 0.5f), new Vector2(-76, 0), new Vector2(128, 60), 24);
    }
}
