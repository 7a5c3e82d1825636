/*
 * Turns the controller's states, clips and transitions into flat arrays that the per-frame code
 * reads by index. Build is called from Step, Play, CrossFade and the parameter accessors, and
 * returns at once while the controller's version equals the one last built. A rebuild clears
 * _bindingsResolved, after which Step lets ResolveBindings find a setter for each slot. State and
 * slot indices hold only until the next rebuild, so whatever must outlive one is carried over by
 * name or by state object.
 */
using Trovala.Engine.Core;

namespace Trovala.Engine.Animation;

public sealed partial class Animator
{
    /// <summary>
    /// Length, Loop, Speed and Events are a snapshot taken by Build, so a later change to them
    /// shows only after a rebuild.
    /// </summary>
    private sealed class StateRuntime
    {
        public required AnimatorState State;
        public float Length;
        public bool Loop;
        public float Speed;
        public Track[] Tracks = Array.Empty<Track>();
        public ClipEvent[] Events = Array.Empty<ClipEvent>();
        public TransitionRuntime[] Transitions = Array.Empty<TransitionRuntime>();
    }

    private readonly struct Track(KeyframeCurve curve, int slot)
    {
        public readonly KeyframeCurve Curve = curve;
        /// <summary>
        /// Index shared by _slots, _slotBindings, _slotValues and _slotStamps.
        /// </summary>
        public readonly int Slot = slot;
    }

    private sealed class TransitionRuntime
    {
        public required AnimatorTransition Source;
        public int To;
        /// <summary>
        /// True when the source transition has a null From; TryTransitions then also checks
        /// CanTransitionToSelf.
        /// </summary>
        public bool FromAny;
        public Condition[] Conditions = Array.Empty<Condition>();
    }

    private readonly struct Condition(int parameter, ConditionMode mode, float threshold, bool isTrigger)
    {
        /// <summary>
        /// Negative when the controller lacks the parameter; ConditionsHold then fails, so the
        /// transition cannot fire.
        /// </summary>
        public readonly int Parameter = parameter;
        public readonly ConditionMode Mode = mode;
        public readonly float Threshold = threshold;
        public readonly bool IsTrigger = isTrigger;
    }

