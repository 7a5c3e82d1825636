/*
 * Assembles the machine's objects and wires them together. Build registers the card templates,
 * lets FamilyScene.Begin make the shared parts, adds the animal and the doctor, ties each card to
 * the animal and closes with FamilyScene.End. From then on the components drive each other: a
 * card's bingo starts the animal's animation, and DoctorFollowsAnimal reads the animal's state to
 * show or hide the doctor. BuildJackpot is separate from Build: it takes a canvas and a style and
 * returns a finished panel.
 */
using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;
using Trovala.Engine.UI;
using Trovala.Lobby.Forms;
using Trovala.Machine;
using Trovala.Machine.Balls;
using Trovala.Machine.Blinks;
using Trovala.Machine.Decorations;
using Trovala.Machine.Jackpot;
using Trovala.Machines.Kit;
using Trovala.Machines.RariDede3;
using Trovala.Toolkit.LocalTexts;
using Trovala.Audio.Families;

namespace Trovala.Machines.DavizaVuziv;

/// <summary>
/// The DavizaVuziv machine's scene, built by code: the core machine on the default protocol with the core ball
/// manager, the RariDede3 card manager (so the cards' round-over and replay steps run) with DavizaVuziv cards,
/// the animal and the doctor.
/// </summary>
public static class MachineDavizaVuziv
{
    public const string SceneName = "MachineDavizaVuziv";

    public static BingoMachine Build(Scene scene) => Build(scene.World, FamilyScene.OpeningGameId(), scene);

    public static BingoMachine Build(World world, int gameId, Scene? scene = null, DavizaVuzivSettings? settings = null)
    {
        settings ??= DavizaVuzivSettings.Default;
        const string family = MachineFamilies.DavizaVuziv;
        var templates = CardTemplates.Register(world, family);
        // Registered before Begin, because the configureCards callback passed there hands these
        // same templates to the cards. The win colour is fixed at this point, so other settings
        // need another build.
        FamilyCardEffects.Register<RariDede3MissOneNumberEffect>(templates, world, Color.FromHex(settings.WinColour));
        var parts = FamilyScene.Begin<BingoMachine, RariDede3CardManager, DavizaVuzivCard, BingoBallsManager>(world, family, gameId, scene,
            configureCards: m => FamilyCardEffects.Configure(templates, m));

        // The animal and, beside it, the doctor share the band's character place.
        var animal = FamilyScene.Character<DavizaVuzivAnimalController>(parts.Canvas, parts.Theme, FamilyScene.CharacterCentre - new Vector2(18, 0), 82,
            CharacterAnimation.Controller(settings.AnimalStates).AddBool(RoleConteroller.BingoTrigger), a => a.m_BingoPaytable = parts.PaytableOf(settings.BingoPaytableGroup));
        var doctorImage = Ui.CreateImage(parts.Canvas, "Doctor", parts.Theme.Get(FamilyTheme.CharacterFeature), Color.FromHex("#E1F5FE"));
        doctorImage.RaycastTarget = false;
        // Offsets are from the shared character centre with y pointing down: the animal sits 18 to
        // its left and the doctor 45 to its right, so they are 63 apart, with the doctor 28
        // higher.
        doctorImage.RectTransform.Place(Vector2.Zero, FamilyScene.CharacterCentre + new Vector2(45, -28), new Vector2(40, 40));
        var doctor = doctorImage.Owner.AddComponent<DoctorController>();
        DoctorCaption(doctorImage.Owner, parts.Theme, parts.Style);
        // Starts hidden, as the animal starts without a celebration. DoctorController pops the
        // doctor in on each activation, so every later switch to active replays the entrance.
        doctorImage.Owner.SetActive(false);
        // The animal is the machine's mascot too: a card's bingo fades it out and brings it back jumping.
        var group = animal.Owner.AddComponent<CanvasGroup>();
        animal.Owner.AddComponent<RoleConteroller>(r =>
        {
            // The same animator that plays the animal's own states. That is why AnimalStates also
            // lists RoleConteroller.JumpState and the animal's controller is given the
            // BingoTrigger bool.
            r.m_RoleAnimator = animal.m_Animator;
            r.m_RoleCanvasGroup = group;
        });
        // Sits on the canvas, outside the object it switches: on the doctor itself, it would be
        // switched off together with the doctor and could not bring it back.
        parts.Canvas.AddComponent<DoctorFollowsAnimal>(d =>
        {
            d.m_Animal = animal;
            d.m_Doctor = doctor;
        });

        // Found by the same group name as the animal's bingo pattern above, so changing
        // BingoPaytableGroup moves the cards and the animal together.
        var bingo = parts.PaytableOf(settings.BingoPaytableGroup);
        foreach (var card in parts.CardsOf<DavizaVuzivCard>())
        {
            card.m_BingoPaytable = bingo;
            // One mask shared by all the cards, whereas the covers on the next line are made per
            // card. Setting it also creates the card's Presentation.
            card.m_GreyMask = parts.GreyMask;
            (card.m_CardGreyMask, card.m_CloseBingoBtn) = FamilyScene.CardCovers(card, parts.Theme, card.StopBingoAnimation);
            card.Owner.AddComponent<BingoCelebrationBinding>(b =>
            {
                b.m_Card = card;
                // Starts the animal's 8 s "bingo" state along with the card's celebration; that
                // state in turn brings up the doctor.
                b.m_AlsoStart = animal.PlayBingoAnimation;
            });
        }
        FamilyScene.End(parts);
        return parts.Machine;
    }

    public const string DoctorCaptionKey = "davizavuziv_doctor";

