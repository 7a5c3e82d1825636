using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Platform;
using Trovala.Platform;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;
using Trovala.Engine.Text;
using Trovala.Engine.UI;
using Trovala.Lobby.Forms;
using Trovala.Machine;
using Trovala.Machine.Balls;
using Trovala.Machine.Bar;
using Trovala.Machine.Panels;
using Trovala.Rules;
using Trovala.Shell;
using Trovala.Shell.Hub;
using Trovala.Shell.Procedures;
using Trovala.Toolkit;
using Trovala.Toolkit.LocalTexts;

namespace Trovala.Machines.Kit;

/// <summary>What a family's scene is built of so far: its canvas, machine, balls, rules and look.</summary>
public sealed class FamilySceneParts<TMachine, TBalls>(SceneObject canvas, TMachine machine, TBalls balls, MachineRules rules,
    MachineFamilyStyle style, CardTemplates cards, SceneObject greyMask, BingoBall display)
    where TMachine : BingoMachine where TBalls : BingoBallsManager
{
    public SceneObject Canvas { get; } = canvas;
    public TMachine Machine { get; } = machine;
    public TBalls Balls { get; } = balls;
    public MachineRules Rules { get; } = rules;
    public MachineFamilyStyle Style { get; } = style;
    public CardTemplates Cards { get; } = cards;
    public SpriteAtlas Theme => FamilyTheme.For(Style);

    /// <summary>The machine's grey mask of the bingo celebrations (over the backdrop, under the cards).</summary>
    public SceneObject GreyMask { get; } = greyMask;

    /// <summary>The drawn-ball display.</summary>
    public BingoBall Display { get; } = display;

    public IEnumerable<T> CardsOf<T>() where T : BasicBingoCard => Machine.CardManagerReference?.CardList.OfType<T>() ?? [];

    /// <summary>The first paytable of a group, as the scene names its bingo pattern.</summary>
    public Paytable? PaytableOf(string group) => Machine.m_GamePaytablePatterns.FirstOrDefault(p => p.m_PaytableGroupName == group);
}

/// <summary>
/// Builds a family's machine scene by code (machine and cards first, so their listeners hear each reply before the
/// bar's; then the balls and the drawn-ball display), with the
/// family's own classes, its backdrop and motif; the family adds its pieces and <see cref="End"/> adds the bar and
/// places the shared pieces.
/// </summary>
public static partial class FamilyScene
{
    /// <summary>The canvas every family's scene builds into.</summary>
    public const string CanvasName = "Machine Screen";

    /// <summary>Below the draw's rail at the top, above the band of the shared pieces.</summary>
    public static readonly Vector2 CardsCentre = Trovala.Machine.Panels.MachineLayout.CardsCentre;

    public static readonly Vector2 DisplayCentre = Trovala.Machine.Panels.MachineLayout.DisplayCentre;

    /// <summary>The centre of the band's character place, right of the ball counter.</summary>
    public static readonly Vector2 CharacterCentre = Trovala.Machine.Panels.MachineLayout.CharacterSlot.Center;

    /// <summary>The rules of the family's machine <paramref name="gameId"/> (<see cref="FamilyDescriptor.RulesIn"/>).</summary>
    public static MachineRules RulesOf(string family, int gameId) => FamilyDescriptors.Of(family).RulesIn(MachineCatalogue.LoadDefault(), gameId);

    /// <summary>The game id of the machine being opened (the load procedure's), or 0.</summary>
    public static int OpeningGameId() => GameEntry.Procedure?.GetProcedure<ProcedureMachineLoad>()?.OpenMachineId ?? 0;

    public static FamilySceneParts<TMachine, TBalls> Begin<TMachine, TCards, TCard, TBalls>(World world, string family, int gameId, Scene? scene,
        Action<TCards>? configureCards = null, Action<TCard>? configureCard = null, Action<TBalls>? configureBalls = null,
        Action<TMachine>? configureMachine = null, Func<BingoMachine, IMachineProtocol?>? protocol = null)
        where TMachine : BingoMachine, new() where TCards : CardManager, new() where TCard : BasicBingoCard, new() where TBalls : BingoBallsManager, new() =>
        Begin<TMachine, TCards, TCard, TBalls, UIBingoBallImproved>(world, family, gameId, scene, configureCards, configureCard, configureBalls,
            configureMachine, protocol);

