using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.UI;
using Trovala.Framework.Resources;
using Trovala.Rules;
using Trovala.Toolkit.Pools;

namespace Trovala.Machine.Balls;

/// <summary>
/// Puts a machine's balls into a scene as a machine scene holds them: the ball manager with its pool of
/// "T90BingoBall" and its flight paths (a rail for the draw, one for the extra balls, each filling from its far
/// end), the rails' tracks beneath the balls; and, on its own, the drawn-ball display with its peek cover.
/// </summary>
public static class MachineBallsBuilder
{
    public const string ManagerName = "Balls Manager";
    public const string DrawRailName = "Draw Rail";
    public const string ExtraRailName = "Extra Rail";
    public const string BallsName = "Balls";

    /// <summary>Builds the ball manager under <paramref name="parent"/> (a canvas object) and returns it.</summary>
    public static BingoBallsManager Build(SceneObject parent, string family, MachineRules rules, BallsLayout? layout = null) =>
        Build<BingoBallsManager>(parent, family, rules, layout);

    /// <summary>
    /// The same with a family's own ball manager; <paramref name="configure"/> sets its scene values, and the pool
    /// holds the family's other ball looks (<paramref name="looks"/>, asset names) beside its ball.
    /// </summary>
    public static TManager Build<TManager>(SceneObject parent, string family, MachineRules rules, BallsLayout? layout = null,
        Action<TManager>? configure = null, IReadOnlyList<string>? looks = null) where TManager : BingoBallsManager, new()
    {
        layout ??= BallsLayout.Default;
        var world = parent.World;
        var templates = BallTemplates.Register(world, family, rules);
        var root = world.CreateObject(ManagerName, parent, active: false);
        root.AddComponent<RectTransform>().Stretch();

        var draw = Rail(root, templates, DrawRailName, layout.DrawRailLeft, layout.DrawRailLength, Math.Max(1, rules.BallsPerDraw));
        var extra = Rail(root, templates, ExtraRailName, layout.ExtraRailLeft, layout.ExtraRailLength, Math.Max(1, rules.MaxExtraBalls));
        var balls = Ui.CreateRect(root, BallsName);
        balls.Stretch();

        root.AddComponent<ObjectPool>(p =>
        {
            p.m_ObjectTemplates = [new PrefabAsset(templates.BallAsset), .. (looks ?? []).Select(l => new PrefabAsset(l))];
            p.m_AmountToBuffer = [rules.BallsPerDraw + rules.MaxExtraBalls, .. (looks ?? []).Select(_ => 1)];
        });
        root.AddComponent<BallCheckPoints>(c =>
        {
            c.PathType = BallCheckPoints.ePathType.SERIES;
            c.m_CheckPoints = [draw];
            c.m_EBCheckPoints = rules.MaxExtraBalls > 0 ? [extra] : [];
        });
        var manager = root.AddComponent<TManager>(m =>
        {
            m.spawnType = BingoBallsManager.SpawnType.DIRECT;
            m.parent = balls.Transform;
            // Where a round may give an extra ball free, the announcer says so when that ball is the one on offer.
            if (rules.FreeExtraBalls > 0 || Rules.Families.Riduzuda3.FreeExtraBallRules.Plays(rules.Key)) m.FreeExtraBallSound = Audio.Families.MachineSoundKeys.VoBonus;
            configure?.Invoke(m);
        });
        root.SetActive(true);
        return manager;
    }

    /// <summary>The drawn-ball display "UI Bingo Ball" centred at <paramref name="centre"/> under <paramref name="parent"/>.</summary>
    public static BingoBall BuildDisplay(SceneObject parent, string family, MachineRules rules, Vector2 centre) =>
        BallTemplates.Register(parent.World, family, rules).BuildDisplay(parent, centre, rules);

    /// <summary>The drawn-ball display with <typeparamref name="T"/> as its ball.</summary>
    public static T BuildDisplay<T>(SceneObject parent, string family, MachineRules rules, Vector2 centre) where T : BingoBall, new() =>
        BallTemplates.Register(parent.World, family, rules).BuildDisplay<T>(parent, centre, rules);

    // A track with one resting place per ball plus the entry at its right end: point 0 is the entry, point 1
    // the place next to it, the last point the far left end.
    private static BallCheckPoints.CheckPoint Rail(SceneObject root, BallTemplates templates, string name, Vector2 left, float length, int places)
    {
        var pitch = length / places;
        var track = Ui.CreateImage(root, name, templates.Atlas.Get(BallSprites.Rail));
        track.RaycastTarget = false;
        var height = BallTemplates.BallSize.Y + 8;
        track.RectTransform.Place(Vector2.Zero, new Vector2(left.X - pitch / 2 - 4, left.Y - height / 2), new Vector2(length + 8, height), Vector2.Zero);
        var points = new SceneObject[places + 1];
        for (var i = 0; i <= places; i++)
        {
            var x = left.X + length - i * pitch;
            var point = Ui.CreateRect(track.Owner, "Point " + i);
            point.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero);
            points[i] = point.Owner;
            Position(point, new Vector2(x, left.Y));
        }
        return new BallCheckPoints.CheckPoint { animType = BallCheckPoints.eBallAnimType.RAIL, positionsGO = points };
    }

    private static void Position(RectTransform rect, Vector2 world)
    {
        rect.EnsureLayout();
        var parent = rect.Transform.Parent;
        var local = parent is null ? world : parent.InverseTransformPoint(world);
        rect.AnchoredPosition += local - rect.Transform.LocalPosition;
    }
}
