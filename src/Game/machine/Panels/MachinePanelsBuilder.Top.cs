/*
 * Makes the pieces of the title canvas: the jackpot panel, the lock plate over it, the won
 * animation and the two balance pills. Each builder lays out its rects, pictures and labels first
 * and adds the behaviour component last, because that component's fields point at the pieces just
 * made. The jackpot and its mask take the same slot, so they cover the same area. Positions inside
 * a piece count from its parent's top left corner, and the shared Picture and Text helpers place
 * them.
 */
using System.Numerics;
using Trovala.Engine.Animation;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;
using Trovala.Engine.Text;
using Trovala.Engine.UI;
using Trovala.Lobby.Forms;
using Trovala.Machine.Jackpot;
using Trovala.Toolkit.Widgets;
using Trovala.Audio.Sources;

namespace Trovala.Machine.Panels;

// The top strip's pieces: the jackpot, its unlock mask, its won animation and the balances.
public static partial class MachinePanelsBuilder
{
    /// <summary>The core jackpot panel filling <paramref name="slot"/> of the title canvas: gold plate, caption, value and stars.</summary>
    public static UIJackpot BuildJackpot(SceneObject title, SpriteAtlas atlas, MachineFamilyStyle style, RectF slot)
    {
        var size = slot.Size;
        var root = Ui.CreateRect(title, JackpotName);
        root.PlaceTopLeft(slot.Position, size);
        // The plate starts with the same grey sprite that UIJackpot gets as m_GrayText, so the
        // panel opens in its grey look.
        var plate = Picture(root.Owner, "Title", atlas.Get(PanelSprites.JackpotGrey), Vector2.Zero, size);
        var background = Picture(plate.Owner, "Background", atlas.Get(PanelSprites.Plate), new Vector2(4, 4), size - new Vector2(8, 8));
        background.Color = style.Body.WithAlpha(0.35f);
        var stars = Ui.CreateRect(root.Owner, "Stars");
        stars.Stretch();
        // Star size follows the slot's height. In a 400 by 50 slot a star is 19 wide, and the pair
        // stands at x 8 and 373, leaving 8 free at both ends.
        var star = size.Y * 0.38f;
        foreach (var x in (ReadOnlySpan<float>)[8, size.X - 8 - star])
            Picture(stars.Owner, "Star", atlas.Get(PanelSprites.Star), new Vector2(x, (size.Y - star) / 2), new Vector2(star, star));
        // Nothing here shows the stars again; UIJackpot receives the object through m_Stars.
        stars.Owner.SetActive(false);
        var caption = Text(root.Owner, "Caption", T("panel_jackpot"), 26, Color.White, new Vector2(star + 14, 6), new Vector2(size.X * 0.34f, size.Y - 12));
        // The value begins where the caption's box ends and stops 8 short of the right star. In a
        // 400 by 50 slot the caption runs from 33 to 169 and the value from 169 to 365.
        var valueLeft = star + 14 + size.X * 0.34f;
        var value = Text(root.Owner, "Value", "", 34, Color.White, new Vector2(valueLeft, 4), new Vector2(size.X - valueLeft - star - 16, size.Y - 8),
            TextAnchor.MiddleRight);
        value.RichText = true;
        return root.Owner.AddComponent<UIJackpot>(j =>
        {
            j.m_CurrentJackpotLabel = new UIJackpot.JackpotLabelBridge { richTextLabel = value };
            j.m_JackpotText = plate;
            j.m_NormalText = atlas.Get(PanelSprites.JackpotGold);
            j.m_GrayText = atlas.Get(PanelSprites.JackpotGrey);
            j.m_JackpotTitleText = caption;
            j.m_Stars = stars.Owner;
            j.m_JackpotBackground = background.Owner;
            j.m_DisableJackpotBackgroundWhenOff = true;
        });
    }

    /// <summary>The lock plate over the jackpot's <paramref name="slot"/>: it blinks while the bet cannot win the jackpot.</summary>
    public static JackpotUnlockMask BuildMask(SceneObject title, SpriteAtlas atlas, RectF slot) =>
        MaskPlate(title, atlas, slot).AddComponent<JackpotUnlockMask>();

    /// <summary>The lock plate over <paramref name="slot"/> with its caption, without its behaviour.</summary>
    public static SceneObject MaskPlate(SceneObject title, SpriteAtlas atlas, RectF slot)
    {
        var lockPlate = Picture(title, JackpotMaskName, atlas.Get(PanelSprites.Lock), slot.Position, slot.Size);
        Text(lockPlate.Owner, "Text", T("panel_jackpot_locked"), 22, Color.FromHex("#FFE082"), new Vector2(10, 4), slot.Size - new Vector2(20, 8));
        return lockPlate.Owner;
    }

