/*
 * Builds one elaborate tween tree in two separate hosts and compares the resulting scene states as
 * text. One host reaches a moment by running frames, the other by calling Goto with the first
 * one's Elapsed, either forwards or backwards. Build must give both hosts identical trees, since a
 * difference there would look like a clock error.
 */
using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Tweening;

namespace Trovala.Engine.Tests.Tweening;

/// <summary>A tween's state depends only on its clock: running to a time and jumping there agree.</summary>
public class ClockFunctionTests
{
    private sealed class Rig
    {
        public required SceneObject A, B;
        public required FakeGraphic G;
        public float Value;
        public required Tween Root;

        /// <summary>
        /// Three decimals absorb the small float differences between summing many frames and
        /// jumping once, while a real divergence still changes the text.
        /// </summary>
        public string State() =>
            $"A={Fmt(A.Transform.LocalPosition)} r={A.Transform.LocalRotation:0.###} B={Fmt(B.Transform.LocalPosition)} " +
            $"s={Fmt(B.Transform.LocalScale)} v={Value:0.###} alpha={G.Alpha:0.###}";

        private static string Fmt(Vector2 v) => $"({v.X:0.###},{v.Y:0.###})";
    }

    // Delays, loops of every type, a nested sequence with its own delay and yoyo, a path and an overlapping join.
    private static Rig Build(MotionHost m)
    {
        var a = m.Object("A");
        var b = m.Object("B");
        var g = b.AddComponent<FakeGraphic>();
        // The rig has to exist before its root, because the value tween's getter and setter close
        // over rig.Value; Root is filled in last.
        var rig = new Rig { A = a, B = b, G = g, Root = null! };
        var inner = m.Tweens.Sequence()
            .Append(b.Transform.LocalMoveTo(new Vector2(0, 30), 0.4f).SetEase(Ease.OutBack))
            .Join(b.Transform.ScaleTo(2f, 0.3f).SetEase(Ease.InOutSine).SetDelay(0.1))
            .Append(g.FadeTo(0.2f, 0.3f))
            .SetDelay(0.2)
            .SetLoops(2, LoopType.Yoyo);
        // Auto-kill is off so that the root stays active if a long run takes it past its last
        // loop.
        rig.Root = m.Tweens.Sequence()
            .Append(a.Transform.LocalMoveTo(new Vector2(10, 0), 0.5f).SetEase(Ease.InQuad))
            .Append(a.Transform.LocalPathTo(new[] { new Vector2(20, 10), new Vector2(30, 0) }, 0.6f).SetEase(Ease.Linear).OrientToPath())
            .Insert(0.3, inner)
            .Join(m.Tweens.To(() => rig.Value, v => rig.Value = v, 3f, 0.2f).SetLoops(3, LoopType.Incremental).SetEase(Ease.Linear))
            .AppendInterval(0.15)
            .Append(a.Transform.LocalRotateTo(270f, 0.3f, RotateMode.FastBeyond360).SetLoops(2))
            .SetDelay(0.25)
            .SetLoops(3, LoopType.Restart)
            .SetAutoKill(false);
        return rig;
    }

    public static IEnumerable<object[]> Frames() => new[] { 1, 3, 6, 9, 13, 17, 22, 26, 31, 38, 47, 55, 70, 90 }.Select(f => new object[] { f });

    [Theory]
    [MemberData(nameof(Frames))]
    public void Running_to_a_time_and_jumping_there_leave_the_same_state(int frames)
    {
        using var run = new MotionHost();
        var ran = Build(run);
        run.Run(frames);

        using var jump = new MotionHost();
        var jumped = Build(jump);
        // One frame leaves the clock at 0.1 s, still inside the root's 0.25 s delay, so the jump
        // begins before the tree has moved anything.
        jump.Run(1);
        jumped.Root.Goto(ran.Root.Elapsed);

        Assert.Equal(ran.State(), jumped.State());
    }

    [Theory]
    [InlineData(40, 12)]
    [InlineData(70, 31)]
    [InlineData(25, 3)]
    public void Jumping_back_gives_the_state_of_running_to_the_earlier_time(int late, int early)
    {
        using var reference = new MotionHost();
        var refRig = Build(reference);
        reference.Run(early);

        using var m = new MotionHost();
        var rig = Build(m);
        m.Run(late);
        // Tweens that had begun by the late frame but not by the early one must give their start
        // values back. Frame 3, at 0.3 s, is just 0.05 s past the root's delay.
        rig.Root.Goto(refRig.Root.Elapsed);

        Assert.Equal(refRig.State(), rig.State());
    }
}
