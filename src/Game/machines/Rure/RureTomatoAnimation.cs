using System.Collections;
using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Tweening;
using Trovala.Engine.UI;

namespace Trovala.Machines.Rure;

/// <summary>
/// The bomb's splash on a cell: the whole tomato lands (0.2 s), bursts into its half and the splash, holds 0.5 s,
/// fades to half opacity over 2 s and is gone 2.7 s after it first showed.
/// </summary>
public class RureTomatoAnimation : Component
{
    public const float LandSeconds = 0.2f;
    public const float HoldSeconds = 0.5f;
    public const float FadeSeconds = 2f;
    public const float LandAngle = -7f;

    public SceneObject? tomatoFull;
    public SceneObject? splashBackground;
    public SceneObject? tomatoHalf;
    public CanvasGroup? tomatoAlpha;
    public CanvasGroup? backgroundAlpha;

    protected override void OnCreated() => tomatoFull?.SetActive(true);

    protected override void OnFirstFrame() => StartRoutine(Splash());

    private IEnumerator Splash()
    {
        if (tomatoFull is not null)
        {
            var t = tomatoFull.Transform;
            t.LocalMoveTo(Vector2.Zero, LandSeconds).SetTarget(t);
            t.LocalRotateTo(LandAngle, LandSeconds).SetTarget(t);
            t.ScaleTo(1f, LandSeconds).SetTarget(t);
        }
        yield return Wait.Seconds(LandSeconds);
        tomatoFull?.SetActive(false);
        splashBackground?.SetActive(true);
        tomatoHalf?.SetActive(true);
        yield return Wait.Seconds(HoldSeconds);
        tomatoAlpha?.FadeTo(0.5f, FadeSeconds).SetTarget(this);
        yield return Wait.Seconds(FadeSeconds);
        Owner.Destroy();
    }
}
