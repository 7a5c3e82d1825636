/*
 * Checks parts that only some machine families use, each on a small scene built by hand under one
 * canvas: paytable text rows, the older ball display, the swapping jackpot mask, the
 * mode-dependent blink and the near-win effect on a card cell. The tests set a component's fields
 * as it is added, run a frame so that it can start, and then drive it with the machine world's
 * game events. Obj, Pattern, CardWin and RiduzudaCell build the objects and wins that the tests
 * share. Time is counted in frames, 60 to the second.
 */
using Trovala.Engine.Core;
using Trovala.Engine.Sprites;
using Trovala.Engine.UI;
using Trovala.Machine;
using Trovala.Machine.Blinks;
using Trovala.Machine.Jackpot;
using Trovala.Machine.Panels;
using Trovala.Machine.Paytables;
using Trovala.Rules;
using Trovala.Shell.GameEvents;
using Trovala.Tests.Machine.Round;

namespace Trovala.Tests.Machine.Panels;

/// <summary>The parts built for the families, on small fixture scenes: text rows, the older display, the swapping mask, the mode pictures.</summary>
[Collection(ProcessSingletons.Name)]
public sealed class FamilyPartsTests : IDisposable
{
    private readonly MachineWorld _m = new(steps: [100, 200, 500]);
    private readonly SceneObject _canvas;

    public FamilyPartsTests() => _canvas = Ui.CreateCanvas(_m.World, "Fixture").Owner;

    public void Dispose() => _m.Dispose();

    /// <summary>
    /// Without a parent the object goes straight onto the canvas; tests pass one where a component
    /// has to find its children.
    /// </summary>
    private SceneObject Obj(string name, SceneObject? parent = null) => Ui.CreateRect(parent ?? _canvas, name).Owner;

    /// <summary>
    /// The group name ties a win to the row that shows it; the cells and the prize are the same for
    /// each pattern.
    /// </summary>
    private static Paytable Pattern(string group) => new() { m_PaytableGroupName = group, code = CardsWorld.Code(0, 1, 2, 3, 4), prize = 5 };

    /// <summary>
    /// Raises a win for the card at this index in the machine's own list, since a row keeps track
    /// of which cards it is showing.
    /// </summary>
    private void CardWin(int card, Paytable paytable) => _m.Raise(new GPCardWinEvent(new Dictionary<string, object>
    {
        ["card"] = _m.Machine.CardManagerReference!.m_CardList[card], ["paytable"] = paytable, ["paytable_prize"] = paytable.prize,
    }));

    [Fact]
    public void A_text_row_stays_lit_until_every_card_showing_it_has_moved_on_and_a_spin_puts_all_out()
    {
        var root = Obj("Rows");
        // The rows are put under the root before the manager is added to it, so they are in place
        // when it starts.
        var rows = new[] { "row", "corners" }.Select(g =>
        {
            var o = Obj(g, root);
            Ui.CreateLabel(o, "Text", g);
            return o.AddComponent<PaytableSingleTextual>(r => { r.m_PaytableGroupName = g; r.blink = true; });
        }).ToArray();
        root.AddComponent<TextualPaytableManager>();
        _m.Frames(1);
        var (row, corners) = (Pattern("row"), Pattern("corners"));

        CardWin(0, row);
        CardWin(1, row);
        Assert.NotNull(rows[0].getCard());
        // Card 0 moves on to the corners, but card 1 still shows the row, so it stays lit. Only
        // when card 1 moves too does getCard return null.
        CardWin(0, corners);
        Assert.NotNull(rows[0].getCard());
        CardWin(1, corners);
        Assert.Null(rows[0].getCard());
        Assert.NotNull(rows[1].getCard());

        // Blinking red in the second half of each second, back to its own colour when it stops.
        var label = rows[1].m_TextToColor[0];
        _m.Frames(60);
        var seen = new HashSet<Trovala.Engine.Rendering.Color>();
        // Collects the colours over a long stretch instead of testing one moment, so the check
        // does not depend on where in the blink it begins.
        for (var i = 0; i < 60; i++) { _m.Frames(); seen.Add(label.m_Text.Color); }
        Assert.Contains(PaytableSingleTextual.BlinkColor, seen);
        // The spin has to clear the row's card and also restore the label's colour, whichever half
        // of the blink it interrupts.
        _m.Raise(new ServerSpinEvent(new Dictionary<string, object>()));
        Assert.Null(rows[1].getCard());
        Assert.Equal(label.m_InitColor, label.m_Text.Color);
    }