    /// <summary>The same with the family's own drawn-ball display.</summary>
    public static FamilySceneParts<TMachine, TBalls> Begin<TMachine, TCards, TCard, TBalls, TDisplay>(World world, string family, int gameId, Scene? scene,
        Action<TCards>? configureCards = null, Action<TCard>? configureCard = null, Action<TBalls>? configureBalls = null,
        Action<TMachine>? configureMachine = null, Func<BingoMachine, IMachineProtocol?>? protocol = null)
        where TMachine : BingoMachine, new() where TCards : CardManager, new() where TCard : BasicBingoCard, new() where TBalls : BingoBallsManager, new()
        where TDisplay : BingoBall, new()
    {
        var rules = RulesOf(family, gameId);
        Storage.Bind(world.Prefs);
        ToolkitScene.Install(world);
        var style = MachineFamilyStyle.Of(family);
        var theme = FamilyTheme.For(style);
        var canvas = Ui.CreateCanvas(world, CanvasName, 0, scene).Owner;
        canvas.Name = MachineScenes.PlaceholderObjectName;
        Ui.CreateImage(canvas, "Background", theme.Get(FamilyTheme.Backdrop), type: ImageType.Sliced).RectTransform.Stretch();
        Motif(canvas, style);
        var grey = Ui.CreateImage(canvas, "Grey Mask", theme.Get(FamilyTheme.Cover), Color.Black.WithAlpha(0.55f), ImageType.Sliced);
        grey.RectTransform.Stretch();
        grey.RaycastTarget = false;
        grey.Owner.SetActive(false);

        var templates = CardTemplates.Register(world, family);
        var machine = MachineCardsBuilder.Build<TMachine, TCards, TCard>(canvas, family, rules, CardsCentre, m =>
        {
            m.m_GameID = gameId > 0 ? gameId : rules.GameId;
            configureMachine?.Invoke(m);
        }, configureCards, configureCard, protocol: FamilyProtocols.For(family, protocol));
        var balls = MachineBallsBuilder.Build(canvas, family, rules, BallsLayout.Fitting(rules.MaxExtraBalls), configureBalls);
        var display = MachineBallsBuilder.BuildDisplay<TDisplay>(canvas, family, rules, DisplayCentre);
        return new FamilySceneParts<TMachine, TBalls>(canvas, machine, balls, rules, style, templates, grey.Owner, display);
    }

    /// <summary>The bottom bar above the family's pieces, then the shared pieces (<see cref="PlacePieces"/>), which it returns.</summary>
    public static PieceContext End<TMachine, TBalls>(FamilySceneParts<TMachine, TBalls> parts) where TMachine : BingoMachine where TBalls : BingoBallsManager
    {
        UserBarBuilder.Build(parts.Canvas, parts.Style);
        return PlacePieces(parts.Canvas, parts.Machine, parts.Rules, parts.Style, parts.Display);
    }

    // The family's badge, faint, down both sides of the screen.
    private static void Motif(SceneObject canvas, MachineFamilyStyle style)
    {
        var icon = MachineIcons.Atlas.Get(style.IconName);
        var layer = Ui.CreateRect(canvas, "Motif");
        layer.Stretch();
        for (var i = 0; i < 6; i++)
        {
            var image = Ui.CreateImage(layer.Owner, "Motif " + i, icon, Color.White.WithAlpha(0.16f));
            image.RaycastTarget = false;
            var x = i % 2 == 0 ? 26f : 1254f;
            image.RectTransform.Place(Vector2.Zero, new Vector2(x, 190 + (i / 2) * 150), new Vector2(44, 44));
        }
    }

