/*
 * Builds the lobby's bottom tab strip under a given root and returns its LobbyBottomBar. Build
 * lays a panel along the bottom edge, puts a FlexRow with a ToggleGroup in it, and calls Tab for
 * each tab, which creates the visuals and links them to the components that use them. Nothing
 * reacts to a selection yet: LobbyBottomBar.OnOpen binds the items in m_Items, so the bar has to
 * be opened after it is built.
 */
using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;
using Trovala.Engine.Text;
using Trovala.Engine.UI;
using Trovala.Shell.Forms;

namespace Trovala.Lobby.Forms.Bars;

/// <summary>
/// The lobby's bottom tabs, built into the lobby bar's template: Máquinas (the default), Eventos and Loja, one
/// toggle group, each tab with its icon, its name and its red dot.
/// </summary>
public static class BottomBarTemplate
{
    public const float Height = 88;
    public const float Margin = 10;

    public static LobbyBottomBar Build(SceneObject root)
    {
        var common = LobbySprites.CommonOf(root.World);
        var panel = Ui.CreateImage(root, "BottomBar", common.Get(DefaultSprites.Panel));
        // The width is relative to the parent: a 1280-wide root gives a panel of 1260, raised 6
        // from the bottom edge.
        panel.RectTransform.Set(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -6), new Vector2(-2 * Margin, Height));
        var row = Ui.CreateRect(panel.Owner, "Tabs");
        row.Stretch(8, 6, 8, 6);
        // FlexRow sets the tabs' widths from their shares. With a 1260 panel the row is 1244 wide,
        // 1228 without the two gaps, so shares of 2, 1 and 1 give 614, 307 and 307.
        row.Owner.AddComponent<FlexRow>(r => r.Spacing = 8);
        var group = row.Owner.AddComponent<ToggleGroup>();
        var bar = panel.Owner.AddComponent<LobbyBottomBar>();

        var machines = Tab<MachineSeleceButton>(row.Owner, group, "Machines", "Máquinas", BarSprites.TabMachines, EnumUIForm.MachineForm);
        var events = Tab<EventButton>(row.Owner, group, "Events", "Eventos", BarSprites.TabEvents, EnumUIForm.EventForm);
        var shop = Tab<ShopButton>(row.Owner, group, "Shop", "Loja", BarSprites.TabShop, EnumUIForm.BankForm);
        // OnOpen binds, and a request to open the bank searches, just the items in this list; a
        // tab left out would not open its form.
        bar.m_Items.AddRange([machines, events, shop]);
        bar.m_DefaultItem = machines;
        // The default tab starts selected and wide, so the bar's first opening opens its form without a tween.
        machines.m_Toggle!.SetIsOnWithoutNotify(true);
        // Must agree with the toggle: OnValueChanged ignores a value equal to m_IsSelected, so
        // with false here the first deselection would be skipped and the tab would stay wide.
        machines.m_IsSelected = true;
        machines.m_LayoutElement!.FlexibleWidth = BottomBarOpenUIItem.SelectedWidth;
        machines.m_Icon!.LocalScale = Vector2.One;
        return bar;
    }

    /// <summary>
    /// TButton decides what the red dot counts; form is what selecting the tab opens.
    /// </summary>
    private static BottomBarOpenUIItem Tab<TButton>(SceneObject row, ToggleGroup group, string name, string text, string icon, EnumUIForm form)
        where TButton : RedDotButton, new()
    {
        var common = LobbySprites.CommonOf(row.World);
        var bars = BarSprites.Of(row.World);
        var toggle = Ui.CreateToggle(row, name, common.Get(DefaultSprites.SliderTrack), common.Get(DefaultSprites.ButtonName("purple")), new Vector2(200, 76), group: group);
        toggle.Checkmark!.RectTransform.Stretch(2, 2, 2, 2);
        var o = toggle.Owner;
        var element = o.AddComponent<LayoutElement>();
        var iconImage = Ui.CreateImage(o, "Icon", bars.Get(icon));
        iconImage.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-58, 0), new Vector2(60, 60));
        // Lets presses on the icon reach the toggle beneath; the label and the dot do the same.
        iconImage.RaycastTarget = false;
        iconImage.Transform.LocalScale = new Vector2(BottomBarOpenUIItem.IdleIconScale, BottomBarOpenUIItem.IdleIconScale);
        var label = Ui.CreateLabel(o, "Name", text, 26, Color.White, TextAnchor.MiddleLeft, bold: true);
        label.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(34, 0), new Vector2(128, 40));
        label.Wrap = false;
        label.BestFit = true;
        label.MinSize = 14;
        label.MaxSize = 26;
        label.RaycastTarget = false;

        var dotImage = Ui.CreateImage(o, "RedDot", bars.Get(BarSprites.RedDot));
        dotImage.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(-30, 14), new Vector2(34, 34));
        dotImage.RaycastTarget = false;
        var count = Ui.CreateLabel(dotImage.Owner, "Count", "", 18, Color.White, TextAnchor.MiddleCenter, bold: true);
        count.RectTransform.Stretch(0, 0, 0, 2);
        count.Wrap = false;
        count.RaycastTarget = false;
        dotImage.Owner.SetActive(false);
        // Made before the button that holds it: RedDotButton reaches its dot through
        // null-conditional calls, so without one it would silently count nothing.
        var dot = o.AddComponent<ItemRedDot>(d => { d.m_RedDot = dotImage.Owner; d.m_CountText = count; });
        o.AddComponent<TButton>(b => b.m_RedDot = dot);

        return o.AddComponent<BottomBarOpenUIItem>(t =>
        {
            t.m_UIForm = form;
            t.m_Icon = iconImage.Transform;
            t.m_Toggle = toggle;
            t.m_LayoutElement = element;
            t.m_RedDot = dotImage.Owner;
        });
    }
}
