/*
 * Assembles the bar in one pass of Build, which lays out the objects and then adds a UserBar
 * component and hands it references to them. The bar's root stays inactive during this work and is
 * switched on as the last step, when its fields are filled. Private helpers create buttons,
 * captions, price labels and click sounds from positions measured from the parent's top left
 * corner, with y growing downwards. The builder keeps no state between calls, and what happens to
 * the bar afterwards is left to the components it attaches.
 */
using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;
using Trovala.Engine.Text;
using Trovala.Engine.UI;
using Trovala.Lobby.Forms;
using Trovala.Shell;
using Trovala.Toolkit.LocalTexts;
using Trovala.Toolkit.Widgets;

namespace Trovala.Machine.Bar;

/// <summary>
/// Builds a machine's bottom bar in the family's look: total bet and bet per card, change numbers, Stop, End,
/// the play buttons stacked in one slot, and the auto-spin panel above it. Buttons are found by name.
/// </summary>
public static class UserBarBuilder
{
    public const string BarName = "User Bar";
    public const string PlayName = "Play";
    public const string AutoName = "Auto";
    public const string AutoExtraName = "Auto Extra";
    public const string CancelName = "Cancel";
    public const string ExtraName = "Extra Ball";
    public const string FreeName = "Free Ball";
    public const string MegaName = "Mega Ball";
    public const string StopName = "Stop";
    public const string EndName = "End";
    public const string BetLabelName = "Bet Label";
    public const string BetPerCardName = "Bet Per Card";
    public const string ChangeNumbersName = "Change Numbers";
    public const string PanelName = "Auto Panel";
    public const string SelectAutoName = "Select Auto";
    public const string SelectAutoExtraName = "Select Auto Extra";
    /// <summary>
    /// The extra ball and mega ball buttons each get a child label of this name; Price looks it up
    /// under one button at a time, so the shared name causes no clash.
    /// </summary>
    public const string PriceName = "Price";
    public const string TipName = "Bet Tip";

    /// <summary>Seconds a press on Play must last to open the auto-spin panel.</summary>
    public const float LongPressSeconds = 0.5f;

    public const float BarHeight = 110;

    /// <summary>Where the play buttons' slot sits on the design canvas.</summary>
    public static readonly Vector2 PlaySlot = new(1110, 665);

    /// <summary>
    /// The slots are button centres spaced for the widths given in Build: the bet label covers x 50
    /// to 310, change numbers 520 to 760, Stop 820 to 980 and Play 1000 to 1220. Widening a button
    /// means checking its neighbours.
    /// </summary>
    public static readonly Vector2 StopSlot = new(900, 665);
    /// <summary>
    /// The same place as Stop, so the two cover each other; Build therefore leaves End inactive at
    /// the start.
    /// </summary>
    public static readonly Vector2 EndSlot = new(900, 665 - 0);
    public static readonly Vector2 BetLabelSlot = new(180, 665);
    public static readonly Vector2 ChangeNumbersSlot = new(640, 665);

    public static UserBar Build(SceneObject canvas, MachineFamilyStyle style) => Build<UserBar>(canvas, style);

