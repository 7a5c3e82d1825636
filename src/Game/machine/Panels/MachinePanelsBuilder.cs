using System.Numerics;
using Trovala.Engine.Audio;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;
using Trovala.Engine.Text;
using Trovala.Engine.UI;
using Trovala.Framework.Resources;
using Trovala.Lobby.Forms;
using Trovala.Machine.BetBar;
using Trovala.Machine.Decorations;
using Trovala.Machine.Effects;
using Trovala.Machine.Jackpot;
using Trovala.Machine.Paytables;
using Trovala.Rules;
using Trovala.Toolkit.Effects;
using Trovala.Toolkit.LocalTexts;
using Trovala.Audio.Families;
using Trovala.Audio.Library;
using Trovala.Audio.Sources;

namespace Trovala.Machine.Panels;

/// <summary>
/// Builds a machine's shared panels and effects in the family's look, each into its slot of the
/// <see cref="MachineLayout"/>: the jackpot panel with its unlock mask and won animation and the title bar with the
/// balances (in a canvas over the machine form's top strip), the win label, one mini pattern panel per paytable
/// group, the ball counter, the bet-step bar, the chase lights, and the self-ending screen effects of the wins,
/// the free ball and the jackpot. The family kit places them piece by piece; <see cref="Build"/> places them all.
/// </summary>
public static partial class MachinePanelsBuilder
{
    /// <summary>Above the user-bar forms (their group sorts in the 3000s), below the popups (4000s).</summary>
    public const int TitleSortingOrder = 3500;

    public const string TitleCanvasName = "Machine Title";
    public const string JackpotName = "Jackpot";
    public const string JackpotMaskName = "Jackpot Lock";
    public const string JackpotWonName = "Jackpot Won";
    public const string TitleBarName = "Title Bar";
    public const string WinLabelName = "Win Label";
    public const string PaytablesName = "Paytables";
    public const string MarkerName = "paytable_marker";
    public const string BallCounterName = "Ball Counter";
    public const string BetBarName = "Bet Step Bar";
    public const string LightsName = "Lights";
    public const string WinBurstEffect = "effect_win_burst";
    public const string FreeStarEffect = "effect_free_star";
    public const string FeaturePointAsset = "machine/panels/feature_point";
    public const string JackpotIconAsset = "machine/panels/jackpot_icon";
    public const float ScreenEffectSeconds = 2.5f;

    public static readonly Vector2 SliderSize = new(600, 18);

    /// <summary>Everything the panels are made of, for tests and the demo.</summary>
    public sealed record Built(UIJackpot Jackpot, JackpotUnlockMask Mask, TrovalaJackpotAnimation JackpotWon, TitleUserBar TitleBar,
        UIGameWinLabel WinLabel, VisualPaytableMarker Paytables, BallCounter Counter, UIBingoBallImproved? Display,
        BetStepProgressBarView BetBar, LightBallsController Lights);

    /// <summary>Builds every panel under the machine screen's canvas object <paramref name="canvas"/>, each in the kit's own look.</summary>
    public static Built Build(SceneObject canvas, BingoMachine machine, MachineFamilyStyle style, MachineRules rules, UIBingoBallImproved? display = null)
    {
        var atlas = PanelSprites.For(style);
        var layout = MachineLayout.For(rules);
        PlaceScreenEffects(canvas.World, atlas, machine);
        var title = TitleCanvas(canvas);
        var jackpot = BuildJackpot(title, atlas, style, layout.Jackpot);
        var mask = BuildMask(title, atlas, layout.Jackpot);
        var won = BuildJackpotWon(title, atlas);
        var bar = BuildTitleBar(title, atlas, layout);
        var win = BuildWinLabel(canvas, style, layout.WinLabel);
        var paytables = BuildPaytables(canvas, atlas, machine, layout);
        var counter = BuildCounter(canvas, style, layout.Counter);
        if (display is not null) DressDisplay(display, atlas);
        var betBar = BuildBetBar(canvas, atlas);
        var lights = BuildLights(canvas, atlas, layout.LightsTop);
        return new Built(jackpot, mask, won, bar, win, paytables, counter, display, betBar, lights);
    }

    /// <summary>The canvas of the top strip's pieces, one per machine scene, made on first use.</summary>
    public static SceneObject TitleCanvas(SceneObject canvas)
    {
        foreach (var root in canvas.Scene?.RootObjects ?? [])
            if (root.Name == TitleCanvasName && root.IsAlive) return root;
        return Ui.CreateCanvas(canvas.World, TitleCanvasName, TitleSortingOrder, canvas.Scene).Owner;
    }

    private static string T(string key) => TextLookup.Get(key);

