/*
 * Picks the transition to take after a Step that began outside a fade. Transitions from any state
 * are tried before the current state's own, and the first in list order that passes its checks
 * wins.
 */
namespace Trovala.Engine.Animation;

public sealed partial class Animator
{
    private void TryTransition()
    {
        var s = _states[_current.State];
        if (TryTransitions(_anyTransitions, s)) return;
        TryTransitions(s.Transitions, s);
    }

    private bool TryTransitions(TransitionRuntime[] transitions, StateRuntime s)
    {
        for (var i = 0; i < transitions.Length; i++)
        {
            var tr = transitions[i];
            if (tr.FromAny && tr.To == _current.State && !tr.Source.CanTransitionToSelf) continue;
            // With neither an exit time nor a condition there is nothing to wait for, so such a
            // transition is not taken.
            if (!tr.Source.HasExitTime && tr.Conditions.Length == 0) continue;
            if (tr.Source.HasExitTime && !ExitTimeReached(s, tr.Source.ExitTime)) continue;
            if (!ConditionsHold(tr)) continue;
            // Triggers are cleared only once every check has passed, so a trigger stays set while
            // another condition still fails.
            ConsumeTriggers(tr);
            if (tr.Source.Duration <= 0f)
            {
                _current = Enter(tr.To, 0f);
                _generation++;
                // Advancing by 0 fires the events at the new state's first instant in this same
                // frame.
                Advance(ref _current, 0);
            }
            else
            {
                BeginFade(tr.To, tr.Source.Duration, 0f);
                _generation++;
                Advance(ref _next, 0);
            }
            return true;
        }
        return false;
    }

    private bool ExitTimeReached(StateRuntime s, float exitTime)
    {
        var n0 = Normalized(s, _current.From);
        var n1 = Normalized(s, _current.Time);
        // Here the test stays true once the time is reached, so conditions may come to hold later.
        if (!s.Loop || exitTime >= 1f) return n1 + Epsilon >= exitTime;
        // A looping state leaves at the exit time of whichever pass it is in.
        var pass = Math.Floor(n1 - exitTime + Epsilon);
        if (pass < 0) return false;
        // True only in the step that crosses the exit time. With exit time 0.75, a step from 1.70
        // to 1.80 gives pass 1 and crosses 1.75; the next step, from 1.80, does not, and
        // conditions must wait for the following pass.
        return n0 + Epsilon < pass + exitTime;
    }

    private bool ConditionsHold(TransitionRuntime tr)
    {
        // All conditions must hold; an empty list passes, leaving the exit time to decide alone.
        var conditions = tr.Conditions;
        for (var i = 0; i < conditions.Length; i++)
        {
            ref readonly var c = ref conditions[i];
            if (c.Parameter < 0) return false;
            var v = _parameters[c.Parameter];
            var holds = c.Mode switch
            {
                ConditionMode.If => v != 0f,
                ConditionMode.IfNot => v == 0f,
                ConditionMode.Greater => v > c.Threshold,
                ConditionMode.Less => v < c.Threshold,
                ConditionMode.Equals => v == c.Threshold,
                _ => v != c.Threshold,
            };
            if (!holds) return false;
        }
        return true;
    }

    private void ConsumeTriggers(TransitionRuntime tr)
    {
        foreach (ref readonly var c in tr.Conditions.AsSpan())
            if (c.Parameter >= 0 && c.IsTrigger) _parameters[c.Parameter] = 0f;
    }
}
