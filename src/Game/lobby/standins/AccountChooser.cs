/*
 * Runs a modal sign-in window for one world and reports the picked account through a callback.
 * Choose builds the canvas if needed, stores the callback and shows the window. Clicks, and the
 * typing that AccountChooserInput passes to OnTyped each tick, change the choice through Select,
 * which repaints with Refresh. Confirm and Cancel both end in Finish, which hides the window and
 * calls the callback once. The canvas is hidden rather than destroyed, so later requests reuse it.
 */
using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Input;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;
using Trovala.Engine.Text;
using Trovala.Engine.UI;
using Trovala.Lobby.Forms;

namespace Trovala.Lobby.StandIns;

/// <summary>
/// The window the desktop sign-in stand-ins show in place of a platform's own sign-in screen: a few ready-made
/// profiles and a name field (typing anywhere writes there), then "Entrar" or "Cancelar". Enter confirms and
/// Escape cancels. The confirmed name becomes this machine's account of that name (<see cref="LocalAccountBook"/>).
/// Drawn above every form, below the in-window alert, with a backdrop that takes every press. One world has one
/// chooser; a second request while one is open cancels the first.
/// </summary>
public sealed class AccountChooser
{
    /// <summary>
    /// Leaves a single sorting order free above the chooser.
    /// </summary>
    public const int SortingOrder = int.MaxValue - 1;
    /// <summary>
    /// Has to equal the number of ready-made profiles. Choice reads any index below that number as
    /// a profile, so with a fourth profile index 3 would name it and the typed name could no longer
    /// be chosen.
    /// </summary>
    public const int TypedNameIndex = 3;

    public static readonly Vector2 PanelSize = new(640, 540);

    private readonly World m_World;
    private readonly List<Button> m_ProfileButtons = new();
    private readonly List<Image> m_ProfileBacks = new();
    private Canvas? m_Canvas;
    private Image? m_Header;
    private Label? m_Title;
    private Label? m_NameText;
    private Image? m_NameBack;
    private Button? m_NameButton;
    private Button? m_OkButton;
    private Button? m_CancelButton;
    /// <summary>
    /// Set while a request is open; Finish clears it, so one request is answered once.
    /// </summary>
    private Action<LocalAccount?>? m_OnDone;
    private Color m_Accent = Color.White;
    private string m_TypedName = "";
    private int m_Selected;

    /// <summary>
    /// Registers itself so that the next Of finds this instance instead of making another.
    /// </summary>
    private AccountChooser(World world)
    {
        m_World = world;
        world.Register(this);
    }

    /// <summary>The world's chooser, made on first ask.</summary>
    public static AccountChooser Of(World world) => world.Get<AccountChooser>() ?? new AccountChooser(world);

    public bool IsShowing { get; private set; }

    /// <summary>The title of the open chooser ("Entrar com Facebook"), none while closed.</summary>
    public string? Title => IsShowing ? m_Title?.Text : null;

    /// <summary>
    /// Empty until the first Choose builds the window, and refilled when the canvas has to be
    /// rebuilt.
    /// </summary>
    public IReadOnlyList<Button> ProfileButtons => m_ProfileButtons;
    public Button? NameField => m_NameButton;
    public Button? OkButton => m_OkButton;
    public Button? CancelButton => m_CancelButton;
    public string TypedName => m_TypedName;

    /// <summary>0 to 2 a ready-made profile, <see cref="TypedNameIndex"/> the typed name.</summary>
    public int Selected => m_Selected;

    /// <summary>The name of the account that "Entrar" would give now; none while the typed name is chosen and empty.</summary>
    public string? Choice => m_Selected < LocalAccount.ProfileNames.Count
        ? LocalAccount.ProfileNames[m_Selected]
        : LocalAccount.CleanName(m_TypedName) is { Length: > 0 } typed ? typed : null;

