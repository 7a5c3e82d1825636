using System.Collections;
using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Tweening;
using Trovala.Engine.UI;
using Trovala.Shell.GameEvents;

namespace Trovala.Machines.Rure;

/// <summary>
/// The bingo celebration: the plate slides in, the whole piece moves to the screen's centre, the firework and the
/// glass grow, the title bounces in, and 2 s later the piece destroys itself, which tells the card manager to
/// give the cards back their full opacity.
/// </summary>
public class RureBingoAnimationController : Component
{
    public const float StepSeconds = 0.5f;
    public const float WineSeconds = 0.3f;
    public const float HoldSeconds = 2f;
    public const float PlateX = 130f;

    public Transform? plate;
    public Transform? firework;
    public Transform? wine;
    public Transform? title;

    public bool Playing { get; private set; }

    /// <summary>Where the piece ends, in design space (the screen's centre by default).</summary>
    public Vector2 Centre = Vector2.Zero;

    public void Play()
    {
        if (Playing) return;
        Playing = true;
        StartRoutine(Run());
    }

    private IEnumerator Run()
    {
        if (plate is not null)
        {
            plate.Owner.SetActive(true);
            plate.LocalMoveTo(new Vector2(PlateX, plate.LocalPosition.Y), StepSeconds).SetTarget(plate);
        }
        yield return Wait.Seconds(StepSeconds);
        Transform.MoveTo(Centre, StepSeconds).SetTarget(Transform);
        yield return Wait.Seconds(StepSeconds);
        firework?.ScaleTo(1f, StepSeconds).SetTarget(firework);
        yield return Wait.Seconds(StepSeconds);
        wine?.ScaleTo(1f, WineSeconds).SetTarget(wine);
        yield return Wait.Seconds(WineSeconds);
        if (title is not null)
        {
            title.Owner.SetActive(true);
            title.ScaleTo(1f, StepSeconds).SetEase(Ease.OutBounce).SetTarget(title);
            title.Owner.GetComponent<Image>()?.FadeTo(1f, StepSeconds).SetTarget(title);
        }
        yield return Wait.Seconds(StepSeconds + HoldSeconds);
        Owner.Destroy();
    }

    protected override void OnTeardown() => Events.instance.Raise(new RureBingoAnimationFinishEvent(new Dictionary<string, object>()));
}
