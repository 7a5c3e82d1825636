/*
 * Starts and controls tweens from the object they change, as extension methods that hold no state.
 * Each call finds the TweenManager of the world its target belongs to, through the transform's
 * owner or the component itself, and passes the work on. A new tween registers with that manager
 * on construction and plays without a further call, so settings such as delay and loops must be
 * chained on before it starts or joins a sequence. The control methods reach tweens by target
 * reference or equal id, leave nested ones to their sequence and return what the manager reports.
 */
using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;

namespace Trovala.Engine.Tweening;

/// <summary>Tweens started from the thing they change: <c>transform.MoveTo(...)</c>, <c>image.FadeTo(...)</c>.</summary>
public static class TweenFactories
{
    private static TweenManager Tweens(Transform t) => t.Owner.World.Tweens;

    /// <summary>Moves to a world (design-space) position.</summary>
    public static Tweener<Vector2> MoveTo(this Transform transform, Vector2 end, float duration) =>
        Tweens(transform).Move(transform, end, duration);

    /// <summary>
    /// The local flag makes the manager animate the LocalPosition channel instead of Position.
    /// </summary>
    public static Tweener<Vector2> LocalMoveTo(this Transform transform, Vector2 end, float duration) =>
        Tweens(transform).Move(transform, end, duration, local: true);

    /// <summary>Moves the local position by an offset.</summary>
    public static Tweener<Vector2> MoveBy(this Transform transform, Vector2 offset, float duration) =>
        Tweens(transform).Move(transform, offset, duration, local: true).SetRelative();

    public static Tweener<Vector2> ScaleTo(this Transform transform, Vector2 end, float duration) =>
        Tweens(transform).Scale(transform, end, duration);

    /// <summary>
    /// Sets both axes to the same end value: a scale of (1, 3) tweened to 2 ends at (2, 2), losing
    /// its proportions.
    /// </summary>
    public static Tweener<Vector2> ScaleTo(this Transform transform, float uniform, float duration) =>
        Tweens(transform).Scale(transform, new Vector2(uniform, uniform), duration);

    /// <summary>Turns to a world angle (degrees clockwise); the short way unless told to turn beyond 360.</summary>
    public static Tweener<float> RotateTo(this Transform transform, float degrees, float duration, RotateMode mode = RotateMode.Fast) =>
        Tweens(transform).Rotate(transform, degrees, duration, mode);

    /// <summary>
    /// From 350 to 10 degrees, Fast turns 20 forwards, while FastBeyond360 turns 340 back.
    /// </summary>
    public static Tweener<float> LocalRotateTo(this Transform transform, float degrees, float duration, RotateMode mode = RotateMode.Fast) =>
        Tweens(transform).Rotate(transform, degrees, duration, mode, local: true);

    /// <summary>Turns the local rotation by an angle, whole turns included.</summary>
    public static Tweener<float> RotateBy(this Transform transform, float degrees, float duration) =>
        Tweens(transform).Rotate(transform, degrees, duration, RotateMode.FastBeyond360, local: true).SetRelative();

    /// <summary>Moves through world points, starting from where the transform is when the delay is over.</summary>
    public static PathTween PathTo(this Transform transform, IReadOnlyList<Vector2> waypoints, float duration,
        PathType type = PathType.CatmullRom, int resolution = 10) =>
        Tweens(transform).Path(transform, waypoints, duration, type, resolution);

    public static PathTween LocalPathTo(this Transform transform, IReadOnlyList<Vector2> waypoints, float duration,
        PathType type = PathType.CatmullRom, int resolution = 10) =>
        Tweens(transform).Path(transform, waypoints, duration, type, resolution, local: true);

    /// <summary>
    /// Throws before any tween is made when the target is not a Component.
    /// </summary>
    public static Tweener<float> FadeTo(this IAlphaTarget target, float alpha, float duration) =>
        TweensOf(target).Fade(target, alpha, duration);

    public static Tweener<Color> ColorTo(this IColorTarget target, Color color, float duration) =>
        TweensOf(target).Colorize(target, color, duration);

    // ---- the tweens of a transform or component ----------------------------------------------------------

    public static int KillTweens(this Transform transform, bool complete = false) => Tweens(transform).Kill(transform, complete);
    /// <summary>
    /// Tweens that are already complete but kept alive are skipped and not counted, unlike in
    /// KillTweens.
    /// </summary>
    public static int CompleteTweens(this Transform transform, bool withCallbacks = true) => Tweens(transform).Complete(transform, withCallbacks);
    public static int PauseTweens(this Transform transform) => Tweens(transform).Pause(transform);
    public static int PlayTweens(this Transform transform) => Tweens(transform).Play(transform);
    /// <summary>
    /// Without the flag, a paused or completed tween that is still alive also counts.
    /// </summary>
    public static bool IsTweening(this Transform transform, bool alsoCheckIfPlaying = false) =>
        Tweens(transform).IsTweening(transform, alsoCheckIfPlaying);

    /// <summary>
    /// Tweens whose target is the component's transform are not matched through their target here.
    /// </summary>
    public static int KillTweens(this Component component, bool complete = false) => component.World.Tweens.Kill(component, complete);

    /// <summary>
    /// A null target matches no type pattern, so it too ends in the ArgumentException.
    /// </summary>
    private static TweenManager TweensOf(object target) => target switch
    {
        Component c => c.World.Tweens,
        _ => throw new ArgumentException(
            "The target is not a component of a scene object; create its tween through world.Tweens.", nameof(target)),
    };
}