    /// <summary>Shows the chooser for a platform; <paramref name="onDone"/> gets the account, or none on cancel.</summary>
    public void Choose(string platformName, Color accent, Action<LocalAccount?> onDone)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        // Answers the earlier request before its callback is replaced; done after m_OnDone is set,
        // this would cancel the new request instead.
        if (IsShowing) Finish(null);
        EnsureBuilt();
        // Set before Select, because Refresh mixes the accent into the highlight of the selected
        // row.
        m_Accent = accent;
        m_Header!.Color = accent;
        m_Title!.Text = LobbyTexts.Format(LobbyTexts.ChooserTitle, platformName);
        m_TypedName = "";
        m_OnDone = onDone;
        // Starts each request on the first profile and repaints, which also wipes the name typed
        // last time from the field.
        Select(0);
        IsShowing = true;
        m_Canvas!.Owner.SetActive(true);
        m_Canvas.Owner.Transform.SetAsLastSibling();
    }

    /// <summary>
    /// Out-of-range values are clamped: -5 selects the first profile and 9 the typed name. Before
    /// the window is built only the index changes, as Refresh returns early.
    /// </summary>
    public void Select(int index)
    {
        m_Selected = Math.Clamp(index, 0, TypedNameIndex);
        Refresh();
    }

    /// <summary>
    /// Without an account for the current choice the window stays open. The check is needed
    /// although Refresh disables the button, because Enter calls this method directly.
    /// </summary>
    public void Confirm()
    {
        if (!IsShowing || LocalAccountBook.Of(m_World).For(Choice) is not { } account) return;
        Finish(account);
    }

    public void Cancel()
    {
        if (IsShowing) Finish(null);
    }

    /// <summary>
    /// Hides the window and clears the callback before invoking it, so a callback may call Choose
    /// again at once: IsShowing is already false, and the new callback is not wiped afterwards.
    /// </summary>
    private void Finish(LocalAccount? account)
    {
        IsShowing = false;
        m_Canvas?.Owner.SetActive(false);
        var done = m_OnDone;
        m_OnDone = null;
        done?.Invoke(account);
    }

    /// <summary>
    /// Applies a frame's input in order: characters, then Backspace, then Enter or Escape. A name
    /// finished in the same frame as Enter is therefore included, and "ab" arriving with Backspace
    /// leaves "a" added.
    /// </summary>
    internal void OnTyped(IReadOnlyList<char> chars, InputState input)
    {
        if (!IsShowing) return;
        var changed = false;
        foreach (var c in chars)
        {
            // Control characters are skipped, so they never become part of the name; characters
            // beyond the maximum length are dropped.
            if (char.IsControl(c) || m_TypedName.Length >= LocalAccount.MaxNameLength) continue;
            m_TypedName += c;
            changed = true;
        }
        if (input.WasPressed(Key.Backspace) && m_TypedName.Length > 0)
        {
            m_TypedName = m_TypedName[..^1];
            changed = true;
        }
        // Typing moves the choice to the name field even when a profile was selected. A Backspace
        // on an empty name changes nothing and leaves the selection alone.
        if (changed) Select(TypedNameIndex);
        // Enter wins when both keys are pressed in one frame.
        if (input.WasPressed(Key.Enter)) Confirm();
        else if (input.WasPressed(Key.Escape)) Cancel();
    }

    /// <summary>
    /// Brings colours, name text and the confirm button in line with m_Selected and m_TypedName;
    /// code that changes either has to end up here, usually through Select.
    /// </summary>
    private void Refresh()
    {
        if (m_Canvas is null) return;
        var idle = Color.FromHex("#EEEAF8");
        for (var i = 0; i < m_ProfileBacks.Count; i++)
            m_ProfileBacks[i].Color = i == m_Selected ? Color.Lerp(m_Accent, Color.White, 0.55f) : idle;
        m_NameBack!.Color = m_Selected == TypedNameIndex ? Color.Lerp(m_Accent, Color.White, 0.55f) : Color.White;
        // The "|" is a caret added for display only and is not stored in m_TypedName. An empty
        // name shows the prompt instead, in the greyer colour set below.
        m_NameText!.Text = m_TypedName.Length > 0
            ? m_TypedName + (m_Selected == TypedNameIndex ? "|" : "")
            : LobbyTexts.Get(LobbyTexts.ChooserTypeName);
        m_NameText.Color = m_TypedName.Length > 0 ? Color.FromHex("#241548") : Color.FromHex("#8A84A0");
        // Choice goes through CleanName, so the button is also disabled when the field holds text
        // that cleans to nothing.
        m_OkButton!.Interactable = Choice is not null;
    }

    /// <summary>
    /// Returns at once while the canvas is alive. Otherwise it builds all widgets anew, so the
    /// fields Choose and Refresh use with "!" are set once this has run.
    /// </summary>
    private void EnsureBuilt()
    {
        if (m_Canvas is not null && m_Canvas.IsAlive) return;
        // The old entries belong to a dead canvas. Refresh matches m_ProfileBacks to m_Selected by
        // position, so leftovers would shift the highlight.
        m_ProfileButtons.Clear();
        m_ProfileBacks.Clear();
        var common = LobbySprites.CommonOf(m_World);
        var lobby = LobbySprites.Of(m_World);
        m_Canvas = Ui.CreateCanvas(m_World, "[sign-in stand-in]", SortingOrder, m_World.PersistentScene);
        var root = m_Canvas.Owner;
        root.AddComponent<AccountChooserInput>().Chooser = this;
        // Created before the panel so that it lies behind it.
        Ui.CreateImage(root, "Backdrop", null, new Color(6, 3, 20, 190)).RectTransform.Stretch();

        var panel = Ui.CreateImage(root, "Panel", common.Get(DefaultSprites.PanelLight));
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, PanelSize);

        m_Header = Ui.CreateImage(panel.Owner, "Header", lobby.Get(LobbySprites.Selection));
        m_Header.RectTransform.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(-20, 76));
        m_Title = Ui.CreateLabel(m_Header.Owner, "Title", "", 32, Color.White, TextAnchor.MiddleCenter, bold: true);
        m_Title.RectTransform.Stretch(20, 4, 20, 4);
        m_Title.BestFit = true;
        m_Title.MinSize = 16;
        m_Title.MaxSize = 32;
        m_Title.Wrap = false;

        var hint = Ui.CreateLabel(panel.Owner, "Hint", LobbyTexts.Get(LobbyTexts.ChooserHint), 22, Color.FromHex("#3A3450"));
        hint.RectTransform.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 94), new Vector2(-48, 32));

        for (var i = 0; i < LocalAccount.ProfileNames.Count; i++)
        {
            var profile = LocalAccount.ProfileNames[i];
            // A copy for the click handler: a for loop has one variable shared by its lambdas, so
            // capturing i would make each row select the final value, 3 with three profiles, which
            // is the typed name.
            var index = i;
            var row = Ui.CreateImage(panel.Owner, "Profile" + i, lobby.Get(LobbySprites.Selection));
            // Rows are 62 high and 72 apart, at 134, 206 and 278. The last ends at 340, above the
            // name field at 358; a fourth would start at 350 and run into it.
            row.RectTransform.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 134 + i * 72), new Vector2(560, 62));
            var avatar = Ui.CreateImage(row.Owner, "Avatar", lobby.Get(LobbySprites.Avatar));
            avatar.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(46, 46), new Vector2(0, 0.5f));
            avatar.RaycastTarget = false;
            var name = Ui.CreateLabel(row.Owner, "Name", profile, 24, Color.FromHex("#241548"), TextAnchor.MiddleLeft, bold: true);
            name.RectTransform.Stretch(72, 4, 240, 4);
            // A profile without an address gets an empty label.
            var mail = Ui.CreateLabel(row.Owner, "Email", LocalAccount.EmailOf(profile) ?? "", 17, Color.FromHex("#5A5470"), TextAnchor.MiddleRight);
            mail.RectTransform.Stretch(300, 4, 18, 4);
            mail.Wrap = false;
            mail.BestFit = true;
            mail.MinSize = 11;
            mail.MaxSize = 17;
            var button = row.Owner.AddComponent<Button>(b => b.TargetGraphic = row);
            button.OnClick.AddListener(() => Select(index));
            m_ProfileButtons.Add(button);
            m_ProfileBacks.Add(row);
        }

        var other = Ui.CreateLabel(panel.Owner, "OtherName", LobbyTexts.Get(LobbyTexts.ChooserOtherName), 22, Color.FromHex("#3A3450"), TextAnchor.MiddleLeft, bold: true);
        other.RectTransform.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(-200, 358), new Vector2(160, 56));
        m_NameBack = Ui.CreateImage(panel.Owner, "NameField", lobby.Get(LobbySprites.Selection));
        // The label spans -280 to -120 from the middle and the field -120 to 280, together the 560
        // width of the profile rows.
        m_NameBack.RectTransform.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(80, 358), new Vector2(400, 56));
        var frame = Ui.CreateImage(m_NameBack.Owner, "Frame", common.Get(DefaultSprites.ToggleBox), new Color(255, 255, 255, 110));
        frame.RectTransform.Stretch();
        frame.RaycastTarget = false;
        m_NameText = Ui.CreateLabel(m_NameBack.Owner, "Text", "", 22, Color.FromHex("#241548"), TextAnchor.MiddleLeft);
        m_NameText.RectTransform.Stretch(16, 4, 12, 4);
        m_NameText.Wrap = false;
        m_NameButton = m_NameBack.Owner.AddComponent<Button>(b => b.TargetGraphic = m_NameBack);
        m_NameButton.OnClick.AddListener(() => Select(TypedNameIndex));

        var buttons = Ui.CreateRect(panel.Owner, "Buttons");
        // Anchored to the panel's bottom edge: with a height of 540 the buttons start at 446, 32
        // below the name field.
        buttons.Set(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -28), new Vector2(0, 66));
        buttons.Owner.AddComponent<Trovala.Shell.Forms.ButtonRowLayout>();
        m_OkButton = Ui.CreateButton(buttons.Owner, "OkButton", common.Get(DefaultSprites.ButtonName("green")),
            LobbyTexts.Get(LobbyTexts.ChooserConfirm), new Vector2(210, 66), 28, Confirm);
        m_CancelButton = Ui.CreateButton(buttons.Owner, "CancelButton", common.Get(DefaultSprites.ButtonName("red")),
            LobbyTexts.Get(LobbyTexts.ChooserCancel), new Vector2(210, 66), 28, Cancel);
        // Building shows nothing; Choose activates the root once title, accent and selection are
        // set.
        root.SetActive(false);
    }
}

/// <summary>Hands the frame's typing and keys to the open chooser.</summary>
internal sealed class AccountChooserInput : Component
{
    /// <summary>
    /// Assigned just after the component is added, hence the null check in OnTick.
    /// </summary>
    public AccountChooser? Chooser;

    /// <summary>
    /// Passes input on without looking at the window's state; OnTyped itself ignores it while the
    /// chooser is closed.
    /// </summary>
    protected override void OnTick(float deltaTime) => Chooser?.OnTyped(World.Input.TypedCharacters, World.Input);
}
