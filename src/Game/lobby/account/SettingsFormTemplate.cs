/*
 * Builds the object tree of the settings form and stores in SettingsForm the controls it binds and
 * the labels it fills. Register ties Build to the asset name; Build then lays out the header, a
 * grid with the two sound switches and a grid of entries. SwitchRow, Entry and LinkEntry each
 * attach a display component carrying a setting key, and that component hides its own object at
 * creation when the config does not switch it on. Texts that depend on the player or the sound
 * state start empty, and the form writes them later.
 */
using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;
using Trovala.Engine.Text;
using Trovala.Engine.UI;
using Trovala.Lobby.Forms;
using Trovala.Lobby.Store;
using Trovala.Toolkit.Utilities;

namespace Trovala.Lobby.Account;

/// <summary>
/// The settings form's template: a panel over a dimmed screen with the title, the close button, the player's name and
/// id, the music and sound switches, then the entries two by two (support, Facebook and Google links with their
/// bonus, logout, deletion; language and rating only when the config shows them). Entries hidden by the config leave
/// no gap.
/// </summary>
public static class SettingsFormTemplate
{
    public static readonly string AssetName = AssetUtility.GetUIFormAsset("SettingForm");

    public static readonly Vector2 PanelSize = new(860, 590);
    public static readonly Vector2 EntrySize = new(380, 76);
    public static readonly Vector2 SwitchSize = new(120, 48);

    public static readonly Color Dim = new(8, 4, 24, 170);
    public static readonly Color Muted = Color.FromHex("#B7A9E0");
    public static readonly Color RowBack = new(255, 255, 255, 22);

    /// <summary>
    /// The catalog has to know this name before the form is requested by it.
    /// </summary>
    public static void Register(AssetCatalog assets) => assets.RegisterPrefab(AssetName, Build);

    public static void Build(SceneObject root)
    {
        var form = LobbyUi.FormRoot<SettingsForm>(root);
        var common = LobbySprites.CommonOf(root.World);
        // Created before the panel so that the panel is drawn over it.
        var mask = Ui.CreateImage(root, "Mask", null, Dim);
        mask.RectTransform.Stretch();
        var panel = Ui.CreateImage(root, "Panel", common.Get(DefaultSprites.Panel));
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, PanelSize);

