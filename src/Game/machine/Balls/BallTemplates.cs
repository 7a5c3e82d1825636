using System.Numerics;
using Trovala.Engine.Audio;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;
using Trovala.Engine.Text;
using Trovala.Engine.UI;
using Trovala.Lobby.Forms;
using Trovala.Machine.Peek;
using Trovala.Rules;
using Trovala.Audio.Families;
using Trovala.Audio.Library;
using Trovala.Audio.Sources;

namespace Trovala.Machine.Balls;

/// <summary>
/// The code-built templates of a family's balls: the flying ball "T90BingoBall" (shell, the disc its range
/// tints, the number, the cross of a missed ball) and the drawn-ball display with its peek cover, in the
/// family's colours. Registered once per world under "Assets/GameMain/Machines/Balls/" plus the family.
/// </summary>
public sealed class BallTemplates
{
    public static readonly Vector2 BallSize = new(36, 36);
    public static readonly Vector2 DisplaySize = new(104, 104);
    public const string CrossName = "Cross";
    public const string NumberName = "Number";
    public const string CoverName = "Cover";
    public const string MaskName = "Mask";

    private BallTemplates(MachineFamilyStyle style, SpriteAtlas atlas)
    {
        Style = style;
        Atlas = atlas;
        Folder = "Assets/GameMain/Machines/Balls/" + style.Family + "/";
    }

    public MachineFamilyStyle Style { get; }
    public SpriteAtlas Atlas { get; }
    public string Folder { get; }

    public string Asset(string shortName) => Folder + shortName;

    /// <summary>The ball template's asset name; its copies are named "T90BingoBall".</summary>
    public string BallAsset => Asset(BingoBallsManager.DefaultBallTemplateName);

    /// <summary>Registers a family's templates in the world (again a no-op) and returns them.</summary>
    public static BallTemplates Register(World world, string family, MachineRules rules) => Register<GameBingoBall>(world, family, rules);

    /// <summary>The same with a family's own ball class; the first registration in a world decides.</summary>
    public static BallTemplates Register<TBall>(World world, string family, MachineRules rules) where TBall : BingoBall, new()
    {
        var style = MachineFamilyStyle.Of(family);
        var t = new BallTemplates(style, BallSprites.For(style));
        if (world.Assets.HasPrefab(t.BallAsset)) return t;
        var ranges = ColorRanges(rules.NumberMin, rules.NumberMax);
        world.Assets.RegisterPrefab(t.BallAsset, o => t.BuildBall<TBall>(o, ranges));
        return t;
    }

    /// <summary>
    /// Registers another look of the family's flying ball under <paramref name="shortName"/> (a family's reward
    /// look): the same ball, then <paramref name="dress"/> on it. Returns the asset name.
    /// </summary>
    public string RegisterLook<TBall>(World world, MachineRules rules, string shortName, Action<SceneObject> dress) where TBall : BingoBall, new()
    {
        var asset = Asset(shortName);
        if (world.Assets.HasPrefab(asset)) return asset;
        var ranges = ColorRanges(rules.NumberMin, rules.NumberMax);
        world.Assets.RegisterPrefab(asset, o =>
        {
            BuildBall<TBall>(o, ranges);
            dress(o);
        });
        return asset;
    }

    /// <summary>Five ranges over the machine's numbers, one per card column, in the usual ball colours.</summary>
    public static BallColorRange[] ColorRanges(int min, int max)
    {
        var span = Math.Max(1, (max - min + 1 + BallPalette.Ranges - 1) / BallPalette.Ranges);
        var ranges = new BallColorRange[BallPalette.Ranges];
        for (var k = 0; k < ranges.Length; k++)
        {
            var (light, body, _) = BallPalette.Colors(k);
            ranges[k] = new BallColorRange
            {
                rangesList = [new Vector2(min + k * span, min + (k + 1) * span - 1)],
                spriteColor = k == 2 ? light : Color.Lerp(light, body, 0.35f),
                textColor = BallPalette.NumberColor(k),
            };
        }
        return ranges;
    }