    /// <summary>The same with a family's own bar class.</summary>
    public static TBar Build<TBar>(SceneObject canvas, MachineFamilyStyle style) where TBar : UserBar, new()
    {
        var world = canvas.World;
        var atlas = CardSprites.For(style);
        var button = atlas.Get(CardSprites.Button);
        // Created inactive so that nothing under it goes live before the bar component has its
        // references.
        var root = world.CreateObject(BarName, canvas, active: false);
        root.AddComponent<RectTransform>().Stretch();
        var strip = Ui.CreateImage(root, "Strip", null, style.Dark.WithAlpha(0.92f));
        // Anchored to the bottom left corner: the centre lies 110 / 2 = 55 above the bottom edge,
        // so the strip ends exactly on it, and x 640 with width 1280 covers 0 to 1280.
        strip.RectTransform.Place(new Vector2(0, 1), new Vector2(640, -BarHeight / 2), new Vector2(1280, BarHeight));
        // The strip is only a backdrop, so it is kept out of pointer hit tests.
        strip.RaycastTarget = false;

        // The text starts empty; the button's label is handed to the bar below as m_BetCoins.
        var betLabel = MakeButton(root, BetLabelName, button, "", BetLabelSlot, new Vector2(260, 76), 30);
        // The button is 76 high, so its top is 38 above the slot; a 24 high caption centred 50
        // above it spans 62 to 38 and rests on that edge.
        Caption(root, TextLookup.Get("bar_total_bet"), BetLabelSlot + new Vector2(0, -50));
        var tip = Tip(canvas, atlas, style);
        var perCard = Ui.CreateLabel(root, BetPerCardName, "", 22, Color.FromHex("#FFE082"), TextAnchor.MiddleCenter, bold: true);
        perCard.RectTransform.Place(Vector2.Zero, BetLabelSlot + new Vector2(230, 0), new Vector2(160, 40));
        perCard.Owner.AddComponent<LocalTextAdapter>(a => a.RichText = perCard);
        perCard.Owner.AddComponent<BetPerCardDisplayer>();
        Caption(root, TextLookup.Get("bar_bet_per_card"), BetLabelSlot + new Vector2(230, -30));

        var change = MakeButton(root, ChangeNumbersName, button, TextLookup.Get("card_change_numbers"), ChangeNumbersSlot, new Vector2(240, 70), 24);
        change.Owner.AddComponent<Trovala.Audio.Sources.VOSource>();
        // This button carries its own sound key, which is why it gets no ClickSound call with the
        // others.
        change.Owner.AddComponent<ChangeNumberButton>(b => b.ChangeNumberSource = Trovala.Audio.Families.MachineSoundKeys.ButtonClick);

        var stop = MakeButton(root, StopName, button, TextLookup.Get("bar_stop"), StopSlot, new Vector2(160, 70), 26);
        var end = MakeButton(root, EndName, button, TextLookup.Get("bar_end"), EndSlot + new Vector2(0, 0), new Vector2(160, 70), 26);
        var endButton = end.Owner.AddComponent<EndButton>();

        // Collects the buttons that share PlaySlot, for the click sounds and for the bar's
        // PlayButtons. None of them is hidden here, and the two choices in the auto panel are not
        // part of it.
        var buttons = new List<PlayButton>();
        var spin = MakeButton(root, PlayName, button, TextLookup.Get("bar_play"), PlaySlot, new Vector2(220, 80), 32);
        // Play's clicks come through the press component below, a short press to OnClicked and a
        // long one to OnLongClicked, so m_ClickFromButton is turned off.
        var spinButton = spin.Owner.AddComponent<SpinButton>(b => b.m_ClickFromButton = false);
        var press = spin.Owner.AddComponent<UILongPressButton>(p => p.durationThreshold = LongPressSeconds);
        press.onShortPress.AddListener(spinButton.OnClicked);
        press.onLongPress.AddListener(spinButton.OnLongClicked);
        buttons.Add(spinButton);
        buttons.Add(MakeButton(root, AutoName, button, TextLookup.Get("bar_auto"), PlaySlot, new Vector2(220, 80), 32).Owner.AddComponent<AutoButton>());
        buttons.Add(MakeButton(root, AutoExtraName, button, TextLookup.Get("bar_auto_extra"), PlaySlot, new Vector2(220, 80), 26).Owner.AddComponent<AutoExtraButton>());
        buttons.Add(MakeButton(root, CancelName, button, TextLookup.Get("bar_cancel"), PlaySlot, new Vector2(220, 80), 28).Owner.AddComponent<CancelButton>());
        var extra = MakeButton(root, ExtraName, button, TextLookup.Get("bar_extra_ball"), PlaySlot, new Vector2(220, 80), 26);
        // Must come before Price(extra), which finds the label this call creates; in the other
        // order m_PriceText would be null. The mega ball button follows the same order.
        MovePriceAbove(extra);
        buttons.Add(extra.Owner.AddComponent<ExtraButton>(b => b.m_PriceText = Price(extra)));
        buttons.Add(MakeButton(root, FreeName, button, TextLookup.Get("bar_free_ball"), PlaySlot, new Vector2(220, 80), 26).Owner.AddComponent<FreeBallButton>());
        var mega = MakeButton(root, MegaName, button, TextLookup.Get("bar_mega_ball"), PlaySlot, new Vector2(220, 80), 26);
        MovePriceAbove(mega);
        buttons.Add(mega.Owner.AddComponent<MegaButton>(b => b.m_PriceText = Price(mega)));

        // Stretched over the root, so canvas positions such as PlaySlot hold for its children too.
        // The bar receives it as animationButtonRoot.
        var panel = world.CreateObject(PanelName, root);
        panel.AddComponent<RectTransform>().Stretch();
        panel.AddComponent<CanvasGroup>();
        // The choices stack upwards from Play, whose top is at y 625: Auto Extra covers 530 to 600
        // and this one 450 to 520.
        var selectAuto = MakeButton(panel, SelectAutoName, button, TextLookup.Get("bar_auto"), PlaySlot + new Vector2(0, -180), new Vector2(220, 70), 28);
        selectAuto.Owner.AddComponent<PlayButton>(b => b.m_ButtonType = PlayButtonType.AutoSpin);
        selectAuto.Owner.AddComponent<SelectButton>();
        var selectExtra = MakeButton(panel, SelectAutoExtraName, button, TextLookup.Get("bar_auto_extra"), PlaySlot + new Vector2(0, -100), new Vector2(220, 70), 24);
        selectExtra.Owner.AddComponent<PlayButton>(b => b.m_ButtonType = PlayButtonType.AutoSpinWithExtraBall);
        selectExtra.Owner.AddComponent<SelectButton>();

        // Every play button clicks with the machine's button sound, Play with its spin; Stop's click ends when it hides.
        foreach (var play in buttons) ClickSound(play.Owner, play is SpinButton ? Trovala.Audio.Families.MachineSoundKeys.Spin : Trovala.Audio.Families.MachineSoundKeys.ButtonClick);
        // The panel's choices, End and Stop are not in the list, so each needs its own call.
        ClickSound(selectAuto.Owner, Trovala.Audio.Families.MachineSoundKeys.ButtonClick);
        ClickSound(selectExtra.Owner, Trovala.Audio.Families.MachineSoundKeys.ButtonClick);
        ClickSound(end.Owner, Trovala.Audio.Families.MachineSoundKeys.ButtonClick);
        ClickSound(stop.Owner, Trovala.Audio.Families.MachineSoundKeys.ButtonClick, withinButton: true);

        // Added after the pieces exist, because its fields point at them; a family's TBar is
        // filled through the fields it inherits from UserBar.
        var bar = root.AddComponent<TBar>(b =>
        {
            b.m_BetCoins = betLabel.Owner.GetComponentInChildren<Label>(true);
            b.m_BetLableBtn = betLabel;
            b.PlayButtons = buttons;
            b.m_EndBtn = endButton;
            b.animationButtonRoot = panel;
            b.m_StopBtn = stop;
            b.m_StopBtnImage = stop.Owner.GetComponent<Image>();
            b.m_BarCanvas = canvas.GetComponent<Canvas>();
            b.m_Tips = tip;
            // One clip for each bet step name, in the order of BetSteps.
            b.m_AudioClips = [.. Trovala.Audio.Library.GameSoundNames.BetSteps.Select(Trovala.Audio.Library.GameSoundLibrary.Get)];
        });
        end.Owner.SetActive(false);
        root.SetActive(true);
        return bar;
    }

