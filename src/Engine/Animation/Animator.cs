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
