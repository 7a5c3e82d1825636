/*
 * Builds the Riduzuda3 screen step by step on a canvas it creates: backdrop, mask, word, cards,
 * petals, balls, then the remaining pieces. Creation order is also drawing order, so moving a step
 * changes what covers what. One list of letter paytables is shared by the machine, the card
 * effects and the switcher. Later steps lean on earlier ones: the cards take the mask, the cat
 * reads where the big ball was placed, and the letter show fills in the word made near the start.
 * At the end the word and the switcher are both set to letter 0 and the machine is returned.
 */
using System.Globalization;
using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Platform;
using Trovala.Engine.Rendering;
using Trovala.Engine.Text;
using Trovala.Engine.Sprites;
using Trovala.Engine.UI;
using Trovala.Lobby.Forms;
using Trovala.Machine;
using Trovala.Machine.Balls;
using Trovala.Machine.Bar;
using Trovala.Machine.Panels;
using Trovala.Machines.Kit;
using Trovala.Platform;
using Trovala.Rules;
using Trovala.Rules.Families.Riduzuda3;
using Trovala.Shell;
using Trovala.Shell.Hub;
using Trovala.Shell.Procedures;
using Trovala.Toolkit;
using Trovala.Toolkit.Utilities;
using Trovala.Machines.Riduzuda3.Balls;
using Trovala.Machines.Riduzuda3.Cards;
using Trovala.Audio.Families;

namespace Trovala.Machines.Riduzuda3;

/// <summary>
/// The Riduzuda3 machine's own screen, in place of the generic one: the generic layout with the
/// <see cref="Riduzuda3"/> machine, its letter paytables, the word above the cards and the next letter's
/// paytable beside it.
/// </summary>
public static partial class Riduzuda3Scene
{
    public const string SceneName = "MachineRiduzuda3";
    public const string Family = MachineFamilies.Riduzuda3;
    public const string CatText = "Gato: bola grátis!";
    public const string CatKey = "riduzuda3_cat";
    public const string CharacterName = "Character";

    /// <summary>The card that is a <see cref="Riduzuda3BingoCard"/>; the others are <see cref="Riduzuda3Card"/>s.</summary>
    public const int SecondCardIndex = 1;
    public static readonly Vector2 CardsCentre = FamilyScene.CardsCentre;
    public static readonly Vector2 WordCentre = new(780, 530);

    /// <summary>Builds the screen of the machine being opened (the load procedure's) into <paramref name="scene"/>.</summary>
    public static void Build(Scene scene) =>
        Build(scene.World, GameEntry.Procedure?.GetProcedure<ProcedureMachineLoad>()?.OpenMachineId ?? 0, scene);