    /// <summary>The jackpot-won animation in the middle of the screen: "JackPot" fades it in and counts the value up.</summary>
    public static TrovalaJackpotAnimation BuildJackpotWon(SceneObject title, SpriteAtlas atlas)
    {
        var root = Ui.CreateRect(title, JackpotWonName);
        root.PlaceTopLeft(new Vector2(340, 200), new Vector2(600, 240));
        // The object stays active while unseen, so it starts at alpha 0 and lets clicks through.
        root.Owner.AddComponent<CanvasGroup>(g => { g.Alpha = 0; g.BlocksRaycasts = false; });
        Picture(root.Owner, "Plate", atlas.Get(PanelSprites.JackpotGold), Vector2.Zero, new Vector2(600, 240));
        Text(root.Owner, "Caption", T("panel_jackpot_won"), 34, Color.FromHex("#FFFA00"), new Vector2(20, 30), new Vector2(560, 60));
        var value = Text(root.Owner, "Value", "", 60, Color.White, new Vector2(20, 100), new Vector2(560, 100));
        var controller = new AnimatorController();
        controller.AddState(TrovalaJackpotAnimation.DefaultState, new AnimationClip("Default", 0.1f).AddCurve("alpha", KeyframeCurve.Linear((0, 0), (0.1f, 0))));
        // Fades in by 0.3 s, holds until 5.5 s and is gone at 6 s. The event starts the count once
        // the panel is fully visible.
        controller.AddState(TrovalaJackpotAnimation.JackpotState, new AnimationClip("JackPot", 6f)
            .AddCurve("alpha", KeyframeCurve.Linear((0, 0), (0.3f, 1), (5.5f, 1), (6f, 0)))
            .AddEvent(0.3f, nameof(TrovalaJackpotAnimation.PlayJackPotValueAnimation)));
        var animator = root.Owner.AddComponent<Animator>(a => a.Controller = controller);
        return root.Owner.AddComponent<TrovalaJackpotAnimation>(j =>
        {
            j.m_Animator = animator;
            j.JackPotValue = value;
            // Begun at 0.3 s, a count of 4 s ends at 4.3 s, 1.2 s before the fade-out. Lengthen
            // the clip along with this time, or the count runs into the fade.
            j.JackpotScoreTweenTime = 4f;
        });
    }

    /// <summary>The balances over the machine form's own (which give way to them), at the layout's coin and chip slots.</summary>
    public static TitleUserBar BuildTitleBar(SceneObject title, SpriteAtlas atlas, MachineLayout layout)
    {
        var root = Ui.CreateRect(title, TitleBarName);
        // Filling the canvas keeps the layout's slots valid as pill positions without an offset.
        root.Stretch();
        var coins = Pill(root.Owner, "Coins", atlas, layout.Coins, DefaultSprites.Coin);
        var chips = Pill(root.Owner, "Dinero", atlas, layout.Dinero, DefaultSprites.Chip);
        // The label is found by the name Pill gives it, so "Amount" must change in both places; a
        // missing child throws here.
        var coinLabel = coins.AddComponent<CoinBalanceLabelViewPresenter>(c => c.m_Label = coins.Find("Amount")!.GetComponent<Label>());
        chips.AddComponent<VOSource>();
        var chipLabel = chips.AddComponent<ChipBalanceLabel>(c => c.m_Text = chips.Find("Amount")!.GetComponent<Label>());
        return root.Owner.AddComponent<TitleUserBar>(t =>
        {
            t.m_CoinBalance = coinLabel;
            t.m_ChipBalance = chipLabel;
        });
    }

    /// <summary>
    /// Returns the plate's object so that the caller can add the behaviour that fills the empty
    /// amount.
    /// </summary>
    private static SceneObject Pill(SceneObject parent, string name, SpriteAtlas atlas, RectF slot, string icon)
    {
        var size = slot.Size;
        var plate = Picture(parent, name, atlas.Get(PanelSprites.Plate), slot.Position, size);
        // The icon comes from the common atlas in the world's SpriteLibrary, not from the atlas
        // passed in.
        var common = parent.World.Require<SpriteLibrary>().GetAtlas(DefaultSprites.AtlasName);
        // The square icon overhangs the plate by 14 on the left and 4 above and below. On a 160 by
        // 36 pill it is 44 wide and ends at x 30, clear of the amount, which runs from 36 to 148.
        Picture(plate.Owner, "Icon", common.Get(icon), new Vector2(-14, -4), new Vector2(size.Y + 8, size.Y + 8));
        Text(plate.Owner, "Amount", "", 28, Color.White, new Vector2(size.Y, 2), new Vector2(size.X - size.Y - 12, size.Y - 4), TextAnchor.MiddleRight);
        return plate.Owner;
    }
}
