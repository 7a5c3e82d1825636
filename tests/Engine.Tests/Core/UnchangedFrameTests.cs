/*
 * Plays the same small UI scene with and without skipping and compares what game code saw in each
 * frame, then counts presentations around single changes. Run builds the scene, records one text
 * line a frame and hands the host back, so that its presented and skipped counters can be read
 * afterwards. The second test works on a still picture and reads the host's counter together with
 * the null renderer's draw count.
 */
using System.Collections;
using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Hosts;
using Trovala.Engine.Rendering;
using Trovala.Engine.Tweening;
using Trovala.Engine.UI;

namespace Trovala.Engine.Tests.Core;

/// <summary>Frames whose draws equal the frame on the screen are not drawn again, and the game's clocks do not notice.</summary>
public class UnchangedFrameTests
{
    private sealed class Counter : Component
    {
        public int Ticks;
        public int FixedTicks;
        public int RoutineSteps;
        public float RoutineTime;
        protected override void OnTick(float deltaTime) => Ticks++;
        protected override void OnFixedTick(float fixedDeltaTime) => FixedTicks++;

        /// <summary>
        /// Never ends by itself. It adds up the delta time of the frames it is resumed in, so a
        /// wait ending in a different frame, or a frame of another length, shows in the timeline.
        /// </summary>
        public IEnumerator Body()
        {
            while (true)
            {
                RoutineSteps++;
                RoutineTime += Time.DeltaTime;
                yield return Wait.Seconds(0.05f);
            }
        }
    }

    /// <summary>
    /// Returns the host still open because the caller needs its counters; the caller must dispose
    /// it.
    /// </summary>
    private static (List<string> Timeline, HeadlessHost Host) Run(bool skip)
    {
        var host = new HeadlessHost(new HostOptions { DataFolder = TempFolder.NewPath(), SkipUnchangedFrames = skip });
        var canvas = Ui.CreateCanvas(host.World, "Canvas");
        var moving = Ui.CreateImage(canvas.Owner, "Moving");
        moving.RectTransform.PlaceTopLeft(Vector2.Zero, new Vector2(50, 50));
        Ui.CreateImage(canvas.Owner, "Still").RectTransform.PlaceTopLeft(new Vector2(200, 200), new Vector2(80, 80));
        var counter = canvas.Owner.AddComponent<Counter>();
        counter.StartRoutine(counter.Body());
        // Moves for half a second after a delay, then everything stands still for good.
        var tween = moving.Transform.LocalMoveTo(new Vector2(300, 0), 0.5f);
        // At 60 frames a second the delay covers about 24 frames and the move about 30, which
        // leaves more than 60 of the 120 frames still at the end.
        tween.SetDelay(0.4f);
        var timeline = new List<string>();
        for (var f = 0; f < 120; f++)
        {
            host.RunFrame();
            timeline.Add($"{f}: pos {moving.Transform.LocalPosition.X:F4} ticks {counter.Ticks} fixed {counter.FixedTicks} " +
                         $"routine {counter.RoutineSteps}/{counter.RoutineTime:F4} time {host.World.Time.Time:F4}");
        }
        return (timeline, host);
    }

    [Fact]
    public void Tweens_routines_and_fixed_steps_advance_exactly_as_when_every_frame_is_drawn()
    {
        var (drawn, everyHost) = Run(skip: false);
        var (skipped, skipHost) = Run(skip: true);
        using (everyHost)
        using (skipHost)
        {
            // Compares line by line, and each line begins with its frame number, so a failure
            // points at the first frame that drifted.
            Assert.Equal(drawn, skipped);
            // The picture changed only while the tween ran: the frames before and after it were left on the screen.
            Assert.Equal(0, everyHost.SkippedFrames);
            // About 30 frames move and 90 stand still. The first picture and the redraw once a
            // second take a few of those 90, so 60 is a loose lower limit.
            Assert.True(skipHost.SkippedFrames > 60, $"only {skipHost.SkippedFrames} of 120 frames were left undrawn");
            Assert.True(skipHost.PresentedFrames >= 30, $"the moving frames were not all drawn: {skipHost.PresentedFrames}");
        }
    }

    [Fact]
    public void A_change_is_drawn_in_its_own_frame_and_the_still_screen_is_drawn_again_once_a_second()
    {
        using var host = new HeadlessHost(new HostOptions { DataFolder = TempFolder.NewPath(), SkipUnchangedFrames = true });
        var canvas = Ui.CreateCanvas(host.World, "Canvas");
        var image = Ui.CreateImage(canvas.Owner, "Image");
        image.RectTransform.PlaceTopLeft(Vector2.Zero, new Vector2(50, 50));
        var renderer = (NullRenderer)host.Renderer!;
        // Gets the first picture on the screen before the baseline is taken; the five frames after
        // it change nothing and must present nothing.
        host.RunFrames(3);
        var presented = host.PresentedFrames;
        renderer.ResetCounts();
        host.RunFrames(5);
        Assert.Equal(presented, host.PresentedFrames);
        Assert.Equal(0, renderer.ImageDraws);

        image.Color = new Color(10, 20, 30);
        host.RunFrame();
        Assert.Equal((presented + 1, 1), (host.PresentedFrames, renderer.ImageDraws));

        // Still for more than a second (60 frames at 1/60 s): drawn once more on the way.
        host.RunFrames(70);
        // 70 frames pass the one-second mark once but not twice, so exactly one redraw is due.
        Assert.Equal(presented + 2, host.PresentedFrames);

        // The images are unchanged and the next timed redraw is not due yet, so the extra
        // presentation comes from the new window size alone.
        host.WindowWidth = 1000;
        host.RunFrame();
        Assert.Equal(presented + 3, host.PresentedFrames);
    }
}