    /// <summary>Derives this animator's tables from the controller when it changed since the last time.</summary>
    private void Build()
    {
        var c = _controller;
        if (c is null || _builtVersion == c.Version) return;

        // Keep the playing state and the parameter values across a rebuild, by name.
        var playing = _entered && _states.Length > 0 ? _states[_current.State].State : null;
        var oldValues = new Dictionary<string, float>(StringComparer.Ordinal);
        // Assigning a controller sets _builtVersion to -1, so values carry over between versions
        // of one controller but not from one controller to another.
        if (_builtVersion >= 0 && _states.Length > 0)
        {
            // Controllers only ever gain parameters, so an index still names the same parameter.
            for (var i = 0; i < _parameters.Length && i < c.Parameters.Count; i++) oldValues[c.Parameters[i].Name] = _parameters[i];
        }

        var stateIndex = new Dictionary<AnimatorState, int>();
        for (var i = 0; i < c.States.Count; i++) stateIndex[c.States[i]] = i;

        var slotIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        var states = new StateRuntime[c.States.Count];
        for (var i = 0; i < states.Length; i++)
        {
            var s = c.States[i];
            var clip = s.Clip;
            var tracks = new Track[clip?.Tracks.Count ?? 0];
            for (var k = 0; k < tracks.Length; k++)
            {
                var t = clip!.Tracks[k];
                var key = t.Binding;
                // Equal bindings share a slot across all states, which is how a cross-fade pairs
                // them: if two states both animate "alpha", both tracks get the same slot and
                // ApplyPose blends their values.
                if (!slotIndex.TryGetValue(key, out var slot)) { slot = slotIndex.Count; slotIndex.Add(key, slot); }
                tracks[k] = new Track(t.Curve, slot);
            }
            states[i] = new StateRuntime
            {
                State = s,
                Length = clip?.Length ?? 0f,
                Loop = s.Loop,
                Speed = s.Speed,
                Tracks = tracks,
                Events = clip is null ? Array.Empty<ClipEvent>() : clip.Events.ToArray(),
            };
        }
        for (var i = 0; i < states.Length; i++)
            states[i].Transitions = BuildTransitions(c, c.States[i].Transitions, stateIndex);

        _states = states;
        _anyTransitions = BuildTransitions(c, c.AnyState.Transitions, stateIndex);
        var parameters = new float[c.Parameters.Count];
        for (var i = 0; i < parameters.Length; i++)
        {
            var p = c.Parameters[i];
            // A parameter added since the last build starts at its default; the others keep their
            // value.
            parameters[i] = oldValues.TryGetValue(p.Name, out var v) ? v : p.DefaultValue;
        }
        _parameters = parameters;
        _slotBindings = new string[slotIndex.Count];
        foreach (var (key, slot) in slotIndex) _slotBindings[slot] = key;
        _slots = new AnimatedProperty?[slotIndex.Count];
        _slotValues = new float[slotIndex.Count];
        _slotStamps = new int[slotIndex.Count];
        // The new slots are all null until ResolveBindings runs, and ApplyPose skips null slots.
        _bindingsResolved = false;
        _builtVersion = c.Version;

        if (_entered)
        {
            // The playing state goes on at its current time under its new index, and a running
            // fade is dropped in favour of the state it was leaving. If the state is gone,
            // clearing _entered makes the next Step enter the start state with default parameters.
            var again = playing is not null && stateIndex.TryGetValue(playing, out var at) ? at : -1;
            if (again < 0) _entered = false;
            else { _current.State = again; _fading = false; }
        }
    }

    private static TransitionRuntime[] BuildTransitions(AnimatorController c, IReadOnlyList<AnimatorTransition> source,
        Dictionary<AnimatorState, int> stateIndex)
    {
        var result = new TransitionRuntime[source.Count];
        for (var i = 0; i < result.Length; i++)
        {
            var t = source[i];
            var conditions = new Condition[t.Conditions.Count];
            for (var k = 0; k < conditions.Length; k++)
            {
                var cond = t.Conditions[k];
                var p = c.IndexOfParameter(cond.Parameter);
                if (p < 0) EngineLog.Warning($"Transition {t} tests parameter '{cond.Parameter}', which the controller lacks.");
                var isTrigger = p >= 0 && c.Parameters[p].Type == AnimatorParameterType.Trigger;
                conditions[k] = new Condition(p, cond.Mode, cond.Threshold, isTrigger);
            }
            // The target must be one of the controller's states, because the dictionary lookup
            // throws for an unknown key.
            result[i] = new TransitionRuntime
            {
                Source = t,
                To = stateIndex[t.To],
                FromAny = t.From is null,
                Conditions = conditions,
            };
        }
        return result;
    }

    private void ResolveBindings()
    {
        // Set before the search, so a missing property is warned about once and not on every
        // frame. _missingBindings makes the next activation search again.
        _bindingsResolved = true;
        _missingBindings = false;
        for (var i = 0; i < _slotBindings.Length; i++)
        {
            var key = _slotBindings[i];
            // A setter given to SetBinding wins over the object's own properties and needs no
            // child at that path.
            if (_customBindings.TryGetValue(key, out var custom))
            {
                _slots[i] = AnimatedProperty.FromDelegate(custom);
                continue;
            }
            var (path, property) = AnimationClip.SplitBinding(key);
            var target = path.Length == 0 ? Owner : Owner.Find(path);
            var bound = target is null ? null : AnimatedProperty.Resolve(target, property);
            _slots[i] = bound;
            if (bound is null)
            {
                _missingBindings = true;
                EngineLog.Warning($"Animator on '{Owner.Name}' found nothing to animate at '{key}'.");
            }
        }
    }
}