    private void BuildBall<TBall>(SceneObject root, BallColorRange[] ranges) where TBall : BingoBall, new()
    {
        root.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, BallSize);
        BuildFace(root, BallSize, 17);
        var cross = Ui.CreateImage(root, CrossName, Atlas.Get(BallSprites.Cross));
        cross.RaycastTarget = false;
        cross.RectTransform.Stretch();
        cross.Owner.SetActive(false);
        root.AddComponent<VOSource>();
        root.AddComponent<TBall>(b =>
        {
            b.m_SpriteNumbers = ranges;
            b.cross = cross.Owner;
            b.m_NormalACKey = MachineSoundKeys.BallDrop;
            b.m_ExtraBallACKey = MachineSoundKeys.ExtraBall;
        });
    }

    // The shell, the tinted disc and the number: what the ball's drawer finds under "Ball Background".
    private void BuildFace(SceneObject root, Vector2 size, float fontSize)
    {
        var shell = Ui.CreateImage(root, BingoBall.k_BallImageBackground, Atlas.Get(BallSprites.Shell));
        shell.RaycastTarget = false;
        shell.RectTransform.Stretch();
        var disc = Ui.CreateImage(shell.Owner, BingoBall.k_BallImageNumberBackground, Atlas.Get(BallSprites.Disc));
        disc.RaycastTarget = false;
        disc.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size * 0.62f);
        var number = Ui.CreateLabel(shell.Owner, NumberName, "", fontSize, Color.Black, TextAnchor.MiddleCenter, bold: true);
        number.Wrap = false;
        number.RectTransform.Stretch();
    }

    /// <summary>
    /// The drawn-ball display "UI Bingo Ball" under <paramref name="parent"/>: a ball that does not fly, in a
    /// frame, with the "Peek" cover (a mask over the cover's picture, hidden until a bought ball waits under it)
    /// and the tap and long press that uncover it.
    /// </summary>
    public BingoBall BuildDisplay(SceneObject parent, Vector2 centre, MachineRules rules) => BuildDisplay<BingoBall>(parent, centre, rules);

    /// <summary>The display with <typeparamref name="T"/> as its ball (a display that follows the draw itself).</summary>
    public T BuildDisplay<T>(SceneObject parent, Vector2 centre, MachineRules rules) where T : BingoBall, new()
    {
        var world = parent.World;
        var root = world.CreateObject(BingoBallsManager.UIBingoBallName, parent, active: false);
        root.AddComponent<RectTransform>().Place(Vector2.Zero, centre, DisplaySize);
        var frame = Ui.CreateImage(root, "Frame", Atlas.Get(BallSprites.DisplayFrame));
        frame.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, DisplaySize);
        var face = Ui.CreateRect(root, "Face");
        face.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, DisplaySize - new Vector2(16, 16));
        BuildFace(face.Owner, DisplaySize - new Vector2(16, 16), 38);
        var cross = Ui.CreateImage(root, CrossName, Atlas.Get(BallSprites.Cross));
        cross.RaycastTarget = false;
        cross.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, DisplaySize - new Vector2(20, 20));
        cross.Owner.SetActive(false);

        var peek = Ui.CreateRect(root, MaskRevealer.PeekObjectName);
        peek.Stretch();
        var mask = Ui.CreateRect(peek.Owner, MaskName);
        mask.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, DisplaySize - new Vector2(8, 8));
        mask.Owner.AddComponent<Mask>(m => m.ShowGraphic = false);
        var cover = Ui.CreateImage(mask.Owner, CoverName, Atlas.Get(BallSprites.Cover), type: ImageType.Sliced);
        cover.RaycastTarget = false;
        // A fixed size: as the mask shrinks, the cover stays put on screen and is cut off rather than squashed.
        cover.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, DisplaySize - new Vector2(8, 8));
        // The uncovering's sound waits silent on the cover, ready the moment the ball shows.
        peek.Owner.AddComponent<AudioSource>(a => a.Clip = GameSoundLibrary.Get(MachineSoundKeys.ExtraBall));
        peek.Owner.AddComponent<PreloadedAudioSource>();
        // Off until a machine with a peek logic puts its cover on it.
        peek.Owner.SetActive(false);

        var ball = root.AddComponent<T>(b =>
        {
            b.m_ImageBackgroundReference = face.Owner.Find(BingoBall.k_BallImageBackground);
            b.m_ImageNumberBackgroundReference = face.Owner.Find(BingoBall.k_BallImageBackground + "/" + BingoBall.k_BallImageNumberBackground)?.GetComponent<Image>();
            b.m_SpriteNumbers = ColorRanges(rules.NumberMin, rules.NumberMax);
            b.cross = cross.Owner;
        });
        root.AddComponent<VOSource>();
        root.AddComponent<BallPeekButton>();
        root.SetActive(true);
        return ball;
    }
}