    /// <summary>
    /// A gameId of 0 is a normal input: the overload above passes it when there is no load
    /// procedure to ask, and the machine then takes its id from the rules. The optional protocol
    /// factory is only handed on to FamilyProtocols.For when the cards are built.
    /// </summary>
    public static Riduzuda3 Build(World world, int gameId, Scene? scene = null, Func<BingoMachine, IMachineProtocol?>? protocol = null)
    {
        // The rules are read first because the layout, the cards, the ball rails and the number of
        // extra-ball places are all derived from them.
        var rules = FamilyScene.RulesOf(Family, gameId);
        Storage.Bind(world.Prefs);
        ToolkitScene.Install(world);
        var style = MachineFamilyStyle.Of(Family);
        var common = world.Require<SpriteLibrary>().GetAtlas(DefaultSprites.AtlasName);
        var canvas = Ui.CreateCanvas(world, FamilyScene.CanvasName, 0, scene).Owner;
        canvas.Name = SceneName;
        Ui.CreateImage(canvas, "Background", common.Get(DefaultSprites.Background), style.Dark.WithAlpha(1f)).RectTransform.Stretch();

        // This same list is activated, dressed, given to the machine and drawn by the switcher. A
        // second call to CreatePaytables for any of those uses would hand over paytables that had
        // missed the earlier steps.
        var letters = Riduzuda3Letters.CreatePaytables();
        // Loaded as the machine's paytables are, so their numeric codes (the second card's matching) are built.
        foreach (var letter in letters) letter.OnActivated();
        var templates = CardTemplates.Register(world, Family);
        templates.Dress(letters);
        Riduzuda3CardEffects.Register(templates, world, style.Light);
        Riduzuda3CardEffects.DressLetters(templates, letters);
        var theme = FamilyTheme.For(style);
        // The bingo presentation's mask: over the backdrop, under the cards.
        var grey = Ui.CreateImage(canvas, "Grey Mask", theme.Get(FamilyTheme.Cover), Color.Black.WithAlpha(0.55f), ImageType.Sliced);
        // The mask starts switched off and covers the whole canvas. Both card classes receive this
        // one object as m_GreyMask further down, so it is shared state and not a mask per card.
        grey.RectTransform.Stretch();
        grey.RaycastTarget = false;
        grey.Owner.SetActive(false);
        var layout = MachineLayout.For(rules);
        // The word exists before the machine does, so its link to the character and its big letter
        // can only be added later, once those have been built.
        var word = BuildWord(canvas, style, layout.Feature);
        // The next letter's paytable stands in the panels' row, after the panels of the machine's patterns.
        var groups = rules.Paytables.Select(p => p.m_PaytableGroupName).Distinct().Count();
        // The slot runs from the panel position numbered by the group count to the right edge of
        // the row. With 4 distinct groups, PanelAt(4) at x 700 and a right edge of 1000, the
        // paytable gets x 700 and a width of 300. Several paytables sharing a group name count
        // once, through Distinct.
        var switcher = BuildSwitcher(canvas, letters, new RectF(layout.PanelAt(groups).X, layout.Paytables.Y,
            layout.Paytables.Right - layout.PanelAt(groups).X, layout.Paytables.Height));

        var machine = MachineCardsBuilder.Build<Riduzuda3, Riduzuda3CardManager, BasicBingoCard>(canvas, Family, rules, CardsCentre, m =>
        {
            // With gameId 37 the machine gets 37; with 0 or a negative number it gets the id
            // carried by the rules.
            m.m_GameID = gameId > 0 ? gameId : rules.GameId;
            m.pachinkoLettersPaytables = letters;
        }, m => Riduzuda3CardEffects.Configure(templates, m), c => Riduzuda3CardEffects.Configure(templates, c),
            i => i == SecondCardIndex ? new Riduzuda3BingoCard() : new Riduzuda3Card(), FamilyProtocols.For(Family, protocol));
        // The bingo paytable is found by position, as the last original paytable, and is null when
        // there are none. The big win below is likewise the one before it, so reordering the
        // rules' paytables changes what both of them mean.
        machine.m_BingoPaytable = machine.originalPaytables.LastOrDefault();
        foreach (var card in machine.CardManagerReference?.CardList ?? [])
        {
            // The two card classes are wired separately because the members are set through each
            // concrete type. Only Riduzuda3Card also takes a win colour. A new member that both
            // need has to be added in both cases, and a card of another type would pass through
            // here with nothing set.
            switch (card)
            {
                case Riduzuda3Card c:
                    c.m_BingoPaytable = machine.m_BingoPaytable;
                    c.m_GreyMask = grey.Owner;
                    c.WinEffect_WinColor = style.Light;
                    (c.m_CardGreyMask, c.m_CloseBingoBtn) = FamilyScene.CardCovers(c, theme, c.StopBingoAnimation);
                    c.m_Shink = Shine(c, theme, style);
                    break;
                case Riduzuda3BingoCard c:
                    c.m_BingoPaytable = machine.m_BingoPaytable;
                    c.m_GreyMask = grey.Owner;
                    (c.m_CardGreyMask, c.m_CloseBingoBtn) = FamilyScene.CardCovers(c, theme, c.StopBingoAnimation);
                    c.m_Shink = Shine(c, theme, style);
                    break;
            }
        }
        // Made after the cards and before the balls, so the petals drift over the cards but under
        // what is added to the canvas later.
        machine.SakuraEffect = BuildPetals(canvas, theme);
        BallTemplates.Register<Riduzuda3BingoBall>(world, Family, rules);
        var manager = MachineBallsBuilder.Build<Riduzuda3BallManager>(canvas, Family, rules, BallsLayout.Fitting(rules.MaxExtraBalls));
        var balls = BallsLayout.Fitting(rules.MaxExtraBalls);
        // Placeholders must come before pictures. Each call slips its layer in directly under the
        // balls, so the layer inserted second ends up above the first. Both must also get the same
        // layout and count, or the pictures would not sit on their placeholders.
        BuildPlaceholders(manager, theme, style, balls, rules.MaxExtraBalls);
        BuildExtraBallPictures(manager, theme, balls, rules.MaxExtraBalls);
        var display = MachineBallsBuilder.BuildDisplay<Riduzuda3UIBingoBallImproved>(canvas, Family, rules, FamilyScene.DisplayCentre);
        DressDisplay(display, theme, style);
        machine.m_Riduzuda3Animator = BuildCharacter(canvas, theme);
        // The letter feature is the word's show of a collected letter: the character plays it with the word.
        word.LetterShowStarted += _ => machine.PlayFeature();
        // Has to follow the building of the display, since the cat copies the big ball's position
        // at this moment and does not follow it afterwards.
        BuildCat(canvas, display, style);
        // Needs at least two paytables: with 5 of them ^2 picks index 3, while with one or none
        // the big win is null.
        var bigWin = machine.originalPaytables.Count > 1 ? machine.originalPaytables[^2] : null;
        BuildBigWin(canvas, theme, style, bigWin, machine.m_BingoPaytable);
        BuildLetterShow(canvas, word, theme, style, layout.Feature);
        UserBarBuilder.Build(canvas, style);
        var ballFace = BallTemplates.Register(world, Family, rules).Atlas.Get(BallSprites.Shell);
        // The two margins mirror each other about x 640, at 613 units to either side. The last
        // argument gives each column its own seed as well as its own object name.
        BuildDecorativeBalls(canvas, ballFace, style, new Vector2(27, CardsCentre.Y), 1);
        BuildDecorativeBalls(canvas, ballFace, style, new Vector2(1253, CardsCentre.Y), 2);
        FamilyScene.PlacePieces(canvas, machine, rules, style, display);
        // Sets the starting state by hand, because the switcher otherwise reacts only to a
        // letter-changed event. Without the next call all its pictures, which are created visible,
        // would stay on top of one another until the first such event.
        word.OnLetterToCollect(0);
        switcher.Show(0);
        return machine;
    }