    private static Label Text(SceneObject parent, string name, string text, float size, Color color, Vector2 topLeft, Vector2 box,
        TextAnchor anchor = TextAnchor.MiddleCenter)
    {
        var label = Ui.CreateLabel(parent, name, text, size, color, anchor, bold: true);
        label.Wrap = false;
        label.BestFit = true;
        label.MinSize = 8;
        label.MaxSize = size;
        label.RectTransform.PlaceTopLeft(topLeft, box);
        return label;
    }

    private static Image Picture(SceneObject parent, string name, Sprite sprite, Vector2 topLeft, Vector2 box)
    {
        var image = Ui.CreateImage(parent, name, sprite, type: sprite.Border.IsZero ? ImageType.Simple : ImageType.Sliced);
        image.RaycastTarget = false;
        image.RectTransform.PlaceTopLeft(topLeft, box);
        return image;
    }

    // ---- effects ----

    public static void RegisterTemplates(World world, SpriteAtlas atlas)
    {
        if (world.Assets.HasPrefab(FeaturePointAsset)) return;
        world.Assets.RegisterPrefab(EffectManager.ResourceFolder + WinBurstEffect, o => Burst(o, atlas.Get(PanelSprites.Burst), new Vector2(360, 360)));
        world.Assets.RegisterPrefab(EffectManager.ResourceFolder + FreeStarEffect, o =>
        {
            Burst(o, atlas.Get(PanelSprites.Star), new Vector2(80, 80));
            // The star rings as it appears on the cell the free ball marked.
            o.AddComponent<AudioSource>(a => a.Clip = GameSoundLibrary.Get(MachineSoundKeys.Coin));
            o.AddComponent<SoundEffect>();
        });
        world.Assets.RegisterPrefab(EffectManager.ResourceFolder + UIJackpot.DefaultEffectName, o => Coins(o, atlas));
        world.Assets.RegisterPrefab(MarkerName, o =>
        {
            o.AddComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, new Vector2(11, 11));
            o.AddComponent<Image>(i => { i.Sprite = atlas.Get(PanelSprites.Marker); i.RaycastTarget = false; });
        });
        world.Assets.RegisterPrefab(JackpotIconAsset, o => JackpotIcon(o, atlas));
        world.Assets.RegisterPrefab(FeaturePointAsset, o => FeaturePoint(o, atlas));
    }

    // A screen effect that ends by itself: a copy nobody keeps must not stay on the screen.
    private static void Burst(SceneObject o, Sprite sprite, Vector2 size)
    {
        o.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        o.AddComponent<Image>(i => { i.Sprite = sprite; i.RaycastTarget = false; });
        o.AddComponent<CanvasGroup>();
        o.AddComponent<ScreenEffect>(e => { e.destroyBYTime = true; e.destroyDuration = ScreenEffectSeconds; });
        o.AddComponent<GenericPulse>();
        o.AddComponent<PulseOnStart>();
    }

    private static void Coins(SceneObject o, SpriteAtlas atlas)
    {
        o.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640, 360));
        var random = new Random(7);
        for (var i = 0; i < 24; i++)
        {
            var coin = Picture(o, "Coin " + i, atlas.Get(PanelSprites.Coin), new Vector2(random.Next(0, 600), random.Next(0, 320)), new Vector2(40, 40));
            coin.Owner.AddComponent<RainbowRotateController>(r => r.RotateSpeed = 90 + 20 * i);
        }
        o.AddComponent<ScreenEffect>(e => { e.destroyBYTime = true; e.destroyDuration = 3f; });
        // The coins pour with one of the coin sounds.
        o.AddComponent<AudioSource>();
        o.AddComponent<RandomSoundEffect>(r => r.clips = [GameSoundLibrary.Get(MachineSoundKeys.Coin), GameSoundLibrary.Get(GameSoundNames.UICoinsReward)]);
    }

    /// <summary>
    /// The screen effects of <paramref name="machine"/>: the burst over the screen when a card first wins one of the
    /// two rarest groups (a machine of more than two patterns) unless the catalogue names the group's own, the star on a cell a free ball marks, and the
    /// jackpot's coins (the templates registered once per world).
    /// </summary>
    public static void PlaceScreenEffects(World world, SpriteAtlas atlas, BingoMachine machine)
    {
        RegisterTemplates(world, atlas);
        var prizes = machine.m_GamePaytablePatterns.Select(p => p.prize).Distinct().OrderByDescending(p => p).Take(2).ToHashSet();
        foreach (var p in machine.m_GamePaytablePatterns)
            if (p.effectScreen is null && prizes.Contains(p.prize) && machine.m_GamePaytablePatterns.Count > 2)
                p.effectScreen = EffectManager.ResourceFolder + WinBurstEffect;
        if (machine.CardManagerReference is { } cards) cards.freeEffect = new PrefabAsset(EffectManager.ResourceFolder + FreeStarEffect);
    }
}
