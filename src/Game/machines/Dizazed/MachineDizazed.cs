/*
 * Builds the Dizazed scene between two calls of the kit: FamilyScene.Begin creates the common
 * parts and FamilyScene.End closes the build. In between, each card gets its covers and its bingo
 * banner, one glow is shared by the cards, and the character with its two fires is put together.
 * The cards and ParohsAnimation are given the same paytable object, which is how the animation
 * recognises the bingo win at run time. Numbers and sound keys come from DizazedSettings, pictures
 * from the family's theme.
 */
using System.Numerics;
using Trovala.Engine.Animation;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.UI;
using Trovala.Machine;
using Trovala.Machines.Kit;
using Trovala.Audio.Families;

namespace Trovala.Machines.Dizazed;

/// <summary>
/// The Dizazed machine's scene, built by code: the core machine and card manager on the default protocol with
/// pyramid cards, the ball manager that releases the draw one ball at a time, the bingo animation with its fires.
/// </summary>
public static class MachineDizazed
{
    public const string SceneName = "MachineDizazed";
    public const string BingoTextKey = "machine_bingo";

    /// <summary>
    /// Takes the game id from FamilyScene.OpeningGameId and builds into the scene's own world with
    /// the default settings.
    /// </summary>
    public static BingoMachine Build(Scene scene) => Build(scene.World, FamilyScene.OpeningGameId(), scene);

    /// <summary>
    /// Scene and settings are optional: without settings the defaults apply, and a null scene is
    /// handed on to FamilyScene.Begin as it is.
    /// </summary>
    public static BingoMachine Build(World world, int gameId, Scene? scene = null, DizazedSettings? settings = null)
    {
        settings ??= DizazedSettings.Default;
        const string family = MachineFamilies.Dizazed;
        var templates = CardTemplates.Register(world, family);
        // The effect is registered on the templates before Begin, because the card callback below
        // hands those same templates to FamilyCardEffects.Configure.
        FamilyCardEffects.Register<ParohsMissOne>(templates, world, Color.FromHex(settings.WinColour));
        var parts = FamilyScene.Begin<BingoMachine, CardManager, DizazedBingoCard, ParohsBingoBallsManager>(world, family, gameId, scene,
            configureCards: m =>
            {
                // Configure runs first and the Dizazed sound key is written after it, so the key
                // from the settings is the one that stays. A manager without a missing effect
                // skips the key.
                FamilyCardEffects.Configure(templates, m);
                if (m.missingEffect is { } miss) miss.m_ACKey = settings.MissOneSound;
                m.m_ShowMissingArrows = false;
            },
            configureBalls: m =>
            {
                m.m_BallDelay = settings.BallDelay;
                m.m_ExtraBallScale = settings.ExtraBallScale;
                m.m_NormalACKey = settings.BallSound;
                m.m_ExtraBallACKey = settings.ExtraBallSound;
            });
        var theme = parts.Theme;
        // Keep this one reference for the cards and the animation: ParohsAnimation tests the win's
        // paytable with ReferenceEquals, so an equal copy would never start it.
        var bingo = parts.PaytableOf(settings.BingoPaytableGroup);

        var glow = Ui.CreateImage(parts.Canvas, "Bingo Background", theme.Get(FamilyTheme.Cover), parts.Style.Light.WithAlpha(0.22f), ImageType.Sliced);
        glow.RaycastTarget = false;
        glow.RectTransform.Stretch();
        // The glow becomes the sibling right after the grey mask, so its place follows the mask's
        // wherever the kit has put that.
        glow.Transform.SetSiblingIndex(parts.GreyMask.Transform.SiblingIndex + 1);
        var glowAnimator = glow.Owner.AddComponent<Animator>(a => a.Controller = CharacterAnimation.Controller(DizazedSettings.CardEffectStates));
        // The glow starts hidden; it is turned off only after its animator has been added and
        // given its controller.
        glow.Owner.SetActive(false);

        // The paytable, grey mask and glow animator are shared by all cards, while the card covers
        // and the banner are made anew for each one. The shared glow therefore also stands in
        // every card's Shown list, next to that card's own banner.
        foreach (var card in parts.CardsOf<DizazedBingoCard>())
        {
            card.m_BingoPaytable = bingo;
            card.m_GreyMask = parts.GreyMask;
            (card.m_CardGreyMask, card.m_CloseBingoBtn) = FamilyScene.CardCovers(card, theme, card.StopBingoAnimation);
            // Half of CardSize.X puts the banner at the middle of the card's width, whatever size
            // the template has.
            var banner = FamilyScene.Banner(card.Owner, theme, BingoTextKey, new Vector2(CardTemplates.CardSize.X / 2, 36), new Vector2(200, 56));
            card.m_BingoCardEffect = banner.AddComponent<Animator>(a => a.Controller = CharacterAnimation.Controller(DizazedSettings.CardEffectStates));
            card.m_BingoBackGroundEffect = glowAnimator;
            card.Presentation.Shown.Add(banner);
            card.Presentation.Shown.Add(glow.Owner);
        }

        // This 100 by 100 root carries both character pictures and the fires, so moving it moves
        // them together.
        var root = Ui.CreateRect(parts.Canvas, "Parohs Animation");
        root.Place(Vector2.Zero, FamilyScene.CharacterCentre, new Vector2(100, 100));
        var idle = Ui.CreateImage(root.Owner, "Idle", theme.Get(FamilyTheme.CharacterIdle));
        idle.RaycastTarget = false;
        idle.RectTransform.Stretch(12, 12, 12, 12);
        var idleAnimator = idle.Owner.AddComponent<Animator>(a => a.Controller = CharacterAnimation.Controller(DizazedSettings.IdleStates));
        // The bingo picture is left active here; ParohsAnimation hides it through Idle on its
        // first frame.
        var bingoImage = Ui.CreateImage(root.Owner, "Bingo", theme.Get(FamilyTheme.CharacterBingo));
        bingoImage.RaycastTarget = false;
        bingoImage.RectTransform.Stretch();
        var bingoAnimator = bingoImage.Owner.AddComponent<Animator>(a => a.Controller = CharacterAnimation.Controller(DizazedSettings.BingoStates));
        // Makes one fire under the character's root and returns its animator, which
        // ParohsAnimation later plays by state name.
        Animator Fire(string name, float x)
        {
            var fire = Ui.CreateImage(root.Owner, name, theme.Get(FamilyTheme.FreeBall), Color.FromHex("#FF7043"));
            fire.RaycastTarget = false;
            fire.RectTransform.Place(Vector2.Zero, new Vector2(x, 86), new Vector2(24, 24));
            return fire.Owner.AddComponent<Animator>(a => a.Controller = CharacterAnimation.Controller(DizazedSettings.FireStates));
        }
        // 12 and 88 lie 38 units to either side of 50, the middle of the 100-unit root, so the
        // fires stand symmetrically.
        var fire1 = Fire("Fire 1", 12);
        var fire2 = Fire("Fire 2", 88);
        root.Owner.AddComponent<ParohsAnimation>(a =>
        {
            a.m_Animator_1 = idleAnimator;
            a.m_Animator_2 = bingoAnimator;
            a.IdleImage = idle.Owner;
            a.BingoImage = bingoImage.Owner;
            a.m_BingoPaytable = bingo;
            a.m_Fire_1 = fire1;
            a.m_Fire_2 = fire2;
        });
        // End comes after all of the family's own objects and components have been added to the
        // parts.
        FamilyScene.End(parts);
        return parts.Machine;
    }
}