    [Fact]
    public void The_older_display_shows_every_ball_as_a_normal_one_and_the_free_caption_only_for_a_price_of_exactly_0()
    {
        var o = Obj("Old Display");
        var background = Obj("Ball Background", o);
        var number = Ui.CreateLabel(background, "Number", "");
        var empty = Obj("Empty", o);
        var price = Ui.CreateLabel(o, "Price", "");
        var coins = Ui.CreateLabel(o, "Coins", "moedas");
        var free = Ui.CreateLabel(o, "Free", "GRÁTIS");
        var display = o.AddComponent<UIBingoBall>(d =>
        {
            d.m_ImageBackgroundReference = background;
            d.m_EmptyImage = empty;
            d.m_EBPriceText = price;
            d.m_EBCoinsText = coins;
            d.m_FreeText = free;
        });
        _m.Frames(1);
        // Both prices run on the same display, so the second pass also shows that the free caption
        // left by the first is taken down.
        foreach (var (cost, freeShown) in new[] { (0L, true), (250L, false) })
        {
            _m.SpinReply(ebPending: true, ebPrice: cost);
            // The ball is sent as an extra one, yet isExtra stays false: this display makes no
            // difference between the two kinds.
            _m.Raise(new GPBallMoveEvent(new Dictionary<string, object> { ["bingoBall"] = new BallInfo(9, false, true) }));
            Assert.False(display.isExtra);
            Assert.True(background.ActiveSelf);
            _m.Raise(new GPExtraBallExpected(new Dictionary<string, object>()));
            // 126 frames are 2.1 s, long enough after the offer for the empty ball and the price
            // to replace the number.
            _m.Frames(126);
            Assert.True(empty.ActiveSelf);
            // The captions are switched through the label's Enabled and not through its object, so
            // ActiveSelf would not tell them apart here.
            Assert.Equal(freeShown, free.Enabled);
            Assert.Equal(!freeShown, price.Enabled);
            if (!freeShown) Assert.Equal(Trovala.Toolkit.Utilities.Utils.FormatBalance(250), price.Text);
        }
    }

    [Fact]
    public void The_swapping_mask_hides_its_objects_while_locked_and_shows_them_once_the_bet_can_win()
    {
        var o = Obj("Nine Ball Mask");
        var parts = new[] { Obj("A"), Obj("B") };
        var mask = o.AddComponent<DuvuVaduJackpotUnlockMask>(m => { m.m_UnLockObjs = parts; m.m_SwapSeconds = 1; });
        _m.Frames(1);
        // The login sets the lowest bet that can win the jackpot to 200, so the bet of 100 locks
        // the mask and the later bet of 200 just reaches the limit.
        _m.Raise(new ServerLoginEvent(new Dictionary<string, object> { ["jackpot_min_bet"] = 200 }));
        _m.Raise(new GBBetChangeEvent(new Dictionary<string, object> { ["bet"] = 100 }));
        _m.Frames(2);
        Assert.Equal(1f, mask.m_CanvasGroup!.Alpha);
        Assert.All(parts, p => Assert.False(p.ActiveSelf));
        // While locked, the mask and its objects take turns, one second each. After 2 + 62 frames,
        // about 1.07 s, the objects are up; 60 frames later, at about 2.07 s, the mask is back.
        _m.Frames(62);
        Assert.Equal(0f, mask.m_CanvasGroup.Alpha);
        Assert.All(parts, p => Assert.True(p.ActiveSelf));
        _m.Frames(60);
        Assert.Equal(1f, mask.m_CanvasGroup.Alpha);
        // No frame is run between this event and the checks, so unlocking must take effect inside
        // the event handler and not at the next swap.
        _m.Raise(new GBBetChangeEvent(new Dictionary<string, object> { ["bet"] = 200 }));
        Assert.Equal(0f, mask.m_CanvasGroup.Alpha);
        Assert.All(parts, p => Assert.True(p.ActiveSelf));
        // Two seconds cover two swap periods, so a swap still running would have hidden the
        // objects in that time.
        _m.Frames(120);
        Assert.All(parts, p => Assert.True(p.ActiveSelf));
    }