    // The bubble just over the bet label, in its caption's place, that says what the label does while the machine
    // opens. It lies on the machine's canvas, where the bar raises it over every piece at its first frame.
    private static SceneObject Tip(SceneObject canvas, SpriteAtlas atlas, MachineFamilyStyle style)
    {
        var bubble = Ui.CreateImage(canvas, TipName, atlas.Get(CardSprites.Cell), type: ImageType.Sliced);
        bubble.RaycastTarget = false;
        // At 28 high and 51 above the slot it spans 65 to 37, and it is 280 wide, so it fully
        // covers the 220 by 24 caption beneath.
        bubble.RectTransform.Place(Vector2.Zero, BetLabelSlot + new Vector2(0, -51), new Vector2(280, 28));
        var text = Ui.CreateLabel(bubble.Owner, "Text", TextLookup.Get("bar_bet_tip"), 17, style.Dark, TextAnchor.MiddleCenter, bold: true);
        text.RectTransform.Stretch(10, 2, 10, 2);
        // One line only: a long translation shrinks from size 17 down to 9 rather than wrapping
        // out of the low bubble.
        text.Wrap = false;
        text.BestFit = true;
        text.MaxSize = 17;
        text.MinSize = 9;
        return bubble.Owner;
    }

    /// <summary>
    /// Stores the key, not a clip, on the button. Only Stop passes withinButton as true.
    /// </summary>
    private static void ClickSound(SceneObject button, string key, bool withinButton = false) =>
        button.AddComponent<Trovala.Audio.Sources.AudioButton>(a =>
        {
            a.m_ButtonDictionaryKey = key;
            a.m_DontPlayOutsideOfButton = withinButton;
        });

    private static Button MakeButton(SceneObject parent, string name, Sprite? sprite, string text, Vector2 at, Vector2 size, float font)
    {
        var b = Ui.CreateButton(parent, name, sprite, text, size, font);
        // Anchored at the parent's top left corner, so a canvas position is right only under a
        // parent that fills the canvas, as the root and the auto panel do.
        b.Owner.GetComponent<RectTransform>()!.Place(Vector2.Zero, at, size);
        return b;
    }

    private static void Caption(SceneObject parent, string text, Vector2 at)
    {
        var l = Ui.CreateLabel(parent, "Caption", text, 16, Color.FromHex("#FFFFFFCC"), TextAnchor.MiddleCenter);
        l.RectTransform.Place(Vector2.Zero, at, new Vector2(220, 24));
    }

    // The name sits in the top half of the button, the price below it.
    private static void MovePriceAbove(Button b)
    {
        // Fetched before the price label is added, while the name is the button's only label.
        var name = b.Owner.GetComponentInChildren<Label>(true)!;
        // The insets run left, top, right, bottom. On an 80 high button the name takes 2 to 40
        // from the top and the price 38 to 76, so a change of button height needs new insets.
        name.RectTransform.Stretch(8, 2, 8, 40);
        var price = Ui.CreateLabel(b.Owner, PriceName, "", 24, Color.FromHex("#FFE082"), TextAnchor.MiddleCenter, bold: true);
        price.RectTransform.Stretch(8, 38, 8, 4);
    }

    /// <summary>
    /// Gives null for a button that MovePriceAbove has not prepared.
    /// </summary>
    private static Label? Price(Button b) => b.Owner.Transform.Find(PriceName)?.Owner.GetComponent<Label>();
}
