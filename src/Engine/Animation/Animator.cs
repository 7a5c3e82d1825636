using Trovala.Engine.Core;

namespace Trovala.Engine.Animation;

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/> on its object: each state's clip drives the bound
/// properties of the object and its children, clip events go out as <see cref="EventFired"/> and as messages to
/// the object's components, and transitions move between states on triggers, bools, numbers and exit times.
/// Updated once per frame by the world (after tweens) while active and enabled; on game time unless
/// <see cref="UnscaledTime"/>. Each activation starts again from the default state with default parameters,
/// unless <see cref="KeepStateOnDeactivate"/>.
/// </summary>
public sealed partial class Animator : Component
{
    private const double Epsilon = 1e-6;

    private AnimatorController? _controller;
    private readonly Dictionary<string, Action<float>> _customBindings = new(StringComparer.Ordinal);
    private int _builtVersion = -1;
    private StateRuntime[] _states = Array.Empty<StateRuntime>();
    private TransitionRuntime[] _anyTransitions = Array.Empty<TransitionRuntime>();
    private float[] _parameters = Array.Empty<float>();
    private string[] _slotBindings = Array.Empty<string>();
    private AnimatedProperty?[] _slots = Array.Empty<AnimatedProperty?>();
    private float[] _slotValues = Array.Empty<float>();
    private int[] _slotStamps = Array.Empty<int>();
    private int _stamp;
    private bool _bindingsResolved;
    private bool _missingBindings;

    private Playback _current;
    private Playback _next;
    private bool _fading;
    private double _fadeElapsed;
    private double _fadeDuration;
    private bool _entered;
    private int _pendingState = -1;
    private float? _pendingNormalized;

    // Bumped when the playing state is replaced, so a loop over clip events stops when a handler jumps away.
    private int _generation;