    [Fact]
    public void A_mode_blink_made_during_an_extra_ball_round_shows_the_extra_ball_pictures_at_once_and_the_round_over_brings_back_the_game_ones()
    {
        var atlas = PanelSprites.For(Trovala.Lobby.Forms.MachineFamilyStyle.Of(Trovala.Audio.Families.MachineFamilies.Dedize));
        Sprite game = atlas.Get(PanelSprites.Star), extra = atlas.Get(PanelSprites.Coin);
        // The extra ball round begins before the blink exists. The component therefore can't rely
        // on hearing about the change and has to read the current mode when it starts.
        _m.SpinReply(ebPending: true, ebPrice: 10);
        var o = Obj("Mode Blink");
        var under = Ui.CreateImage(Obj("Under"), "Image", game);
        // An alpha of 200 is neither of the values the blink sets, so both the 0 and the later 255
        // must come from the component.
        under.Color = under.Color with { A = 200 };
        var above = Ui.CreateImage(Obj("Above"), "Image", game);
        var blink = o.AddComponent<ModeDependantSyncedBlink>(b =>
        {
            b.m_UnderImage = under;
            b.m_AboveImage = above;
            b.m_GameModeUnder = game;
            b.m_GameModeAbove = game;
            // With no picture for the lower image in this mode, the image is made transparent;
            // otherwise an image without a sprite would be drawn as a plain block of colour.
            b.m_EBModeUnder = null;
            b.m_EBModeAbove = extra;
        });
        _m.Frames(1);
        Assert.True(blink.m_EBMode);
        Assert.Null(under.Sprite);
        Assert.Equal(0, under.Color.A);
        Assert.Same(extra, above.Sprite);
        _m.RoundOver();
        Assert.False(blink.m_EBMode);
        Assert.Same(game, under.Sprite);
        Assert.Equal(255, under.Color.A);
        Assert.Same(game, above.Sprite);
    }

    [Fact]
    public void A_blinking_row_lit_twice_has_one_blink_on_its_body_and_its_effect_copies_end_by_themselves()
    {
        // The row names its effect by this path, so the prefab has to be registered before the row
        // is lit. Its short life of 0.5 s lets the test watch the copies end.
        _m.World.Assets.RegisterPrefab("test/row_effect", o => o.AddComponent<Trovala.Machine.Effects.ScreenEffect>(e => { e.destroyBYTime = true; e.destroyDuration = 0.5f; }));
        var root = Obj("Rows");
        var o = Obj("Row", root);
        var body = Obj("Body", o);
        Obj("Text", body);
        var flow = Ui.CreateImage(o, "Flow", null);
        var row = o.AddComponent<PaytableSingle>(r =>
        {
            r.animType = PaytableSingle.AnimType.BLINKING;
            r.paytableName = "row";
            r.body = body;
            r.flowEffect = flow.Owner;
            r.effect = new Trovala.Framework.Resources.PrefabAsset("test/row_effect");
        });
        root.AddComponent<TextualPaytableManager>();
        _m.Frames(1);
        var pattern = Pattern("row");
        // The same win arrives twice. The body must still carry a single blink, while each win
        // adds an effect copy of its own under the row.
        CardWin(0, pattern);
        CardWin(0, pattern);
        _m.Frames(1);
        var blinks = new List<Trovala.Machine.Effects.BlinkingObject>();
        body.GetComponents(blinks);
        Assert.Single(blinks);
        Assert.True(flow.Owner.ActiveSelf);
        Assert.Equal(2, o.Transform.Children.Count(c => c.Owner.GetComponent<Trovala.Machine.Effects.ScreenEffect>() is not null));
        // With the frame already run, this makes 41 frames, about 0.68 s, past the effect's 0.5 s.
        _m.Frames(40);
        Assert.Equal(0, o.Transform.Children.Count(c => c.Owner.GetComponent<Trovala.Machine.Effects.ScreenEffect>() is not null));
        _m.Raise(new ServerSpinEvent(new Dictionary<string, object>()));
        _m.Frames(1);
        // The list is emptied before it is filled again, so it holds only what is on the body
        // after the spin.
        blinks.Clear();
        body.GetComponents(blinks);
        Assert.Empty(blinks);
        Assert.False(flow.Owner.ActiveSelf);
        // The spin may catch the blink in its hidden half, so the children have to be shown again
        // when it is removed.
        Assert.All(body.Transform.Children, c => Assert.True(c.Owner.ActiveSelf));
    }