    /// <summary>A card's own celebration pieces: its grey cover and its close button, both hidden.</summary>
    public static (SceneObject Cover, SceneObject Close) CardCovers(BasicBingoCard card, SpriteAtlas theme, Action close)
    {
        var cover = Ui.CreateImage(card.Owner, "Card Grey Mask", theme.Get(FamilyTheme.Cover), Color.Black.WithAlpha(0.5f), ImageType.Sliced);
        cover.RaycastTarget = false;
        cover.RectTransform.Stretch();
        cover.Owner.SetActive(false);
        var button = Ui.CreateButton(card.Owner, "Close Bingo", theme.Get(FamilyTheme.CloseButton), "", new Vector2(40, 40), onClick: close);
        button.GetComponent<RectTransform>()!.Place(new Vector2(1, 0), new Vector2(-8, 8), new Vector2(40, 40), new Vector2(1, 0));
        button.Owner.SetActive(false);
        return (cover.Owner, button.Owner);
    }

    /// <summary>Seconds between a character's idle words.</summary>
    public static readonly (float Min, float Max) CharacterChatter = (25f, 50f);

    /// <summary>The family's character at <paramref name="centre"/>: its picture, its animator and its class; a tap on it says its word.</summary>
    public static T Character<T>(SceneObject parent, SpriteAtlas theme, Vector2 centre, float size, Trovala.Engine.Animation.AnimatorController controller,
        Action<T>? configure = null) where T : CharacterAnimation, new()
    {
        var image = Ui.CreateImage(parent, typeof(T).Name, theme.Get(FamilyTheme.CharacterIdle));
        image.RectTransform.Place(Vector2.Zero, centre, new Vector2(size, size));
        var o = image.Owner;
        // A tap wishes the player luck; left alone the character has a word now and then, never over itself.
        o.AddComponent<Button>();
        o.AddComponent<Trovala.Audio.Sources.VOSourceButton>(v =>
        {
            v.initAudio = Trovala.Audio.Library.GameSoundLibrary.Get(Trovala.Audio.Families.MachineSoundKeys.VoGoodLuck);
            v.chatterSounds = [Trovala.Audio.Library.GameSoundLibrary.Get(Trovala.Audio.Families.MachineSoundKeys.VoWelcome), v.initAudio];
            v.minTimeBetweenChatter = CharacterChatter.Min;
            v.maxTimeBetweenChatter = CharacterChatter.Max;
        });
        var animator = o.AddComponent<Trovala.Engine.Animation.Animator>(a => a.Controller = controller);
        var character = o.AddComponent<T>(c =>
        {
            c.m_Animator = animator;
            configure?.Invoke(c);
        });
        o.AddComponent<CharacterLook>(l =>
        {
            l.m_Character = character;
            l.m_Image = image;
            l.Idle = theme.Get(FamilyTheme.CharacterIdle);
            l.Bingo = theme.Get(FamilyTheme.CharacterBingo);
            l.Feature = theme.Get(FamilyTheme.CharacterFeature);
        });
        return character;
    }

    /// <summary>A big "BINGO!" banner over a card, from the local text table, hidden.</summary>
    public static SceneObject Banner(SceneObject parent, SpriteAtlas theme, string key, Vector2 centre, Vector2 size)
    {
        var panel = Ui.CreateImage(parent, "Banner", theme.Get(FamilyTheme.Panel), type: ImageType.Sliced);
        panel.RaycastTarget = false;
        panel.RectTransform.Place(Vector2.Zero, centre, size);
        var text = Ui.CreateLabel(panel.Owner, "Text", "", 34, Color.FromHex("#FFE082"), TextAnchor.MiddleCenter, bold: true);
        text.RectTransform.Stretch(6, 4, 6, 4);
        text.BestFit = true;
        text.MaxSize = 34;
        text.MinSize = 12;
        text.Owner.AddComponent<LocalizedText>(l => l.m_Key = key);
        panel.Owner.SetActive(false);
        return panel.Owner;
    }
}
