using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.UI;
using Trovala.Framework.Resources;
using Trovala.Machine;
using Trovala.Machines.Kit;
using Trovala.Engine.Text;
using Trovala.Rules;
using Trovala.Rules.Families.Riduzuda3;

namespace Trovala.Machines.Riduzuda3;

/// <summary>
/// The Riduzuda3 cards' templates beside the family's card templates: the cells (<see cref="Riduzuda3BingoNumber"/>
/// that blinks on a replayed win, <see cref="Riduzuda3BingoCardNumber"/> of the second card), the mark that colours
/// the number, the blinking number-win cell, the near-win label, and each letter's win: its big letter over the
/// numbers with a bar for each card line (<see cref="Riduzuda3LineWinEffect"/>), the bars hidden until a card shows
/// the lines it won.
/// </summary>
public static class Riduzuda3CardEffects
{
    public const string CellName = "riduzuda3_cell";
    public const string ZeroCellName = "riduzuda3_zero_cell";
    public const string MarkName = "riduzuda3_mark";
    public const string WinCellName = "riduzuda3_win_cell";
    public const string LetterWinName = "riduzuda3_letter_";
    public const string GlyphName = "Letter";

    /// <summary>The letter's win template of letter <paramref name="index"/>.</summary>
    public static string LetterWin(int index) => LetterWinName + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static void Register(CardTemplates templates, World world, Color winColour)
    {
        FamilyCardEffects.Register<Riduzuda3MissOneNumberEffect>(templates, world, winColour);
        if (world.Assets.HasPrefab(templates.Asset(CellName))) return;
        world.Assets.RegisterPrefab(templates.Asset(CellName), templates.BuildCell<Riduzuda3BingoNumber>);
        world.Assets.RegisterPrefab(templates.Asset(ZeroCellName), templates.BuildCell<Riduzuda3BingoCardNumber>);
        for (var i = 0; i < Riduzuda3Letters.Word.Length; i++)
        {
            var glyph = Riduzuda3Letters.Word[i].ToString();
            world.Assets.RegisterPrefab(templates.Asset(LetterWin(i)), o => Letter(o, templates, glyph, winColour));
        }
        world.Assets.RegisterPrefab(templates.Asset(MarkName), o =>
        {
            Picture(o, templates, CardSprites.Mark, new Vector2(46, 46));
            o.AddComponent<MardEffectReferences>();
        });
        world.Assets.RegisterPrefab(templates.Asset(WinCellName), o =>
        {
            Picture(o, templates, CardSprites.WinCell, new Vector2(50, 50));
            o.AddComponent<WinEffectReferences>();
        });
    }

    /// <summary>The card manager's effects become the Riduzuda3 ones (the near label keeps the family's near sound).</summary>
    public static void Configure(CardTemplates templates, CardManager manager)
    {
        FamilyCardEffects.Configure(templates, manager);
        manager.markEffect = new NumberEffect { effectTemplate = templates.Asset(MarkName) };
        if (manager.numberWinEffect is { } win) win.effectTemplate = templates.Asset(WinCellName);
    }

    /// <summary>The cards' cells are the family's own: the second card's writes its number with leading zeros.</summary>
    public static void Configure(CardTemplates templates, BasicBingoCard card) =>
        card.m_SingleNumber = new PrefabAsset(templates.Asset(card is Riduzuda3BingoCard ? ZeroCellName : CellName));

    /// <summary>Each letter paytable wins with its own letter over the numbers (the word's order is the paytables').</summary>
    public static void DressLetters(CardTemplates templates, IReadOnlyList<Paytable> letters)
    {
        for (var i = 0; i < letters.Count && i < Riduzuda3Letters.Word.Length; i++)
            if (letters[i].effect is { } effect) effect.effectTemplate = templates.Asset(LetterWin(i));
    }

    // The numbers area with a margin, as the pattern's frame: the letter across it, one bar through each line's middle.
    private static void Letter(SceneObject root, CardTemplates t, string glyph, Color colour)
    {
        var size = CardTemplates.NumbersSize + new Vector2(16, 16);
        root.AddComponent<RectTransform>().Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var frame = Ui.CreateImage(root, "Frame", t.Atlas.Get(CardSprites.PatternFrame), type: ImageType.Sliced);
        frame.RaycastTarget = false;
        frame.RectTransform.Stretch();
        var letter = Ui.CreateLabel(root, GlyphName, glyph, 210, colour.WithAlpha(0.4f), TextAnchor.MiddleCenter, bold: true);
        letter.RectTransform.Stretch();
        var effect = root.AddComponent<Riduzuda3LineWinEffect>();
        var pitch = CardTemplates.CellSize.Y + CardTemplates.LineThickness;
        for (var line = 0; line < CardTemplates.Rows; line++)
        {
            var bar = Ui.CreateImage(root, "Line " + (line + 1), t.Atlas.Get(CardSprites.Title), colour.WithAlpha(0.5f), ImageType.Sliced);
            bar.RaycastTarget = false;
            bar.RectTransform.PlaceTopLeft(new Vector2(4, 8 + line * pitch + CardTemplates.CellSize.Y / 2 - 8), new Vector2(size.X - 8, 16));
            bar.Owner.SetActive(false);
            effect.lines.Add(bar.Owner);
        }
    }

    private static void Picture(SceneObject root, CardTemplates t, string sprite, Vector2 size)
    {
        root.AddComponent<RectTransform>().Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        root.AddComponent<Image>(i =>
        {
            i.Sprite = t.Atlas.Get(sprite);
            i.RaycastTarget = false;
        });
    }
}