    /// <summary>
    /// Builds a card cell and a near-win effect pointing at it. The cell's state is set before the
    /// effect is added, because the effect reads from the cell whether it is marked and what it
    /// could win. The effect isn't handed the cell directly: it sits under a holder whose
    /// EffectReferences names the cell.
    /// </summary>
    private (Riduzuda3BingoNumber Cell, SceneObject MissOne, MissingEffectPaytableRiduzuda3 Effect) RiduzudaCell(int number, bool marked)
    {
        var cellObj = Obj("Cell " + number);
        cellObj.AddComponent<Image>();
        // The cell's label and win fields are not assigned here; the children carry the names that
        // BingoCardNumber defines, which is how the cell can find them.
        Ui.CreateLabel(cellObj, BingoCardNumber.TextName, "").RectTransform.SizeDelta = new System.Numerics.Vector2(70, 70);
        var optional = Ui.CreateImage(cellObj, BingoCardNumber.OptionalWinName, null);
        Ui.CreateLabel(optional.Owner, "Win", "");
        var missOne = Obj("Miss One", cellObj);
        missOne.SetActive(false);
        var cell = cellObj.AddComponent<Riduzuda3BingoNumber>(c => { c.m_MissOneBg = missOne; c.m_MinNumberLength = 2; });
        // The cell gets a frame to start before it is given a number, so that its label and images
        // are in place.
        _m.Frames(1);
        cell.setNumber(number);
        cell.isMarked = marked;
        cell.m_PotentialWin = 5;
        var holder = Obj("Effect Holder " + number);
        holder.AddComponent<EffectReferences>(r => r.m_NumberRef = cell);
        var effect = Obj("Near " + number, holder).AddComponent<MissingEffectPaytableRiduzuda3>(e =>
        {
            e.m_Tag = "Riduzuda3";
            e.backgroundColorWhenOn = Trovala.Engine.Rendering.Color.FromHex("#FFEB3B");
            e.numberColorWhenOn = Trovala.Engine.Rendering.Color.FromHex("#C62828");
        });
        return (cell, missOne, effect);
    }

    /// <summary>
    /// Reads the separate win text where the cell has one and the optional win label otherwise.
    /// </summary>
    private static string Win(BingoCardNumber cell) => (cell.m_OptionalWinText ?? cell.m_OptionalWin)!.Text;

    [Fact]
    public void A_riduzuda3_near_win_blinks_the_cells_colours_miss_one_background_and_multiplier_and_the_cells_ball_turns_it_off()
    {
        var (cell, missOne, effect) = RiduzudaCell(7, marked: false);
        // The first step hides; the next one shows.
        var hidden = false;
        var seenOn = false;
        // Full alpha counts only once a hidden step has been seen, because the effect may be fully
        // visible before its blink begins. The loop stops in the lit phase, which the checks below
        // need, and gives up after 120 rounds.
        for (var i = 0; i < 120 && !seenOn; i++)
        {
            _m.Frames();
            hidden |= effect.m_Alpha!.Alpha == 0f;
            seenOn = hidden && effect.m_Alpha.Alpha == 1f;
        }
        Assert.True(seenOn);
        Assert.True(missOne.ActiveSelf);
        // The 5 is the m_PotentialWin set on the cell.
        Assert.Equal("x5", Win(cell));
        Assert.Equal(effect.backgroundColorWhenOn, cell.m_Background!.Color);
        // While the multiplier is up the number label loses 20 of its 70 in height; the last check
        // of this test expects the full height back.
        Assert.Equal(new System.Numerics.Vector2(70, 50), cell.m_LabelNumber!.RectTransform.SizeDelta);

        // The ball carries 7, the cell's own number, which is what ends the near win. 26 frames,
        // about 0.43 s, are then given for everything to be put back.
        _m.Raise(new GPBallArrivedEvent(new Dictionary<string, object> { ["bingoBall"] = new BallInfo(7) }));
        _m.Frames(26);
        Assert.Equal(0f, effect.m_Alpha!.Alpha);
        Assert.False(missOne.ActiveSelf);
        Assert.Equal("", Win(cell));
        Assert.Equal(new System.Numerics.Vector2(70, 70), cell.m_LabelNumber.RectTransform.SizeDelta);
    }

    [Fact]
    public void A_riduzuda3_near_win_on_a_marked_cell_blinks_itself_but_leaves_the_cell_colours_and_shows_no_multiplier()
    {
        var (cell, _, effect) = RiduzudaCell(9, marked: true);
        // Taken before the effect has run for long, as the colour the marked cell has to keep.
        var colour = cell.m_Background!.Color;
        var alphas = new HashSet<float>();
        for (var i = 0; i < 120; i++)
        {
            _m.Frames();
            alphas.Add(effect.m_Alpha!.Alpha);
            // Compared on each round and not just at the end, so a change of colour in either half
            // of the blink would be caught.
            Assert.Equal(colour, cell.m_Background.Color);
            Assert.Equal("", Win(cell));
        }
        // The set holds just 0 and 1, which shows both that the effect does blink and that it
        // switches without any value in between.
        Assert.Equal([0f, 1f], alphas.Order());
    }
}
