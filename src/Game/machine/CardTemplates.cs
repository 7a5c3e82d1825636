using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;
using Trovala.Engine.Text;
using Trovala.Engine.UI;
using Trovala.Framework.Resources;
using Trovala.Lobby.Forms;
using Trovala.Machine.Blinks;
using Trovala.Machine.Effects;
using Trovala.Rules;
using Trovala.Toolkit.LocalTexts;
using Trovala.Audio.Families;

namespace Trovala.Machine;

/// <summary>
/// The code-built templates of a family's cards: the card (title, background, effect layers, numbers), its
/// cell, and the effects a card places (daub, near-win ring, won cell, the three arrows, the won pattern's
/// frame), all in the family's colours. Registered once per world under "Assets/GameMain/Machines/Cards/"
/// plus the family; copies are named after the template's short name.
/// </summary>
public sealed class CardTemplates
{
    public static readonly Vector2 CardSize = new(284, 340);
    public static readonly Vector2 CellSize = new(50, 50);
    public const float LineThickness = 2.5f;
    public const int Columns = 5, Rows = 5;

    /// <summary>Top-left of the numbers area inside the card; the effect layers share the same box.</summary>
    public static readonly Vector2 NumbersOrigin = new(12, 66);

    public static Vector2 NumbersSize => new(Columns * CellSize.X + (Columns - 1) * LineThickness, Rows * CellSize.Y + (Rows - 1) * LineThickness);

    public const string CardName = "bingo_card";
    public const string CellName = BasicBingoCard.k_SingleNumberName;
    public const string MarkName = "card_mark";
    public const string NearName = "card_near";
    public const string WinCellName = "card_win_cell";
    public const string ArrowTopName = "card_arrow_top";
    public const string ArrowMiddleName = "card_arrow_middle";
    public const string ArrowBottomName = "card_arrow_bottom";
    public const string PatternWinName = "card_pattern_win";

    /// <summary>The blink group of the near-win rings.</summary>
    public const string NearBlinkTag = "Near";

    public const string BetCaptionKey = "card_bet_caption";
    public const string WinCaptionKey = "card_win_caption";

    private CardTemplates(MachineFamilyStyle style, SpriteAtlas atlas)
    {
        Style = style;
        Atlas = atlas;
        Folder = "Assets/GameMain/Machines/Cards/" + style.Family + "/";
    }

    public MachineFamilyStyle Style { get; }
    public SpriteAtlas Atlas { get; }
    public string Folder { get; }

    public string Asset(string shortName) => Folder + shortName;

    /// <summary>The title colours a family's card manager picks from (white is never picked).</summary>
    public Color[] TitleColors => [Color.White, Style.Light, Color.FromHex("#FFE082"), Color.FromHex("#B3E5FC"), Color.FromHex("#C8E6C9")];

    /// <summary>Registers a family's templates in the world (again a no-op) and returns them.</summary>
    public static CardTemplates Register(World world, string family)
    {
        var style = MachineFamilyStyle.Of(family);
        var t = new CardTemplates(style, CardSprites.For(style));
        if (world.Assets.HasPrefab(t.Asset(CardName))) return t;
        world.Assets.RegisterPrefab(t.Asset(CardName), t.BuildCard);
        world.Assets.RegisterPrefab(t.Asset(CellName), t.BuildCell);
        world.Assets.RegisterPrefab(t.Asset(MarkName), o =>
        {
            t.Effect(o, CardSprites.Mark, new Vector2(46, 46));
            // Marked in extra-ball mode, the daub blinks and the number with it.
            o.AddComponent<Effects.MarkEffectPaytable>(m => { m.m_BlinkOnColor = NumberColor; m.m_BlinkOffColor = Color.White; });
        });
        world.Assets.RegisterPrefab(t.Asset(NearName), t.BuildNear);
        world.Assets.RegisterPrefab(t.Asset(WinCellName), o => t.Effect(o, CardSprites.WinCell, new Vector2(50, 50)));
        world.Assets.RegisterPrefab(t.Asset(ArrowTopName), o => t.ArrowAt(o, 0));
        world.Assets.RegisterPrefab(t.Asset(ArrowMiddleName), o => t.ArrowAt(o, 1));
        world.Assets.RegisterPrefab(t.Asset(ArrowBottomName), o => t.ArrowAt(o, 2));
        world.Assets.RegisterPrefab(t.Asset(PatternWinName), o =>
        {
            var size = NumbersSize + new Vector2(16, 16);
            t.Effect(o, CardSprites.PatternFrame, size);
        });
        return t;
    }

    /// <summary>Where a single effect over the whole numbers area sits (its centre, in the layers' box).</summary>
    public static Vector2 NumbersCentre => NumbersSize / 2;