        var title = Text(panel.Owner, "Title", AccountTexts.Get(AccountTexts.Title), 40, LobbyUi.Gold, TextAnchor.MiddleCenter);
        title.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(600, 56));

        var close = Ui.CreateButton(panel.Owner, "ReturnButton", common.Get(DefaultSprites.ButtonName("red")), "X", new Vector2(64, 64), 30);
        close.RectTransform.Place(new Vector2(1, 0), new Vector2(-10, 10), new Vector2(64, 64), new Vector2(1, 0));
        form.m_ReturnButton = close;

        var avatar = Ui.CreateImage(panel.Owner, "Avatar", LobbySprites.Of(root.World).Get(LobbySprites.Avatar));
        avatar.RectTransform.Place(new Vector2(0, 0), new Vector2(48, 96), new Vector2(76, 76), Vector2.Zero);
        avatar.RaycastTarget = false;
        // Name and id stay empty here; SettingsForm fills them on opening and again whenever a new
        // player record arrives.
        form.m_NameText = Text(panel.Owner, "Name", "", 30, Color.White, TextAnchor.MiddleLeft);
        form.m_NameText.RectTransform.Place(new Vector2(0, 0), new Vector2(140, 98), new Vector2(460, 40), Vector2.Zero);
        form.m_IdText = Text(panel.Owner, "PlayerId", "", 22, Muted, TextAnchor.MiddleLeft, bold: false);
        form.m_IdText.RectTransform.Place(new Vector2(0, 0), new Vector2(140, 138), new Vector2(460, 32), Vector2.Zero);

        var switches = Ui.CreateRect(panel.Owner, "Switches");
        // The row of switches covers 192 to 268, 24 units above the entries at 292. Both grids
        // have fixed positions, so the entries do not move up when the switches are hidden.
        switches.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 192), new Vector2(-96, 150));
        switches.Owner.AddComponent<GridLayout>(g =>
        {
            g.Columns = 2;
            g.CellSize = EntrySize;
            g.Spacing = new Vector2(24, 14);
        });
        (form.m_MusicSlider, form.m_MusicState) = SwitchRow(switches.Owner, "MusicRow", AccountTexts.Get(AccountTexts.Music));
        (form.m_UISoundSlider, form.m_UISoundState) = SwitchRow(switches.Owner, "UISoundRow", AccountTexts.Get(AccountTexts.Sounds));

        var entries = Ui.CreateRect(panel.Owner, "Entries");
        entries.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 292), new Vector2(-96, 300));
        entries.Owner.AddComponent<GridLayout>(g =>
        {
            // Three rows take 3 × 76 + 2 × 16 = 260 of the 300 units, which is room for six
            // visible entries.
            g.Columns = 2;
            g.CellSize = EntrySize;
            g.Spacing = new Vector2(24, 16);
        });
        form.m_SupportButton = Entry<SettingDisplayBase>(entries.Owner, "SupportEntry", "purple", AccountTexts.Support,
            EnumSettingKey.support_display, out _);
        LinkEntry<FacebookLinkComponent>(entries.Owner, "FacebookLinkEntry", "facebook", AccountTexts.LinkFacebook, EnumSettingKey.facebook_display);
        LinkEntry<GoogleLinkComponent>(entries.Owner, "GoogleLinkEntry", "google", AccountTexts.LinkGoogle, EnumSettingKey.google_display);
        Entry<SettingDisplayBase>(entries.Owner, "LanguageEntry", "purple", AccountTexts.Language, EnumSettingKey.language_display, out _);
        Entry<SettingDisplayBase>(entries.Owner, "RatingEntry", "purple", AccountTexts.Rating, EnumSettingKey.rating_us_display, out _);
        form.m_LogoutButton = Entry<SettingDisplayBase>(entries.Owner, "LogoutEntry", "gold", AccountTexts.Logout,
            EnumSettingKey.logout_display, out var logout);
        // This component asks for confirmation and logs out; the form's own binding on the same
        // button does nothing, so without it the press would have no effect. The button is passed
        // in the callback because the component binds it on its first frame.
        logout.Owner.AddComponent<LogoutComponent>(c => c.m_Button = form.m_LogoutButton);
        form.m_DeleteAccountButton = Entry<SettingDisplayBase>(entries.Owner, "DeleteAccountEntry", "red", AccountTexts.DeleteAccount,
            EnumSettingKey.delete_account_display, out var delete);
        // Works as for logout: the confirmation and the deletion hang on this component, not on
        // the form's binding.
        delete.Owner.AddComponent<DeleteAccountComponent>(c => c.m_Button = form.m_DeleteAccountButton);
    }

    /// <summary>
    /// Makes a one-line label that shrinks to fit, from the given size down to 12, so a long
    /// translation or player name gets smaller instead of wrapping. The size should therefore be at
    /// least 12. It takes no presses, which leaves them to the control beneath.
    /// </summary>
    private static Label Text(SceneObject parent, string name, string text, float size, Color color, TextAnchor anchor, bool bold = true)
    {
        var label = Ui.CreateLabel(parent, name, text, size, color, anchor, bold: bold);
        label.Wrap = false;
        label.BestFit = true;
        label.MinSize = 12;
        label.MaxSize = size;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A row with its name at the left and a two-position switch at the right, shown by the sound switch.</summary>
    private static (Slider, Label) SwitchRow(SceneObject parent, string name, string text)
    {
        var common = LobbySprites.CommonOf(parent.World);
        var row = Ui.CreateImage(parent, name, common.Get(DefaultSprites.PanelLight), RowBack);
        row.RectTransform.SizeDelta = EntrySize;
        // The name over the switch's state, both clear of the knob, which stands out past the track's left end.
        var label = Text(row.Owner, "Label", text, 28, Color.White, TextAnchor.MiddleLeft);
        // In the 76-unit row the name covers 6 to 42 and the state 44 to 70. The right margin of
        // 180 is the switch's 120, its inset of 20 and 40 for the knob.
        label.RectTransform.Stretch(24, 6, SwitchSize.X + 60, 34);
        var state = Text(row.Owner, "State", "", 18, Muted, TextAnchor.MiddleLeft, bold: false);
        state.RectTransform.Stretch(24, 44, SwitchSize.X + 60, 6);
        var slider = Ui.CreateSlider(row.Owner, "Switch", common.Get(DefaultSprites.SliderTrack), common.Get(DefaultSprites.SliderFill),
            common.Get(DefaultSprites.SliderHandle), SwitchSize);
        slider.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-20, 0), SwitchSize, new Vector2(1, 0.5f));
        // Two positions: a press lands on the nearer end.
        slider.WholeNumbers = true;
        if (slider.HandleRect is { } handle) handle.SizeDelta = new Vector2(SwitchSize.Y + 4, 8);
        // The music and the interface-sound rows use the same key, so one config switch shows or
        // hides both.
        row.Owner.AddComponent<SettingDisplayBase>(d => d.m_SettingKey = EnumSettingKey.sound_display);
        return (slider, state);
    }

    /// <summary>
    /// "facebook" and "google" are not colours but pick the plates of the sign-in buttons; any
    /// other value is turned into the name of a common button sprite and must exist there.
    /// </summary>
    private static Sprite ButtonSprite(World world, string color) => color switch
    {
        "facebook" => LobbySprites.Of(world).Get(LobbySprites.SignInFacebook),
        "google" => LobbySprites.Of(world).Get(LobbySprites.SignInGoogle),
        _ => LobbySprites.CommonOf(world).Get(DefaultSprites.ButtonName(color)),
    };

    /// <summary>
    /// Creates the button and puts the display component on it, returning the button and handing
    /// the component out. The key is set inside the creation callback because OnCreated reads it,
    /// and a key left at none makes ConfigSwitchOf throw. Extra set-up runs in the same callback,
    /// after the key.
    /// </summary>
    private static Button Entry<TDisplay>(SceneObject parent, string name, string color, string textKey, EnumSettingKey key,
        out TDisplay display, Action<TDisplay, Button>? setUp = null) where TDisplay : SettingDisplayBase, new()
    {
        var button = Ui.CreateButton(parent, name, ButtonSprite(parent.World, color), AccountTexts.Get(textKey), EntrySize, 28);
        // The Google plate is light, so its text is darkened; a button without a "Label" child
        // just keeps its colour.
        if (color == "google" && button.Owner.Find("Label")?.GetComponent<Label>() is { } dark) dark.Color = Color.FromHex("#3C4043");
        display = button.Owner.AddComponent<TDisplay>(d =>
        {
            d.m_SettingKey = key;
            setUp?.Invoke(d, button);
        });
        return button;
    }

    private static void LinkEntry<TLink>(SceneObject parent, string name, string color, string textKey, EnumSettingKey key)
        where TLink : BaseLinkComponent, new()
    {
        // The button and the reward label are assigned during creation because OnCreated may call
        // Initialize at once, when the config shows the entry.
        Entry<TLink>(parent, name, color, textKey, key, out _, (link, button) =>
        {
            link.m_Button = button;
            // The right margin of 140 keeps the text off the bonus, which takes 116 + 12 = 128
            // units from the right edge and so leaves a gap of 12.
            if (button.Owner.Find("Label")?.GetComponent<RectTransform>() is { } label) label.Stretch(16, 4, 140, 4);
            var bonus = Ui.CreateRect(button.Owner, "Bonus");
            bonus.Place(new Vector2(1, 0.5f), new Vector2(-12, 0), new Vector2(116, 40), new Vector2(1, 0.5f));
            // The amount's text leads with the currency's sprite tag, which the label draws.
            var amount = Text(bonus.Owner, "Amount", "", 22, LobbyUi.Gold, TextAnchor.MiddleRight);
            amount.RectTransform.Stretch();
            link.m_RewardText = amount;
        });
    }
}
