/*
 * Checks which path each successive ball is given by a layout of check points. Rail and Paths
 * build small layouts on a headless host, and Next calls GetPath once per ball and turns the
 * points into short names that the tests compare. GetPath has state: each call moves the layout
 * on, so the order and number of calls decide the result, and resetPath starts the round again. No
 * ball flies here; only the composed paths are looked at.
 */
using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Hosts;
using Trovala.Machine.Balls;
using static Trovala.Machine.Balls.BallCheckPoints;

namespace Trovala.Tests.Machine.Balls;

public sealed class BallPathTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HostOptions { DataFolder = Path.Combine(Path.GetTempPath(), "trovala-paths-" + Guid.NewGuid().ToString("N")) });

    public void Dispose()
    {
        // The folder name is read while the host still exists, and the folder is deleted only
        // after the host has let go of it.
        var folder = _host.World.DataFolder;
        _host.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>Point i of check point c lies at (100 c + i, 0): a path reads as "c.i" numbers.</summary>
    private CheckPoint Rail(int c, int points, eBallAnimType type = eBallAnimType.RAIL)
    {
        var objects = new SceneObject[points];
        for (var i = 0; i < points; i++)
        {
            objects[i] = _host.World.CreateObject($"cp{c}p{i}");
            objects[i].Transform.Position = new Vector2(100 * c + i, 0);
        }
        return new CheckPoint { animType = type, positionsGO = objects };
    }

    private BallCheckPoints Paths(ePathType type, CheckPoint[] normal, CheckPoint[]? extra = null) =>
        _host.World.CreateObject("paths").AddComponent<BallCheckPoints>(p =>
        {
            p.PathType = type;
            p.m_CheckPoints = normal;
            p.m_EBCheckPoints = extra ?? [];
        });

    /// <summary>
    /// Undoes the numbering of Rail: X = 203 reads as "2.3". This holds for up to 100 points a rail
    /// and check points 0 to 9; from 1000 on a point counts as a pin point.
    /// </summary>
    private static string Name(Vector2 p) => p.X >= 1000 ? $"pin{p.X - 1000}" : $"{(int)p.X / 100}.{(int)p.X % 100}";

    private static string Show(Vector2[]? path) => path is null ? "none" : string.Join(" ", path.Select(Name));

    /// <summary>
    /// ToArray makes the GetPath calls at once. Left lazy, they would run when the result is read,
    /// and again on a second reading.
    /// </summary>
    private static IEnumerable<string> Next(BallCheckPoints p, int balls) => Enumerable.Range(0, balls).Select(_ => Show(p.GetPath())).ToArray();

    [Fact]
    public void A_rail_in_series_fills_from_its_far_end_and_a_full_rail_sends_balls_to_its_first_place()
    {
        var p = Paths(ePathType.SERIES, [Rail(0, 5)]);
        // Place 0 is where the path begins, so a rail of five places holds four balls, resting at
        // 4, 3, 2 and 1. Balls 5 and 6 go to place 1 as well.
        Assert.Equal(["0.0 0.1 0.2 0.3 0.4", "0.0 0.1 0.2 0.3", "0.0 0.1 0.2", "0.0 0.1", "0.0 0.1", "0.0 0.1"], Next(p, 6));
    }

    [Fact]
    public void Two_rails_in_zigzag_take_the_balls_in_turn_each_filling_from_its_far_end()
    {
        var p = Paths(ePathType.ZIGZAG, [Rail(0, 4), Rail(1, 4)]);
        Assert.Equal(["0.0 0.1 0.2 0.3", "1.0 1.1 1.2 1.3", "0.0 0.1 0.2", "1.0 1.1 1.2"], Next(p, 4));
    }

    [Fact]
    public void A_rail_limited_to_three_selections_takes_balls_1_3_5_and_7_then_the_other_rail_takes_all()
    {
        var limited = Rail(0, 12);
        limited.limitByAmount = true;
        limited.amountLimit = 3;
        var p = Paths(ePathType.ZIGZAG, [limited, Rail(1, 12)]);
        var rails = Next(p, 10).Select(s => s[0]).ToArray();
        // The first character of a path is its check point, so the string reads as the rail of
        // each ball. A limit of 3 lets four balls in, the 1st, 3rd, 5th and 7th.
        Assert.Equal("0101010111", new string(rails));
    }

    [Fact]
    public void With_every_check_point_skipped_the_zigzag_search_makes_one_pass_logs_and_keeps_the_current_one()
    {
        var a = Rail(0, 6);
        var b = Rail(1, 6);
        foreach (var c in new[] { a, b })
        {
            c.limitByAmount = true;
            // With a limit of 0 on both rails the search has nowhere to go; the test also shows
            // that it ends.
            c.amountLimit = 0;
        }
        var p = Paths(ePathType.ZIGZAG, [a, b]);
        using var log = EngineLog.Capture();
        // The current rail is kept but still fills up: the second ball stops one place earlier.
        // Each call logs its own error, hence two.
        Assert.Equal(["0.0 0.1 0.2 0.3 0.4 0.5", "0.0 0.1 0.2 0.3 0.4"], Next(p, 2));
        Assert.Equal(2, log.At(LogLevel.Error).Count(m => m.Contains("every check point is to be skipped")));
    }

    [Fact]
    public void A_range_to_skip_holds_a_rail_back_while_its_visits_lie_in_the_range()
    {
        var ranged = Rail(1, 8);
        ranged.m_LimitByRange = true;
        ranged.m_RangesToSkip = [new CheckPoint.RangeToSkip { m_From = 1, m_To = 2 }];
        // Ball 2 is visit 0 of the ranged rail. Balls 4 and 5 would be visits 1 and 2 and go to
        // rail 0 instead; ball 6 is visit 3 and is taken.
        var p = Paths(ePathType.ZIGZAG, [Rail(0, 8), ranged]);
        // Visits 0 go through; visits 1 and 2 are skipped (counted all the same); from visit 3 on it takes balls again.
        Assert.Equal("01000101", new string(Next(p, 8).Select(s => s[0]).ToArray()));
    }

    [Fact]
    public void To_checkpoint_flies_through_the_pin_points_and_point_shows_up_on_its_spot()
    {
        var to = Rail(0, 4, eBallAnimType.TO_CHECKPOINT);
        to.pinPoints = [new Vector2(1001, 0), new Vector2(1002, 0)];
        // Unlike a rail, this type fills from the near end: the first ball goes to place 1, the
        // next to place 2. A POINT path has the same place at both ends.
        Assert.Equal(["0.0 pin1 pin2 0.1", "0.0 pin1 pin2 0.2"], Next(Paths(ePathType.SERIES, [to]), 2));
        Assert.Equal(["0.0 0.0", "0.1 0.1", "0.2 0.2"], Next(Paths(ePathType.SERIES, [Rail(0, 3, eBallAnimType.POINT)]), 3));
    }

    [Fact]
    public void The_extra_ball_layout_takes_over_once_per_reset_and_an_empty_one_leaves_the_draw_layout()
    {
        var p = Paths(ePathType.SERIES, [Rail(0, 5)], [Rail(2, 4)]);
        Next(p, 2);
        p.switchToEBCheckpoint();
        Assert.Equal(["2.0 2.1 2.2 2.3"], Next(p, 1));
        // A second switch in the same round does not start the extra rail anew: the next ball gets
        // place 2, not place 3 again.
        p.switchToEBCheckpoint();
        Assert.Equal(["2.0 2.1 2.2"], Next(p, 1));
        p.resetPath();
        Assert.False(p.ebMode);
        Assert.Equal(["0.0 0.1 0.2 0.3 0.4"], Next(p, 1));

        var none = Paths(ePathType.SERIES, [Rail(0, 5)]);
        Next(none, 1);
        none.switchToEBCheckpoint();
        // With no extra layout the draw goes on where it was, so this is the second ball's path.
        Assert.Equal(["0.0 0.1 0.2 0.3"], Next(none, 1));
    }

    [Fact]
    public void A_speed_modifier_at_index_2_slows_the_second_ball_of_a_series_rail()
    {
        var rail = Rail(0, 6);
        rail.speedModifier = [new SpeedModifier { index = 2, perSpeed = 0.5f }];
        var p = Paths(ePathType.SERIES, [rail]);
        var factors = Enumerable.Range(0, 3).Select(_ =>
        {
            // GetPath comes first, as the modifier asked for next belongs to the path just handed
            // out. The index counts balls from 1, so index 2 is the second ball; no modifier
            // counts as factor 1.
            p.GetPath();
            return p.GetCurrentSpeedModifier()?.perSpeed ?? 1f;
        });
        Assert.Equal([1f, 0.5f, 1f], factors);
    }

    [Fact]
    public void The_simpler_component_composes_the_same_paths()
    {
        var simple = _host.World.CreateObject("simple").AddComponent<CheckPoints>(c =>
        {
            c.PathType = ePathType.SERIES;
            c.m_CheckPoints = [new CheckPoints.CheckPoint { positions = [.. Enumerable.Range(0, 5).Select(i => new Vector2(i, 0))] }];
        });
        var full = Paths(ePathType.SERIES, [Rail(0, 5)]);
        // Six balls on five places, so the comparison also covers the rail once it is full.
        for (var i = 0; i < 6; i++) Assert.Equal(Show(full.GetPath()), Show(simple.GetPath()));
    }

    [Fact]
    public void Paths_handed_out_again_follow_a_layout_read_anew()
    {
        var rail = Rail(0, 3);
        var p = Paths(ePathType.SERIES, [rail]);
        Assert.Equal(["0.0 0.1 0.2", "0.0 0.1"], Next(p, 2));
        p.resetPath();
        Assert.Equal(["0.0 0.1 0.2", "0.0 0.1"], Next(p, 2));

        // The check point's places move and are read again: the paths are the new places', not the first ones'.
        foreach (var o in rail.positionsGO!) o.Transform.Position += new Vector2(500, 0);
        // Clears the positions already read, so that the moved places are read again. Moving by
        // 500 turns 0.0 into 5.0, which shows any path left over from the old places.
        rail.m_UpdatedPositions = null;
        p.resetPath();
        Assert.Equal(["5.0 5.1 5.2", "5.0 5.1"], Next(p, 2));
    }
}