    // The highlight behind a card while its bingo presents.
    private static SceneObject Shine(BasicBingoCard card, SpriteAtlas theme, MachineFamilyStyle style)
    {
        var shine = Ui.CreateImage(card.Owner, "Shine", theme.Get(FamilyTheme.Cover), style.Light.WithAlpha(0.35f), ImageType.Sliced);
        shine.RaycastTarget = false;
        // Negative insets push the image 6 units past the card on each side, so a rim of light is
        // visible around it. Being first sibling keeps the rest behind the card's other children.
        shine.RectTransform.Stretch(-6, -6, -6, -6);
        shine.Transform.SetAsFirstSibling();
        shine.Owner.SetActive(false);
        return shine.Owner;
    }

    /// <summary>The machine's character at the band's right end: idle, "bingo" on a bingo or a jackpot, "feature" on a letter.</summary>
    private static CharacterAnimation BuildCharacter(SceneObject canvas, SpriteAtlas theme)
    {
        var character = FamilyScene.Character<CharacterAnimation>(canvas, theme, FamilyScene.CharacterCentre, 88,
            CharacterAnimation.Controller((CharacterAnimation.Idle, 2f, true), (CharacterAnimation.Bingo, 1f, true), (CharacterAnimation.Feature, 1f, true)));
        character.Owner.Name = CharacterName;
        return character;
    }