    // The doctor's entrance: a sparkle at once, then its call pulsing for as long as it stays.
    private static void DoctorCaption(SceneObject doctor, SpriteAtlas theme, MachineFamilyStyle style)
    {
        var block = Ui.CreateImage(doctor, "Block", theme.Get(FamilyTheme.FreeBall), style.Light.WithAlpha(0.8f));
        block.RaycastTarget = false;
        block.RectTransform.Place(new Vector2(1, 0), new Vector2(-4, 4), new Vector2(14, 14));
        var text = Ui.CreateLabel(doctor, "Text", "", 12, Color.FromHex("#FFE082"), bold: true);
        // As wide as the doctor's 40 units. The localized text may be longer in some languages, so
        // best fit shrinks it from 12 down to 6.
        text.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -6), new Vector2(40, 12));
        text.BestFit = true;
        text.MaxSize = 12;
        text.MinSize = 6;
        text.Owner.AddComponent<LocalizedText>(l => l.m_Key = DoctorCaptionKey);
        doctor.AddComponent<BonusEnterEffectController>(b =>
        {
            b.Block = block.Owner;
            b.Text = text.Owner;
            b.ScaleMultiplier = 1.25f;
            b.Duration = 0.6f;
        });
    }

    public const string JackpotName = "Jackpot";

    /// <summary>
    /// The jackpot panel in <paramref name="slot"/> of <paramref name="canvas"/> (by default between the extra-ball
    /// rail and the ball display), with its win show's pieces over the whole of that canvas.
    /// </summary>
    public static DavizaVuzivJackpot BuildJackpot(SceneObject canvas, MachineFamilyStyle style, RectF? slot = null)
    {
        var world = canvas.World;
        var common = world.Require<SpriteLibrary>().GetAtlas(DefaultSprites.AtlasName);
        var place = slot ?? new RectF(665, 557, 250, 50);
        var root = world.CreateObject(JackpotName, canvas);
        root.AddComponent<RectTransform>().PlaceTopLeft(place.Position, place.Size);
        var plate = Ui.CreateImage(root, "Plate", common.Get(DefaultSprites.Panel), style.Body, ImageType.Sliced);
        plate.RaycastTarget = false;
        plate.RectTransform.Stretch();
        // Larger type from a height of 60 up. The default slot is 50 high, so it gets sizes 12 and
        // 22, with the title 10 and the value 32 below the top edge; both offsets scale with the
        // height.
        var (titleSize, valueSize) = place.Height >= 60 ? (16f, 30f) : (12f, 22f);
        var title = Ui.CreateLabel(root, "Title", TextLookup.Get("machine_jackpot"), titleSize, Color.FromHex("#FFE082"), bold: true);
        title.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, place.Height * 0.2f), new Vector2(place.Width - 10, titleSize + 4));
        var value = Ui.CreateLabel(root, "Value", "", valueSize, Color.White, bold: true);
        value.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, place.Height * 0.64f), new Vector2(place.Width - 10, valueSize + 4));

        // The win show: a background that scales in behind the count, the dark cover, coins and the stop button.
        var cover = Ui.CreateImage(canvas, "Jackpot Cover", common.Get(DefaultSprites.White), Color.Black.WithAlpha(0f));
        cover.RaycastTarget = false;
        cover.RectTransform.Stretch();
        // Starts inactive and transparent. ShowGreyBg activates it at 0.6 alpha, and HideGreyBg
        // fades it to 0 over 1 s before deactivating it.
        cover.Owner.SetActive(false);
        var bg = Ui.CreateImage(canvas, "Jackpot Background", common.Get(DefaultSprites.Glow), style.Light.WithAlpha(0.9f));
        bg.RaycastTarget = false;
        bg.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760, 300));
        // A child of the background, so it grows in with it and vanishes when the scale returns to
        // 0, with no hiding of its own.
        var count = Ui.CreateLabel(bg.Owner, "Jackpot Value", "", 72, Color.FromHex("#FFE082"), bold: true);
        count.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(720, 100));
        // A child of the cover, so the coins show only while both are active;
        // PlayCoinParticleSystem activates the two together.
        var coins = Ui.CreateImage(cover.Owner, "Coins", common.Get(DefaultSprites.Coin));
        coins.RaycastTarget = false;
        coins.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -180), new Vector2(96, 96));
        coins.Owner.SetActive(false);
        var bread = Ui.CreateImage(bg.Owner, "Sparkles", common.Get(DefaultSprites.Sparkle), Color.White);
        bread.RaycastTarget = false;
        bread.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 110), new Vector2(200, 60));
        var stop = Ui.CreateButton(canvas, "Jackpot Stop", common.Get(DefaultSprites.Panel), TextLookup.Get("bar_stop"), new Vector2(180, 56), 26);
        stop.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 200), new Vector2(180, 56));
        // Added last, once every piece exists. The panel's OnCreated records the plate's colour,
        // shrinks the background to zero and hides the sparkles, so it needs these fields set by
        // then. The stop button is hidden and given its handler on the panel's first frame, which
        // is why neither is done here.
        return root.AddComponent<DavizaVuzivJackpot>(p =>
        {
            p.m_CurrentJackpotLabel = new UIJackpot.JackpotLabelBridge { plainTextLabel = value };
            p.m_JackPotText = title;
            p.graphics = [plate];
            p.m_GreyBg = cover;
            p.m_Bg = bg;
            p.JackPotValue = count;
            p.CoinParticleSystem = coins.Owner;
            p.m_BreadParticalSystem = bread.Owner;
            p.m_StopBtn = stop;
        });
    }
}
