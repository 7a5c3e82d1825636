/*
 * Assembles the playable scene in a fixed order: templates are registered, FamilyScene.Begin
 * yields the parts, balls, holder, character and cards are tuned from the settings, and
 * FamilyScene.End yields the placed pieces. BuildJackpot makes the panel and its win show from a
 * PieceContext with default times, so Build adjusts the show only after End. Once built, the parts
 * mostly meet through bus events and shared references such as the bingo paytable.
 * ShowFollowsAnimator polls the show's animator and keeps the big value panel in step with it.
 */
using System.Numerics;
using Trovala.Engine.Animation;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.Text;
using Trovala.Engine.UI;
using Trovala.Machine;
using Trovala.Machine.Balls;
using Trovala.Machine.Blinks;
using Trovala.Machine.Panels;
using Trovala.Machines.Kit;
using Trovala.Rules;
using Trovala.Toolkit.LocalTexts;
using Trovala.Audio.Families;

namespace Trovala.Machines.RariDede3;

/// <summary>
/// The RariDede3 machine's scene, built by code: the RariDede3 machine on the older protocol, its ball manager
/// and balls, its card manager and cards, its jackpot panel with the win show, and its character.
/// </summary>
public static class MachineRariDede3
{
    public const string SceneName = "MachineRariDede3";
    public const string JackpotCaptionKey = "machine_jackpot";

    public static BingoMachine Build(Scene scene) => Build(scene.World, FamilyScene.OpeningGameId(), scene);

    /// <summary>
    /// Null settings mean RariDede3Settings.Default; the given gameId selects the rules that shape
    /// the balls and the extra-ball rail.
    /// </summary>
    public static BingoMachine Build(World world, int gameId, Scene? scene = null, RariDede3Settings? settings = null)
    {
        settings ??= RariDede3Settings.Default;
        const string family = MachineFamilies.RariDede3;
        var rules = FamilyScene.RulesOf(family, gameId);
        BallTemplates.Register<RariDede3BingoBall>(world, family, rules);
        var templates = CardTemplates.Register(world, family);
        FamilyCardEffects.Register<RariDede3MissOneNumberEffect>(templates, world, Color.FromHex(settings.WinColour));
        var parts = FamilyScene.Begin<RariDede3, RariDede3CardManager, RariDede3BingoCard, RariDede3BingoBallManager>(world, family, gameId, scene,
            configureCards: m =>
            {
                // Configure runs first, then the sound is put on the manager's missing effect; a
                // manager without one is left as it is.
                FamilyCardEffects.Configure(templates, m);
                if (m.missingEffect is { } miss) miss.m_ACKey = settings.MissOneSound;
            });
        var theme = parts.Theme;
        var balls = parts.Balls;
        // Writes the settings onto the balls already in the pool, so Begin must have run. At
        // EBBallSpeed 25 an extra ball flies 1 / (25 / 10) = 0.4 s. A null pool gives an empty
        // loop.
        foreach (var list in balls.m_BallPool?.m_PooledObjects ?? [])
            foreach (var o in list)
                if (o.GetComponent<RariDede3BingoBall>() is { } ball)
                {
                    ball.EBBallSpeed = settings.EBBallSpeed;
                    ball.m_NormalACKey = settings.BallSound;
                    ball.m_ExtraBallACKey = settings.ExtraBallSound;
                }

        var layout = BallsLayout.Fitting(parts.Rules.MaxExtraBalls);
        var holder = Ui.CreateImage(parts.Canvas, "Extra Ball Holder", theme.Get(FamilyTheme.Holder), type: ImageType.Sliced);
        holder.RaycastTarget = false;
        // The centre lies half a rail length right of the rail's left end, and the width leaves 20
        // spare at each end: a rail 400 long starting at x 100 gives centre 300 and width 440.
        holder.RectTransform.Place(Vector2.Zero, layout.ExtraRailLeft + new Vector2(layout.ExtraRailLength / 2, 0), new Vector2(layout.ExtraRailLength + 40, 50));
        holder.Transform.SetSiblingIndex(balls.Transform.SiblingIndex);
        // Starts hidden; the ball manager shows it on a round's first GPExtraBallExpected and
        // hides it again on the next spin.
        holder.Owner.SetActive(false);
        balls.m_ExtraBall = holder.Owner;

        // The character and the cards must share this one instance: the character compares a won
        // paytable by reference, so an equal copy would never make it celebrate.
        var bingo = parts.PaytableOf(settings.BingoPaytableGroup);
        var animal = FamilyScene.Character<RariDede3Animation>(parts.Canvas, theme, FamilyScene.CharacterCentre, 88,
            CharacterAnimation.Controller(RariDede3Settings.CharacterStates), a => a.m_BingoPaytable = bingo);
        foreach (var card in parts.CardsOf<RariDede3BingoCard>())
        {
            card.m_BingoPaytable = bingo;
            // Must precede the mask assignments: setting m_GreyMask creates the card's
            // BingoPresentation, which receives m_BingoSeconds at that moment, so a length set
            // later would miss the constructor.
            card.m_BingoSeconds = settings.BingoSeconds;
            card.m_GreyMask = parts.GreyMask;
            (card.m_CardGreyMask, card.m_CloseBingoBtn) = FamilyScene.CardCovers(card, theme, card.StopBingoAnimation);
            card.Owner.AddComponent<BingoCelebrationBinding>(b => b.m_Card = card);
        }

        var pieces = FamilyScene.End(parts);
        // BuildJackpot read the default times, so the caller's are written over them here; without
        // this step, custom settings would not reach the show. A layout without a placed jackpot
        // panel or show skips it.
        if (pieces.Placed<RariDede3UIJackpot>(MachinePiece.Jackpot)?.m_Show is { } winShow)
        {
            winShow.HoldSeconds = settings.JackpotHoldSeconds;
            winShow.CountSeconds = settings.JackpotCountSeconds;
        }
        return parts.Machine;
    }