    /// <summary>The free-extra-ball character over the big ball.</summary>
    public static void BuildCat(SceneObject canvas, BingoBall display, MachineFamilyStyle style, string text = CatText, string key = CatKey)
    {
        // An existing CanvasGroup is reused so the ball does not end up with two; the cat is given
        // this group to control the ball's visibility as a whole.
        var holder = display.Owner.GetComponent<CanvasGroup>() ?? display.Owner.AddComponent<CanvasGroup>();
        var at = display.Owner.GetComponent<RectTransform>()!.WorldRect.Center;
        // The character sits under its own holder: hiding the picture must not switch off the component.
        // In the big ball's place, no wider: the ball counter stands beside it.
        var root = Ui.CreateRect(canvas, "Free Extra Ball");
        root.Place(Vector2.Zero, at, BallTemplates.DisplaySize);
        var label = Ui.CreateLabel(root.Owner, "Picture", text, 24, style.Light, bold: true);
        label.RectTransform.Stretch();
        label.Wrap = true;
        // The text shrinks from 24 to no less than 10 so that a longer translation can still fit
        // in the ball's place.
        label.BestFit = true;
        label.MinSize = 10;
        label.Owner.AddComponent<Trovala.Toolkit.LocalTexts.LocalizedText>(l => l.m_Key = key);
        root.Owner.AddComponent<Riduzuda3FreeEBCat>(c =>
        {
            c.bingoBallHolderUI = holder;
            c.myImage = label;
        });
    }

    /// <summary>The word's letters along <paramref name="slot"/>, its prize over them.</summary>
    private static Riduzuda3Word BuildWord(SceneObject canvas, MachineFamilyStyle style, RectF slot)
    {
        var root = Ui.CreateRect(canvas, "Word");
        root.PlaceTopLeft(slot.Position, slot.Size);
        // Letters stand 70 apart at most and closer when the slot is narrow. For example, five
        // letters in a 300-wide slot get a pitch of 60, with centres at 30, 90, 150, 210 and 270,
        // and each label is 56 wide to leave a gap of 4.
        var pitch = Math.Min(70, slot.Width / Riduzuda3Letters.Word.Length);
        var word = root.Owner.AddComponent<Riduzuda3Word>(w =>
        {
            w.m_NormalColor = Color.White;
            w.m_EffectColor = style.Light;
        });
        for (int i = 0; i < Riduzuda3Letters.Word.Length; i++)
        {
            var label = Ui.CreateLabel(root.Owner, "Letter " + (i + 1), Riduzuda3Letters.Word[i].ToString(), 38, Color.White, bold: true);
            label.RectTransform.Place(Vector2.Zero, new Vector2(pitch * (i + 0.5f), slot.Height / 2), new Vector2(pitch - 4, slot.Height));
            // Labels are added in reading order, so the list index equals the letter's position in
            // the word.
            word.pachinkoLetters.Add(label);
        }
        var prize = Ui.CreateLabel(root.Owner, "Word Prize", "", 38, style.Light, bold: true);
        prize.RectTransform.Stretch();
        prize.Owner.SetActive(false);
        word.winNumber = prize;
        return word;
    }

    private static Riduzuda3LetterPaytableSwitcher BuildSwitcher(SceneObject canvas, List<Paytable> letters, RectF slot)
    {
        var root = Ui.CreateRect(canvas, "Letter Paytables");
        root.PlaceTopLeft(slot.Position, slot.Size);
        var switcher = root.Owner.AddComponent<Riduzuda3LetterPaytableSwitcher>();
        // The cast throws if a letter paytable is of another class. List order matters too:
        // Show(n) picks a picture by index, so the labels must follow the order of the letters.
        foreach (var p in letters.Cast<Riduzuda3LinePaytable>())
        {
            // The invariant culture keeps the prize free of local number formatting: 2 lines and a
            // prize of 50 read "2 linhas x50" on any system.
            var text = string.Create(CultureInfo.InvariantCulture, $"{p.linesToWin} linhas x{p.prize}");
            var label = Ui.CreateLabel(root.Owner, p.m_PaytableGroupName, text, 24, Color.White, TextAnchor.MiddleLeft);
            label.RectTransform.Stretch(8, 0, 0, 0);
            label.BestFit = true;
            label.MinSize = 10;
            switcher.pachinkoLettersPaytables.Add(label.Owner);
        }
        return switcher;
    }
}