    private void BuildCard(SceneObject root)
    {
        root.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, CardSize);
        var background = Ui.CreateImage(root, BasicBingoCard.k_BackgroundName, Atlas.Get(CardSprites.CardOpen), type: ImageType.Sliced);
        background.RectTransform.Stretch();

        var title = Ui.CreateRect(root, BasicBingoCard.k_CardTitleName);
        title.PlaceTopLeft(new Vector2(10, 10), new Vector2(CardSize.X - 20, 48));
        var strip = Ui.CreateImage(title.Owner, BasicBingoCard.k_CardTitleBackground, Atlas.Get(CardSprites.Title), type: ImageType.Sliced);
        strip.RectTransform.Stretch();
        var id = Ui.CreateLabel(title.Owner, BasicBingoCard.k_CardIdName, "1", 26, Style.Dark, TextAnchor.MiddleCenter, bold: true);
        id.RectTransform.PlaceTopLeft(new Vector2(6, 4), new Vector2(40, 40));
        var betCaption = Ui.CreateLabel(title.Owner, BasicBingoCard.k_CardBetText, "", 15, Style.Dark, TextAnchor.MiddleLeft, bold: true);
        betCaption.RectTransform.PlaceTopLeft(new Vector2(52, 4), new Vector2(90, 40));
        betCaption.Owner.AddComponent<LocalizedText>(l => l.m_Key = BetCaptionKey);
        var winCaption = Ui.CreateLabel(title.Owner, BasicBingoCard.k_CardWinText, "", 15, Color.FromHex("#C62828"), TextAnchor.MiddleLeft, bold: true);
        winCaption.RectTransform.PlaceTopLeft(new Vector2(52, 4), new Vector2(90, 40));
        winCaption.Owner.AddComponent<LocalizedText>(l => l.m_Key = WinCaptionKey);
        var amount = Ui.CreateLabel(title.Owner, BasicBingoCard.k_CardBetName, "0", 24, Style.Dark, TextAnchor.MiddleRight, bold: true);
        amount.RectTransform.PlaceTopLeft(new Vector2(120, 4), new Vector2(CardSize.X - 20 - 130, 40));
        amount.BestFit = true;
        amount.MinSize = 12;
        amount.MaxSize = 24;
        amount.Wrap = false;

        foreach (var layer in (ReadOnlySpan<string>)[BasicBingoCard.k_BackEffectsName, BasicBingoCard.k_NumberLayerName,
                     BasicBingoCard.k_FrontEffectsName, BasicBingoCard.k_ArrowEffectsName, BasicBingoCard.k_OtherEffectsName])
            Ui.CreateRect(root, layer).PlaceTopLeft(NumbersOrigin, NumbersSize);

