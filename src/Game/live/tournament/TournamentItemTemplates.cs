/*
 * Builds the tournament widgets shown outside the machine: the arena list and its cards, the
 * drop-down of rounds and its entries, and the start tip. Register puts the logic types into
 * static slots of the event form and the notice, then ties each builder to its asset name. The two
 * list builders give their logic component the asset name of its child items and a Layout callback
 * that stacks them. The card, entry and tip builders create the visuals and store the changing
 * parts in the fields of the logic component. Row places a stacked item for both lists.
 */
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

    /// <summary>The event form's tournament sections: 440 wide, the arena list 250 high, the drop-down 262.</summary>
    public const float Width = 440;
    /// <summary>
    /// Three cards with their gaps take 3 * 78 + 2 * 7 = 248, which just fits the 250-high arena
    /// list.
    /// </summary>
    public const float CardHeight = 78;
    public const float Gap = 7;
    public const float HeaderHeight = 40;
    /// <summary>
    /// Entries are stacked at steps of 28. Below the header 219 of the drop-down's 262 remain, room
    /// for seven entries (194) but not eight (222).
    /// </summary>
    public const float EntryHeight = 26;

    /// <summary>
    /// Must run before the event form or the notice reads its type slot, and before one of these
    /// assets is asked for by name.
    /// </summary>
    public static void Register(AssetCatalog assets)
    {
        Trovala.Live.Unlock.EventForm.TournamentRootLogic = typeof(TournamentRoot);
        Trovala.Live.Unlock.EventForm.TournamentDropDownLogic = typeof(TournamentDropDown);
        Trovala.Lobby.Forms.Bars.TournamentNotice.TipLogic = typeof(TournamentNoticeTip);
        assets.RegisterPrefab(RootAsset, BuildRoot);
        assets.RegisterPrefab(CardAsset, BuildCard);
        assets.RegisterPrefab(DropDownAsset, BuildDropDown);
        assets.RegisterPrefab(DropDownEntryAsset, BuildDropDownEntry);
        assets.RegisterPrefab(TipAsset, BuildTip);
    }

    public static void BuildRoot(SceneObject root)
    {
        root.AddComponent<RectTransform>().SizeDelta = new Vector2(Width, 250);
        var list = root.AddComponent<TournamentRoot>();
        // The list knows its cards only by this name, so it has to be the one Register gives to
        // BuildCard.
        list.itemTournamentTemplete = CardAsset;
        list.m_ItemRoot = root;
        // Positions are worked out from zero on each call, so it can run again whenever cards are
        // shown or hidden.
        list.Layout = widgets =>
        {
            var y = 0f;
            foreach (var w in widgets)
            {
                // A hidden card takes no space: with the second of three inactive, the third moves
                // up to y = 85.
                if (!w.Active) continue;
                Row(w.Owner, y, CardHeight);
                y += CardHeight + Gap;
            }
        };
    }

    /// <summary>A row across the parent's width, its top <paramref name="y"/> below the parent's.</summary>
    private static void Row(SceneObject row, float y, float height) =>
        row.GetComponent<RectTransform>()!.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, y), new Vector2(0, height));

    public static void BuildCard(SceneObject root)
    {
        root.AddComponent<RectTransform>().SizeDelta = new Vector2(Width, CardHeight);
        var parts = TournamentSprites.Of(root.World);
        var common = LiveUi.Common(root.World);
        var bg = Ui.CreateImage(root, "Background", parts.Get(TournamentSprites.Card));
        bg.RectTransform.Stretch();
        // Added before the button because the click listener is a method of this component. The
        // whole card is the button; the "JOGAR" text further down is only a label.
        var item = root.AddComponent<ItemTournament>();
        var button = root.AddComponent<Button>(b => b.TargetGraphic = bg);
        button.OnClick.AddListener(item.OnClicked);
        item.m_GameIcon = LiveUi.Picture(root, "Icon", null, new Vector2(0, 0.5f), new Vector2(42, 0), new Vector2(62, 62));

        var running = Ui.CreateRect(root, "Running");
        // The inset of 80 keeps the content clear of the icon, which ends at 73.
        running.Stretch(80, 0, 0, 0);
        LiveUi.Text(running.Owner, "Live", "AO VIVO", 15, Color.FromHex("#FF5A7A"), new Vector2(0, 0), new Vector2(36, 14), new Vector2(72, 18), TextAnchor.MiddleLeft);
        item.m_TimeLeft_Running = LiveUi.Text(running.Owner, "TimeLeft", "", 17, Color.White, new Vector2(0, 0), new Vector2(110, 38), new Vector2(220, 22), TextAnchor.MiddleLeft);
        item.m_Player_Running = LiveUi.Text(running.Owner, "Players", "", 15, LiveUi.Ink, new Vector2(0, 0), new Vector2(110, 60), new Vector2(220, 20), TextAnchor.MiddleLeft);
        LiveUi.Picture(running.Owner, "Coin", common.Get(DefaultSprites.Coin), new Vector2(1, 0), new Vector2(-118, 52), new Vector2(22, 22));
        item.m_Prize_Running = LiveUi.Text(running.Owner, "Prize", "", 16, LiveUi.Gold, new Vector2(1, 0), new Vector2(-54, 52), new Vector2(104, 36));
        LiveUi.Text(running.Owner, "Play", "JOGAR ▶", 15, LiveUi.Gold, new Vector2(1, 0), new Vector2(-48, 16), new Vector2(90, 20));
        // This block and the "Yet" block cover the same area and are both built here. The card's
        // logic gets each as one object, so a state can be switched as a whole; showing both would
        // overlay their texts.
        item.m_RunningModule = running.Owner;

        var yet = Ui.CreateRect(root, "Yet");
        yet.Stretch(80, 0, 0, 0);
        LiveUi.Text(yet.Owner, "Soon", "EM BREVE", 15, LiveUi.Muted, new Vector2(0, 0), new Vector2(40, 16), new Vector2(80, 18), TextAnchor.MiddleLeft);
        item.m_TimeLeft_Yet = LiveUi.Text(yet.Owner, "TimeLeft", "", 18, Color.White, new Vector2(0, 0), new Vector2(110, 48), new Vector2(220, 24), TextAnchor.MiddleLeft);
        // Only created and handed over here; no listener is attached and its starting state is not
        // tied to a stored reminder.
        var toggle = Ui.CreateToggle(yet.Owner, "RemindMe", common.Get(DefaultSprites.ToggleBox), common.Get(DefaultSprites.Checkmark), new Vector2(32, 32));
        toggle.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-104, 0), new Vector2(32, 32));
        LiveUi.Text(yet.Owner, "RemindLabel", "Lembrar", 16, LiveUi.Ink, new Vector2(1, 0.5f), new Vector2(-44, 0), new Vector2(76, 24), TextAnchor.MiddleLeft);
        item.m_RemindMe = toggle;
        item.m_YetModule = yet.Owner;
    }

    public static void BuildDropDown(SceneObject root)
    {
        root.AddComponent<RectTransform>().SizeDelta = new Vector2(Width, 262);
        var parts = TournamentSprites.Of(root.World);
        var list = root.AddComponent<TournamentDropDown>();
        var header = Ui.CreateImage(root, "Header", parts.Get(TournamentSprites.Card));
        // Anchored across the parent's top edge, so the width of 0 means no difference from the
        // parent's width, while the height is absolute.
        header.RectTransform.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, HeaderHeight));
        LiveUi.Text(header.Owner, "Title", "Próximos torneios", 19, LiveUi.Gold, new Vector2(0, 0.5f), new Vector2(120, 0), new Vector2(220, 26), TextAnchor.MiddleLeft);
        var toggle = Ui.CreateToggle(header.Owner, "Extend", parts.Get(TournamentSprites.Expand), null, new Vector2(32, 32));
        // The toggle's own picture changes; it has no mark of its own.
        if (toggle.Checkmark is { } mark) mark.Owner.SetActive(false);
        // Cleared only after the mark has been hidden through it. With the reference gone, the
        // toggle no longer holds a mark it could show again.
        toggle.Checkmark = null;
        toggle.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(32, 32));
        list.m_Extend = toggle;
        // Gives null if the toggle's target graphic is not an Image; the two sprites below are
        // meant for this picture.
        list.m_ExtendImage = toggle.TargetGraphic as Image;
        list.m_ExtendSprite = parts.Get(TournamentSprites.Expand);
        list.m_CompressSprite = parts.Get(TournamentSprites.Compress);
        var items = Ui.CreateRect(root, "Items");
        // The entries sit in their own object, starting 3 below the header, so they can be handled
        // apart from the header that carries the toggle.
        items.Stretch(0, HeaderHeight + 3, 0, 0);
        list.m_ItemRoot = items.Owner;
        list.DorpDownItem = DropDownEntryAsset;
        list.Layout = entries =>
        {
            var y = 0f;
            foreach (var e in entries)
            {
                // Reads the entry's own flag, not its state in the hierarchy, so entries are still
                // stacked while a parent is inactive.
                if (!e.Owner.ActiveSelf) continue;
                Row(e.Owner, y, EntryHeight);
                y += EntryHeight + 2;
            }
        };
    }

    public static void BuildDropDownEntry(SceneObject root)
    {
        root.AddComponent<RectTransform>().SizeDelta = new Vector2(Width, EntryHeight);
        var common = LiveUi.Common(root.World);
        // No sprite is given, only a colour, and the next lines keep this background from taking
        // pointer hits.
        var bg = Ui.CreateImage(root, "Background", null, new Color(24, 12, 60, 240));
        bg.RectTransform.Stretch();
        bg.RaycastTarget = false;
        var item = root.AddComponent<TournamentDropdownItem>();
        // Left to right the parts span 7 to 177 for the time, 220 to 240 for the coin, 244 to 364
        // for the prize and 408 to 432 for the icon, so a wider label soon meets its neighbour.
        item.m_Time = LiveUi.Text(root, "Time", "", 16, Color.White, new Vector2(0, 0.5f), new Vector2(92, 0), new Vector2(170, 22), TextAnchor.MiddleLeft);
        LiveUi.Picture(root, "Coin", common.Get(DefaultSprites.Coin), new Vector2(0.5f, 0.5f), new Vector2(10, 0), new Vector2(20, 20));
        item.m_Prize = LiveUi.Text(root, "Prize", "", 16, LiveUi.Gold, new Vector2(0.5f, 0.5f), new Vector2(84, 0), new Vector2(120, 22), TextAnchor.MiddleLeft);
        item.m_GameIcon = LiveUi.Picture(root, "Icon", null, new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(24, 24));
    }

    public static void BuildTip(SceneObject root)
    {
        root.AddComponent<RectTransform>().Stretch();
        var parts = TournamentSprites.Of(root.World);
        // Has to exist before the panel is placed, since the panel's position is read from it.
        var tip = root.AddComponent<TournamentNoticeTip>();
        var panel = Ui.CreateImage(root, "Tips", parts.Get(TournamentSprites.Card));
        // The panel starts at the tip's hide position, so a new tip is built in its hidden place.
        // The root itself stays stretched over its parent, and only this panel is handed over as
        // the part to move.
        panel.RectTransform.Place(new Vector2(0.5f, 0), tip.m_HidePosition, new Vector2(480, 112));
        tip.m_TipsObj = panel.RectTransform;
        tip.MachineICon = LiveUi.Picture(panel.Owner, "Icon", null, new Vector2(0, 0.5f), new Vector2(60, 0), new Vector2(84, 84));
        LiveUi.Text(panel.Owner, "Title", "O torneio começou!", 24, LiveUi.Gold, new Vector2(0, 0), new Vector2(210, 36), new Vector2(200, 30));
        LiveUi.Text(panel.Owner, "Desc", "Jogue e suba no ranking", 17, LiveUi.Ink, new Vector2(0, 0), new Vector2(210, 70), new Vector2(200, 24));
        // The logic component receives the button without a listener. It starts at 340 of the
        // panel's 480, clear of the texts, which end at 310.
        tip.EnterMachineBtn = LiveUi.Button(panel.Owner, "Enter", "green", "Entrar", new Vector2(1, 0.5f), new Vector2(-76, 0), new Vector2(128, 60), 24);
    }
}
