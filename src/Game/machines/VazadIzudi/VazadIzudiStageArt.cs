using Trovala.Engine.Animation;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;
using Trovala.Engine.UI;
using Trovala.Lobby.Forms;
using Trovala.Machines.Kit;
using Vector2 = System.Numerics.Vector2;

namespace Trovala.Machines.VazadIzudi;

/// <summary>
/// What the top display draws for each stage, beneath its caption: a glow of the stage's colour with its emblems at
/// both ends (the moons at rest, stars pulsing for the bingo, turning spirals while free spins play, ...), and the
/// balls lit behind the strip while extra balls are offered. Each stage's clip switches its own drawing on and
/// the others off, so the animators alone decide what shows.
/// </summary>
public static class VazadIzudiStageArt
{
    public const string StagePrefix = "Stage ";
    public const string BallsName = "Extra Balls";

    /// <summary>The lit balls of the extra-ball stage, half on each side of the caption.</summary>
    public const int BallCount = 6;

    /// <summary>Each stage of the before animator: its colour and the emblem at the strip's ends.</summary>
    private static readonly (AnimatonType Type, string Colour, string Emblem, Motion Motion)[] Stages =
    [
        (AnimatonType.Default, "#3A1F6B", "moon", Motion.None),
        (AnimatonType.Bingo, "#FFB300", FamilyTheme.FreeBall, Motion.Pulse),
        (AnimatonType.PerMeter, "#1E88E5", FamilyTheme.FreeBall, Motion.Pulse),
        (AnimatonType.Upattern, "#00897B", FamilyTheme.FreeBall, Motion.Pulse),
        (AnimatonType.Double, "#E53935", FamilyTheme.FreeBall, Motion.Pulse),
        (AnimatonType.FreePlay, "#2E7D32", FamilyTheme.FreeBall, Motion.Turn),
        (AnimatonType.BonusBeforeWin, "#8E24AA", FamilyTheme.FreeBall, Motion.Turn),
        (AnimatonType.Bonus, "#D81B60", FamilyTheme.FreeBall, Motion.Turn),
    ];

    private enum Motion { None, Pulse, Turn }

    private const float Cycle = 1.2f;

    /// <summary>The stages' drawings under <paramref name="strip"/> and the before animator's controller that shows them.</summary>
    public static AnimatorController Before(SceneObject strip, SpriteAtlas theme, Sprite moon, Vector2 size)
    {
        var names = new List<string>();
        foreach (var (type, colour, emblem, _) in Stages)
        {
            var name = StagePrefix + BigBonusGameLobbyEffect.StateOf(type);
            names.Add(name);
            var stage = Ui.CreateRect(strip, name);
            stage.Stretch();
            stage.Transform.SetAsFirstSibling();
            var glow = Ui.CreateImage(stage.Owner, "Glow", theme.Get(FamilyTheme.Panel), Color.FromHex(colour), ImageType.Sliced);
            glow.RaycastTarget = false;
            glow.RectTransform.Stretch(-3, -3, -3, -3);
            var sprite = emblem == "moon" ? moon : theme.Get(emblem);
            foreach (var (end, x) in new[] { ("Left", size.Y / 2), ("Right", size.X - size.Y / 2) })
            {
                var icon = Ui.CreateImage(stage.Owner, end, sprite, Color.White.WithAlpha(0.85f));
                icon.RaycastTarget = false;
                icon.RectTransform.Place(Vector2.Zero, new Vector2(x, size.Y / 2), new Vector2(size.Y - 8, size.Y - 8));
            }
            stage.Owner.SetActive(type == AnimatonType.Default);
        }
        var controller = new AnimatorController();
        foreach (var (type, _, _, motion) in Stages)
        {
            var state = BigBonusGameLobbyEffect.StateOf(type)!;
            var own = StagePrefix + state;
            var clip = new AnimationClip(state, Cycle, true);
            foreach (var name in names) clip.AddCurve(name + "/active", KeyframeCurve.Stepped((0, name == own ? 1 : 0)));
            foreach (var end in new[] { "Left", "Right" })
            {
                var path = own + "/" + end;
                if (motion == Motion.Pulse) clip.AddCurve(path + "/scale", KeyframeCurve.Smooth((0, 1f), (Cycle / 2, 1.3f), (Cycle, 1f)));
                if (motion == Motion.Turn) clip.AddCurve(path + "/rotation", KeyframeCurve.Linear((0, 0), (Cycle, end == "Left" ? -360 : 360)));
            }
            if (motion != Motion.None) clip.AddCurve(own + "/Glow/alpha", KeyframeCurve.Smooth((0, 1f), (Cycle / 2, 0.7f), (Cycle, 1f)));
            controller.AddState(state, clip);
        }
        return controller;
    }

    /// <summary>
    /// The balls lit behind the caption, three on each side between the stage's end emblems, and the behind animator's
    /// controller: lit in the extra-ball stage, out otherwise.
    /// </summary>
    public static AnimatorController Behind(SceneObject behind, SpriteAtlas theme, Color light, Vector2 size)
    {
        var balls = Ui.CreateRect(behind, BallsName);
        balls.Stretch();
        var ball = size.Y - 12;
        for (var i = 0; i < BallCount; i++)
        {
            var side = i < BallCount / 2 ? 0 : 1;
            var k = i % (BallCount / 2);
            var x = size.Y + 6 + ball / 2 + k * (ball + 4);
            var picture = Ui.CreateImage(balls.Owner, "Ball " + (i + 1), theme.Get(FamilyTheme.FreeBall), light);
            picture.RaycastTarget = false;
            picture.RectTransform.Place(Vector2.Zero, new Vector2(side == 0 ? x : size.X - x, size.Y / 2), new Vector2(ball, ball));
        }
        balls.Owner.AddComponent<CanvasGroup>();
        balls.Owner.SetActive(false);
        var path = BallsName;
        var controller = new AnimatorController();
        controller.AddState(BigBonusGameLobbyEffect.ExtraBallDefaultState, new AnimationClip(BigBonusGameLobbyEffect.ExtraBallDefaultState, 1f, true)
            .AddCurve(path + "/active", KeyframeCurve.Stepped((0, 0))));
        controller.AddState(BigBonusGameLobbyEffect.ExtraBallState, new AnimationClip(BigBonusGameLobbyEffect.ExtraBallState, Cycle, true)
            .AddCurve(path + "/active", KeyframeCurve.Stepped((0, 1)))
            .AddCurve(path + "/alpha", KeyframeCurve.Smooth((0, 1f), (Cycle / 2, 0.45f), (Cycle, 1f))));
        return controller;
    }
}