        // The whole card is the open/close button; the image catching the pointer is the face.
        root.AddComponent<Button>(b => b.TargetGraphic = background);
    }

    private void BuildCell(SceneObject root) => BuildCell<BingoCardNumber>(root);

    /// <summary>The family's cell with a cell class of its own (a family registers it under its own name).</summary>
    public void BuildCell<TCell>(SceneObject root) where TCell : BingoCardNumber, new()
    {
        // Anchored at the numbers area's top-left corner: the anchored position is the cell's centre.
        root.AddComponent<RectTransform>().Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), CellSize / 2, CellSize);
        root.AddComponent<Image>(i =>
        {
            i.Sprite = Atlas.Get(CardSprites.Cell);
            i.Type = ImageType.Sliced;
            i.RaycastTarget = false;
        });
        var text = Ui.CreateLabel(root, BingoCardNumber.TextName, "", 24, NumberColor, TextAnchor.MiddleCenter, bold: true);
        text.RectTransform.Stretch();
        var badge = Ui.CreateImage(root, BingoCardNumber.OptionalWinName, Atlas.Get(CardSprites.Badge), type: ImageType.Sliced);
        badge.RaycastTarget = false;
        badge.RectTransform.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(4, 4), new Vector2(34, 17));
        var rich = Ui.CreateLabel(badge.Owner, "Rich", "", 12, Color.White, TextAnchor.MiddleCenter, bold: true);
        rich.RichText = true;
        rich.Wrap = false;
        rich.RectTransform.Stretch(1, 0, 1, 1);
        root.AddComponent<TCell>(n => n.m_MinNumberLength = 2);
    }

    // Every near-win ring of the machine blinks in step, on whichever card and whenever it appeared, and stays lit
    // once the round is over: the cells a round left one ball short show until the next spin. A soft glow behind
    // the ring joins its blink but never leads it.
    private void BuildNear(SceneObject root)
    {
        root.AddComponent<RectTransform>().Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(56, 56));
        var glow = Centred(root, "Glow", new Vector2(68, 68));
        glow.Color = Style.Light.WithAlpha(0.45f);
        glow.Owner.AddComponent<Blinks.MissingEffectRiduzuda3>(b => { b.m_Tag = NearBlinkTag; b.m_StopBlinkOnRoundOver = true; });
        var ring = Centred(root, "Ring", new Vector2(56, 56));
        ring.Owner.AddComponent<Blinks.MissingEffectT90>(b => { b.m_Tag = NearBlinkTag; b.m_StopBlinkOnRoundOver = true; });
    }

    private Image Centred(SceneObject parent, string name, Vector2 size)
    {
        var image = Ui.CreateImage(parent, name, Atlas.Get(CardSprites.Near));
        image.RaycastTarget = false;
        image.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        return image;
    }

    private void Effect(SceneObject root, string sprite, Vector2 size)
    {
        root.AddComponent<RectTransform>().Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        root.AddComponent<Image>(i =>
        {
            i.Sprite = Atlas.Get(sprite);
            i.Type = Atlas.Get(sprite).Border.IsZero ? ImageType.Simple : ImageType.Sliced;
            i.RaycastTarget = false;
        });
    }

    /// <summary>Arrows sit left of the numbers, at the middle of their band's rows, pointing in.</summary>
    private void ArrowAt(SceneObject root, int band)
    {
        Effect(root, CardSprites.Arrow, new Vector2(22, 26));
        root.GetComponent<RectTransform>()!.AnchoredPosition = ArrowPosition(band);
    }

    /// <summary>The family's look on a card manager: colours, gaps, the effects its cards place, title colours.</summary>
    public void Configure(CardManager manager)
    {
        manager.numberColor = NumberColor;
        manager.m_XLineThickness = LineThickness;
        manager.m_YLineThickness = LineThickness;
        manager.horzSize = Columns;
        manager.vertSize = Rows;
        manager.markEffect = new NumberEffect { effectTemplate = Asset(MarkName) };
        manager.missingEffect = new NumberEffect { effectTemplate = Asset(NearName), m_ACKey = MachineSoundKeys.NearWin };
        manager.numberWinEffect = new NumberEffect
        {
            effectTemplate = Asset(WinCellName), changeTextColor = true, textColor = CardColors.ToVector(Color.FromHex("#5D3A00")),
        };
        manager.m_TopMissingArrowEffect = new NumberEffect { effectTemplate = Asset(ArrowTopName) };
        manager.m_MiddleMissingArrowEffect = new NumberEffect { effectTemplate = Asset(ArrowMiddleName) };
        manager.m_BottomMissingArrowEffect = new NumberEffect { effectTemplate = Asset(ArrowBottomName) };
        manager.m_CardTitleColors = TitleColors;
        manager.m_ChangeNumberACKey = MachineSoundKeys.CardBuy;
    }

    /// <summary>
    /// The client's side of the paytables, by group name: every pattern gets the won pattern's frame (so each
    /// win raises its events) with the win sound, the big-win sound for the two rarest groups, and the near-win
    /// sound, wherever the catalogue left them out; an effect the catalogue names by its short name is one of
    /// these card templates.
    /// </summary>
    public void Dress(IReadOnlyList<Paytable> paytables)
    {
        var prizes = paytables.Select(p => p.prize).Distinct().OrderByDescending(p => p).Take(2).ToHashSet();
        var centre = new Vector3(NumbersCentre, 0);
        foreach (var p in paytables)
        {
            p.effect ??= new NumberEffect
            {
                effectTemplate = PatternWinName, isSingle = true, position = centre,
                m_ACKey = prizes.Contains(p.prize) && paytables.Count > 2 ? MachineSoundKeys.BigWin : MachineSoundKeys.Win,
            };
            Resolve(p.effect);
            if (p.extraEffectOnCard is { } extra) Resolve(extra);
            if (string.IsNullOrEmpty(p.m_AlmostSoundKey)) p.m_AlmostSoundKey = MachineSoundKeys.NearWin;
        }
    }

    // An asset name has folders; a short name is one of the family's card templates.
    private void Resolve(NumberEffect effect)
    {
        if (effect.effectTemplate is { Length: > 0 } name && !name.Contains('/')) effect.effectTemplate = Asset(name);
    }

    /// <summary>The card component's scene values: the cell template and the open and closed faces.</summary>
    public void Configure(BasicBingoCard card)
    {
        card.m_SingleNumber = new PrefabAsset(Asset(CellName));
        card.m_CardOpenBackground = Atlas.Get(CardSprites.CardOpen);
        card.m_CardClosedBackground = Atlas.Get(CardSprites.CardClosed);
    }

    public static readonly Color NumberColor = Color.FromHex("#2B2B2B");

    public static Vector2 ArrowPosition(int band)
    {
        var rowPitch = CellSize.Y + LineThickness;
        // Bands of a 5 x 5 card: cells 0-7, 8-15, 16-24, so roughly rows 0-1, 1-3 and 3-4.
        var row = band switch { 0 => 0.75f, 1 => 2f, _ => 3.75f };
        return new Vector2(-9, row * rowPitch + CellSize.Y / 2);
    }
}
