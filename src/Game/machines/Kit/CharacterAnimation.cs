using System.Collections;
using Trovala.Engine.Animation;
using Trovala.Engine.Core;

namespace Trovala.Machines.Kit;

/// <summary>
/// A machine's character: it idles, plays a state for a set time and goes back to idle. Every start runs its
/// own wait, so a second start within the first one's time plays the state again from its start and the first
/// wait still sends it back to idle when its own time is up.
/// </summary>
public class CharacterAnimation : Component
{
    public const string Idle = "idle";
    public const string Bingo = "bingo";
    public const string Feature = "feature";

    public Animator? m_Animator;

    /// <summary>The state the character shows now.</summary>
    public string State => m_Animator?.CurrentStateName ?? "";

    /// <summary>An animator of looping states, each with a clip of its length (its events at their times).</summary>
    public static AnimatorController Controller(params (string State, float Seconds, bool Loop)[] states)
    {
        var c = new AnimatorController();
        foreach (var (state, seconds, loop) in states) c.AddState(state, new AnimationClip(state, seconds, loop));
        return c;
    }

    protected override void OnCreated() => m_Animator ??= GetComponent<Animator>();

    public void PlayIdleAnimation() => m_Animator?.Play(Idle, 0f);

    /// <summary>Plays <paramref name="state"/> from its start, then idle after <paramref name="seconds"/>.</summary>
    public Routine? PlayFor(string state, float seconds)
    {
        if (!IsActiveAndEnabled) return null;
        return StartRoutine(StateThenIdle(state, seconds));
    }

    private IEnumerator StateThenIdle(string state, float seconds)
    {
        m_Animator?.Play(state, 0f);
        yield return Wait.Seconds(seconds);
        m_Animator?.Play(Idle, 0f);
    }
}