    /// <summary>
    /// The family's jackpot panel in the layout's jackpot slot of the title canvas, and its win show over the
    /// whole screen, the bar included.
    /// </summary>
    public static RariDede3UIJackpot BuildJackpot(PieceContext c)
    {
        var theme = c.Theme;
        var slot = c.Layout.Jackpot;
        var panel = Ui.CreateImage(c.Title, "Jackpot", theme.Get(FamilyTheme.Panel), type: ImageType.Sliced);
        panel.RaycastTarget = false;
        panel.RectTransform.PlaceTopLeft(slot.Position, slot.Size);
        var caption = Ui.CreateLabel(panel.Owner, "Caption", "", 16, Color.FromHex("#FFE082"), TextAnchor.UpperCenter, bold: true);
        // The bottom inset grows with the slot, keeping the caption row 21 high: in a slot 80 high
        // it is 54, and 80 - 5 - 54 = 21.
        caption.RectTransform.Stretch(6, 5, 6, slot.Height - 26);
        caption.Owner.AddComponent<LocalizedText>(l => l.m_Key = JackpotCaptionKey);
        var value = Ui.CreateLabel(panel.Owner, "Value", "0", 30, Color.White, TextAnchor.MiddleCenter, bold: true);
        value.RectTransform.Stretch(6, 24, 6, 2);
        value.BestFit = true;
        value.MaxSize = 30;
        value.MinSize = 10;

        var show = Ui.CreateRect(c.Title, "Jackpot Win Show");
        show.Stretch();
        var showObject = show.Owner;
        var cover = Ui.CreateImage(showObject, "Grey Bg", theme.Get(FamilyTheme.Cover), Color.Black.WithAlpha(0.6f), ImageType.Sliced);
        cover.RectTransform.Stretch(-20, -20, -20, -20);
        cover.RaycastTarget = false;
        var coins = Ui.CreateRect(showObject, "Coins");
        coins.Stretch();
        // Coins step 80 across from x 360 to 920, centred on the value panel's 640, while y cycles
        // through 240, 290 and 340; coin 7 lands at (920, 290).
        for (var i = 0; i < 8; i++)
        {
            var coin = Ui.CreateImage(coins.Owner, "Coin " + i, theme.Get(FamilyTheme.FreeBall), Color.FromHex("#FFD54F"));
            coin.RaycastTarget = false;
            coin.RectTransform.Place(Vector2.Zero, new Vector2(360 + i * 80, 240 + (i % 3) * 50), new Vector2(42, 42));
        }
        var big = Ui.CreateImage(showObject, "Jackpot Value Panel", theme.Get(FamilyTheme.Panel), type: ImageType.Sliced);
        big.RaycastTarget = false;
        big.RectTransform.Place(Vector2.Zero, new Vector2(640, 360), new Vector2(460, 130));
        var bigCaption = Ui.CreateLabel(big.Owner, "Caption", "", 26, Color.FromHex("#FFE082"), TextAnchor.UpperCenter, bold: true);
        bigCaption.RectTransform.Stretch(10, 8, 10, 70);
        bigCaption.Owner.AddComponent<LocalizedText>(l => l.m_Key = JackpotCaptionKey);
        var bigValue = Ui.CreateLabel(big.Owner, "Value", "", 48, Color.White, TextAnchor.MiddleCenter, bold: true);
        bigValue.RectTransform.Stretch(10, 46, 10, 6);
        bigValue.BestFit = true;
        bigValue.MaxSize = 48;
        bigValue.MinSize = 14;
        var stop = Ui.CreateButton(showObject, "Stop", theme.Get(FamilyTheme.CloseButton), "", new Vector2(48, 48));
        stop.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(880, 290), new Vector2(48, 48));
        var animator = showObject.AddComponent<Animator>(a => a.Controller = JackpotWinShow.Controller());
        // Its SendMessage raises JackpotAnimationCompleteEvent, which the panel answers by
        // stopping the show's coins.
        showObject.AddComponent<RariDede3JackpotAnimationListener>();
        var settings = RariDede3Settings.Default;
        var winShow = showObject.AddComponent<JackpotWinShow>(s =>
        {
            s.m_Animator = animator;
            s.m_GreyBg = cover.Owner;
            s.CoinParticleSystem = coins.Owner;
            s.JackPotValue = bigValue;
            s.m_StopBtn = stop.Owner;
            s.HoldSeconds = settings.JackpotHoldSeconds;
            s.CountSeconds = settings.JackpotCountSeconds;
        });
        // The value panel shows only with the open show.
        showObject.AddComponent<ShowFollowsAnimator>(f =>
        {
            f.m_Animator = animator;
            f.m_Target = big.Owner;
        });
        return panel.Owner.AddComponent<RariDede3UIJackpot>(j =>
        {
            j.m_Show = winShow;
            j.m_JackPotText = value;
            // The value label stays out of this list because SetGray colours it separately,
            // through m_JackPotText.
            j.graphics = [panel, caption];
        });
    }
}

/// <summary>Shows an object only while its animator plays the open jackpot show.</summary>
public sealed class ShowFollowsAnimator : Component
{
    public Animator? m_Animator;
    public SceneObject? m_Target;

    protected override void OnTick(float deltaTime)
    {
        if (m_Animator is null || m_Target is null) return;
        var open = m_Animator.CurrentStateName == JackpotWinShow.OpenState;
        // Switches only on a change of state. The component sits on the show object rather than on
        // its target, so hiding the target does not stop these ticks.
        if (m_Target.ActiveSelf != open) m_Target.SetActive(open);
    }
}