    internal int SystemSlot = -1;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value)) return;
            _controller = value;
            _builtVersion = -1;
            _entered = false;
            _bindingsResolved = false;
            if (value is not null && IsActiveAndEnabled) { Build(); EnterStart(); }
        }
    }

    /// <summary>Speed of every state (on top of each state's own speed).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Plays on real time instead of game time.</summary>
    public bool UnscaledTime { get; set; }

    /// <summary>Keeps state, time and parameters across deactivation instead of starting over.</summary>
    public bool KeepStateOnDeactivate { get; set; }

    /// <summary>Raised for every clip event the playing states pass.</summary>
    public event Action<Animator, ClipEvent>? EventFired;

    public string? CurrentStateName => _entered && _states.Length > 0 ? _states[_current.State].State.Name : null;

    /// <summary>The state being faded into, or null.</summary>
    public string? NextStateName => _fading ? _states[_next.State].State.Name : null;

    public bool IsInTransition => _fading;

    /// <summary>Time in the current state in passes of its clip (1 is the end of the first pass; loops go past 1).</summary>
    public float NormalizedTime => _entered && _states.Length > 0 ? (float)Normalized(_states[_current.State], _current.Time) : 0f;

    public bool IsInState(string name) => CurrentStateName == name;

    public bool HasState(string name) => _controller?.FindState(name) is not null;

    /// <summary>
    /// Writes animation values through <paramref name="setter"/> for <paramref name="binding"/> (such as
    /// "Icon/glow") instead of looking the property up on the object.
    /// </summary>
    public void SetBinding(string binding, Action<float> setter)
    {
        ArgumentNullException.ThrowIfNull(binding);
        ArgumentNullException.ThrowIfNull(setter);
        _customBindings[binding] = setter;
        _bindingsResolved = false;
    }

    /// <summary>Looks the bound properties up again (after children were added or renamed).</summary>
    public void Rebind() => _bindingsResolved = false;

    // ---- playing ----------------------------------------------------------------------------------------

    /// <summary>
    /// Switches to <paramref name="state"/> at once. Without a time, a state that is already playing goes on
    /// where it is; with one, it starts at that normalized time (0 plays from the start).
    /// </summary>
    public void Play(string state, float? normalizedTime = null)
    {
        Build();
        var index = StateIndex(state);
        if (index < 0) return;
        if (!_entered || !IsActiveAndEnabled)
        {
            _pendingState = index;
            _pendingNormalized = normalizedTime;
            if (!_entered) return;
        }
        if (normalizedTime is null && !_fading && _current.State == index) return;
        _fading = false;
        _current = Enter(index, normalizedTime ?? 0f);
        _generation++;
    }

    /// <summary>Fades from the current state into <paramref name="state"/> over <paramref name="seconds"/>.</summary>
    public void CrossFade(string state, float seconds, float normalizedTime = 0f)
    {
        Build();
        var index = StateIndex(state);
        if (index < 0) return;
        if (!_entered || !IsActiveAndEnabled || seconds <= 0f) { Play(state, normalizedTime); return; }
        BeginFade(index, seconds, normalizedTime);
        _generation++;
    }

    protected override void OnActivated()
    {
        AnimatorSystem.For(World).Add(this);
        if (_controller is null) return;
        Build();
        if (!_entered || !KeepStateOnDeactivate) EnterStart();
        else if (_pendingState >= 0) ApplyPending();
        if (_missingBindings) _bindingsResolved = false;
    }

    protected override void OnDeactivated() => AnimatorSystem.For(World).Remove(this);

    protected override void OnTeardown() => AnimatorSystem.For(World).Remove(this);

    /// <summary>One frame of the animator; called by the world's animator system.</summary>
    internal void Step(float deltaTime, float unscaledDeltaTime)
    {
        if (_controller is null) return;
        Build();
        if (_states.Length == 0) return;
        if (!_entered) EnterStart();
        if (!_bindingsResolved) ResolveBindings();

        var dt = (UnscaledTime ? unscaledDeltaTime : deltaTime) * (double)Speed;
        var generation = _generation;
        if (_fading)
        {
            Advance(ref _current, dt);
            if (generation != _generation || !IsAlive) { ApplyPose(); return; }
            Advance(ref _next, dt);
            if (generation != _generation || !IsAlive) { ApplyPose(); return; }
            _fadeElapsed += Math.Abs(dt);
            if (_fadeElapsed + Epsilon >= _fadeDuration)
            {
                _current = _next;
                _fading = false;
            }
        }
        else
        {
            Advance(ref _current, dt);
            if (generation != _generation || !IsAlive) { ApplyPose(); return; }
            TryTransition();
        }
        ApplyPose();
    }

    private void EnterStart()
    {
        for (var i = 0; i < _parameters.Length; i++) _parameters[i] = _controller!.Parameters[i].DefaultValue;
        _fading = false;
        var start = 0;
        var preferred = _controller!.DefaultState;
        for (var i = 0; i < _states.Length; i++)
            if (_states[i].State == preferred) { start = i; break; }
        _entered = _states.Length > 0;
        if (!_entered) return;
        _current = Enter(start, 0f);
        _generation++;
        if (_pendingState >= 0) ApplyPending();
    }

    private void ApplyPending()
    {
        var index = _pendingState;
        var normalized = _pendingNormalized;
        _pendingState = -1;
        _pendingNormalized = null;
        if (index >= _states.Length) return;
        if (normalized is null && _current.State == index) return;
        _fading = false;
        _current = Enter(index, normalized ?? 0f);
        _generation++;
    }

    private Playback Enter(int state, float normalizedTime)
    {
        var s = _states[state];
        var length = s.Length > 0 ? s.Length : 1f;
        return new Playback { State = state, Time = normalizedTime * length, From = normalizedTime * length, Fresh = true };
    }

    private void BeginFade(int to, float seconds, float normalizedTime)
    {
        _next = Enter(to, normalizedTime);
        _fading = true;
        _fadeElapsed = 0;
        _fadeDuration = seconds;
    }

    private void Advance(ref Playback p, double dt)
    {
        var s = _states[p.State];
        // A state just entered also fires the events at its very first instant.
        var from = p.Fresh ? p.Time - 2 * Epsilon : p.Time;
        p.Fresh = false;
        p.From = from;
        p.Time += dt * s.Speed;
        if (p.Time > from && s.Events.Length > 0) FireEvents(s, from, p.Time);
    }

    private void FireEvents(StateRuntime s, double from, double to)
    {
        var generation = _generation;
        var events = s.Events;
        if (!s.Loop || s.Length <= 0f)
        {
            for (var i = 0; i < events.Length; i++)
            {
                var t = events[i].Time;
                if (t > from + Epsilon && t <= to + Epsilon)
                {
                    Fire(events[i]);
                    if (generation != _generation || !IsAlive) return;
                }
            }
            return;
        }
        var length = (double)s.Length;
        var firstPass = (long)Math.Floor((from + Epsilon) / length);
        var lastPass = (long)Math.Floor((to + Epsilon) / length);
        if (firstPass < 0) firstPass = 0;
        if (lastPass - firstPass > 8) firstPass = lastPass - 8;
        for (var k = firstPass; k <= lastPass; k++)
        {
            var start = k * length;
            for (var i = 0; i < events.Length; i++)
            {
                var t = start + events[i].Time;
                if (t > from + Epsilon && t <= to + Epsilon)
                {
                    Fire(events[i]);
                    if (generation != _generation || !IsAlive) return;
                }
            }
        }
    }

    private void Fire(ClipEvent e)
    {
        try { EventFired?.Invoke(this, e); }
        catch (Exception x) { World.ReportFailure(x, this, $"clip event '{e.Name}'"); }
        if (!IsAlive) return;
        try { Owner.SendMessage(e.Name, e.Argument); }
        catch (Exception x) { World.ReportFailure(x, this, $"clip event '{e.Name}'"); }
    }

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
            if (!tr.Source.HasExitTime && tr.Conditions.Length == 0) continue;
            if (tr.Source.HasExitTime && !ExitTimeReached(s, tr.Source.ExitTime)) continue;
            if (!ConditionsHold(tr)) continue;
            ConsumeTriggers(tr);
            if (tr.Source.Duration <= 0f)
            {
                _current = Enter(tr.To, 0f);
                _generation++;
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
        if (!s.Loop || exitTime >= 1f) return n1 + Epsilon >= exitTime;
        // A looping state leaves at the exit time of whichever pass it is in.
        var pass = Math.Floor(n1 - exitTime + Epsilon);
        if (pass < 0) return false;
        return n0 + Epsilon < pass + exitTime;
    }

    private bool ConditionsHold(TransitionRuntime tr)
    {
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

    private void ApplyPose()
    {
        if (!IsAlive) return;
        if (!_fading)
        {
            var s = _states[_current.State];
            var time = ClipTime(s, _current.Time);
            foreach (ref readonly var track in s.Tracks.AsSpan())
                _slots[track.Slot]?.Set(track.Curve.Evaluate(time));
            return;
        }

        // Cross-fade: properties both states animate are blended; the others follow the one state that has them.
        var weight = _fadeDuration > 0 ? (float)Math.Clamp(_fadeElapsed / _fadeDuration, 0, 1) : 1f;
        var fromState = _states[_current.State];
        var toState = _states[_next.State];
        var fromTime = ClipTime(fromState, _current.Time);
        var toTime = ClipTime(toState, _next.Time);
        var fromStamp = ++_stamp;
        var toStamp = ++_stamp;
        foreach (ref readonly var track in fromState.Tracks.AsSpan())
        {
            _slotValues[track.Slot] = track.Curve.Evaluate(fromTime);
            _slotStamps[track.Slot] = fromStamp;
        }
        foreach (ref readonly var track in toState.Tracks.AsSpan())
        {
            var v = track.Curve.Evaluate(toTime);
            if (_slotStamps[track.Slot] == fromStamp) v = _slotValues[track.Slot] + (v - _slotValues[track.Slot]) * weight;
            _slotStamps[track.Slot] = toStamp;
            _slots[track.Slot]?.Set(v);
        }
        foreach (ref readonly var track in fromState.Tracks.AsSpan())
            if (_slotStamps[track.Slot] == fromStamp) _slots[track.Slot]?.Set(_slotValues[track.Slot]);
    }

    private static float ClipTime(StateRuntime s, double time)
    {
        if (s.Length <= 0f) return 0f;
        if (s.Loop)
        {
            var t = time % s.Length;
            if (t < 0) t += s.Length;
            return (float)t;
        }
        return (float)Math.Clamp(time, 0, s.Length);
    }

    private static double Normalized(StateRuntime s, double time) => s.Length > 0f ? time / s.Length : time;

    private int StateIndex(string name)
    {
        for (var i = 0; i < _states.Length; i++)
            if (_states[i].State.Name == name) return i;
        EngineLog.Warning($"Animator on '{Owner?.Name}' has no state '{name}'.");
        return -1;
    }

    private struct Playback
    {
        public int State;
        public double Time;
        public double From;
        public bool Fresh;
    }
}
