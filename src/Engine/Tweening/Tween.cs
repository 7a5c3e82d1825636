using Trovala.Engine.Animation;
using Trovala.Engine.Core;

namespace Trovala.Engine.Tweening;

/// <summary>
/// Something that changes over time on a clock: a single tweener, a path or a sequence. A tween is a function of
/// its clock time (delay, loops and nested tweens included): running it to a time and jumping there with
/// <see cref="Goto"/> leave the same state behind. Created through a <see cref="TweenManager"/> (usually
/// <c>world.Tweens</c> or a factory such as <c>transform.MoveTo</c>); it starts playing at once and is updated
/// once per frame until it completes and, unless told to stay alive, is killed.
/// </summary>
public abstract partial class Tween
{
    /// <summary>Times closer than this count as equal; float frame steps must not lose a frame at a boundary.</summary>
    internal const double Epsilon = 1e-6;

    /// <summary>A frame that jumps across more loops than this replays only the last ones.</summary>
    private const int MaxCatchUpLoops = 64;

    private double _delay;
    private int _loops = 1;
    private int _loopsBeforeComplete = int.MinValue;
    private LoopType _loopType;
    private Ease _ease;
    private float _overshoot = float.NaN;
    private float _period = float.NaN;
    private KeyframeCurve? _easeCurve;
    private EaseFunction? _easeFunction;
    private bool _unscaled;
    private bool _autoKill;
    private float _timeScale = 1f;

    private Action? _onStart;
    private Action? _onPlay;
    private Action? _onUpdate;
    private Action? _onStepComplete;
    private Action? _onComplete;
    private Action? _onKill;
    private Action? _onPause;

    // Clock time including the delay; the state of the tween is a function of it.
    private double _clock;
    private long _loop;
    private long _completedLoops;
    private bool _started;
    private bool _startFired;
    private bool _complete;
    private bool _killed;
    private bool _playing = true;
    private bool _playPending = true;

    // Bumped by every outside jump (kill, restart, goto, complete) so an evaluation interrupted by a callback
    // that took control of the tween stops instead of overwriting what the callback did.
    private int _generation;

    private protected Tween(TweenManager manager, Ease ease)
    {
        Manager = manager;
        _ease = ease;
        _autoKill = manager.DefaultAutoKill;
        manager.Register(this);
    }

    /// <summary>Whether the manager's list holds this tween (it leaves at the compaction after its kill).</summary>
    internal bool Listed { get; set; }

    /// <summary>The manager's update pass this tween was set up in; that pass leaves it alone, as it does a new tween.</summary>
    internal long BornInPass { get; set; } = -1;

    /// <summary>Whether <see cref="Revive"/> may set this tween up again: killed, and running on its own.</summary>
    internal bool CanRevive => _killed && Parent is null;

    /// <summary>
    /// Sets a killed tween up again as a new one of its manager would be: every setting, callback and clock
    /// value as after construction, playing, back in the manager's frame update. Whoever waited on the old life
    /// sees it killed no more, so only the tween's one owner revives it.
    /// </summary>
    private protected void Revive()
    {
        if (!CanRevive) throw new InvalidOperationException("Only a killed tween that runs on its own can be set up again.");
        _delay = 0;
        _loops = 1;
        _loopsBeforeComplete = int.MinValue;
        _loopType = default;
        _ease = Manager.DefaultEase;
        _overshoot = float.NaN;
        _period = float.NaN;
        _easeCurve = null;
        _easeFunction = null;
        _unscaled = false;
        _autoKill = Manager.DefaultAutoKill;
        _timeScale = 1f;
        _onStart = _onPlay = _onUpdate = _onStepComplete = _onComplete = _onKill = _onPause = null;
        _clock = 0;
        _loop = 0;
        _completedLoops = 0;
        _started = _startFired = _complete = _killed = false;
        _playing = _playPending = true;
        _generation++;
        Id = null;
        Target = null;
        Manager.Register(this);
    }

    internal TweenManager Manager { get; }

    /// <summary>Any value that names the tween for <see cref="TweenManager.Kill"/> and its kin.</summary>
    public object? Id { get; private set; }

    /// <summary>What the tween changes; a destroyed scene object, component or transform kills the tween.</summary>
    public object? Target { get; private set; }

    /// <summary>The sequence this tween plays in, or null for a tween that runs on its own.</summary>
    public Sequence? Parent { get; internal set; }

    public bool IsNested => Parent is not null;

    public double Delay => _delay;

    /// <summary>Number of loops; -1 loops forever.</summary>
    public int Loops => _loops;

    public LoopType LoopType => _loopType;
    public Ease Ease => _ease;

    /// <summary>True when the tween runs on real time, untouched by the world's time scale.</summary>
    public bool IsUnscaled => _unscaled;

    /// <summary>False keeps a completed tween alive (it can be restarted or rewound) until it is killed.</summary>
    public bool AutoKill => _autoKill;

    /// <summary>Speed of this tween's clock (1 normal, 2 twice as fast).</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f ? 0f : value;
    }

    /// <summary>Seconds of one loop, without the delay.</summary>
    public abstract double Duration { get; }

    /// <summary>Seconds from the start to the end, delay and every loop included; infinite for endless loops.</summary>
    public double FullDuration => _loops < 0 ? double.PositiveInfinity : _delay + Duration * _loops;

    /// <summary>The tween's clock: seconds since it began, delay included.</summary>
    public double Elapsed => _clock < 0 ? 0 : _clock;

    public long CompletedLoops => _completedLoops;

    /// <summary>True until the tween is killed (a completed tween that stays alive is still active).</summary>
    public bool IsActive => !_killed;

    public bool IsPlaying => Parent?.IsPlaying ?? (_playing && !_killed && !_complete);
    public bool IsComplete => _complete;

    /// <summary>True once the delay is over and the tween has taken its start values.</summary>
    public bool HasStarted => _started;

    internal bool IsKilled => _killed;
    internal int Generation => _generation;
    internal double Clock => _clock;

    internal Tween Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null) t = t.Parent;
            return t;
        }
    }

    // ---- what subclasses provide ------------------------------------------------------------------------

    /// <summary>Takes the start values (once, when the delay is over).</summary>
    private protected abstract void Startup();

    /// <summary>Shows the state at <paramref name="position"/> seconds into loop <paramref name="loop"/>.</summary>
    private protected abstract void Apply(long previousLoop, long loop, double position, bool callbacks);

    /// <summary>Shows the state before the start (the start values) after the tween has started once.</summary>
    private protected abstract void ApplyBeforeStart(bool callbacks);

    private protected virtual void OnKilled(bool callbacks) { }

    /// <summary>
    /// After a jump back to the very start: what fires at time 0 (sequence callbacks, the first path point)
    /// must fire again when the tween plays on.
    /// </summary>
    private protected virtual void RewindCursor() { }

    internal void RewindCursorOf()
    {
        if (_clock <= _delay + Epsilon) RewindCursor();
    }

    // ---- the timeline -------------------------------------------------------------------------------------

    /// <summary>
    /// Moves the tween's clock to <paramref name="clock"/> and shows the state there. With callbacks, fires
    /// OnStart, OnPlay, OnUpdate, step completions and OnComplete as running there would, then auto-kills a
    /// completed tween that runs on its own.
    /// </summary>
    internal void SetClock(double clock, bool callbacks)
    {
        var full = FullDuration;
        if (clock > full) clock = full;
        _clock = clock;
        if (clock + Epsilon < _delay)
        {
            if (!_started) return;
            _complete = false;
            _completedLoops = 0;
            _loop = 0;
            ApplyBeforeStart(callbacks);
            return;
        }

        var root = Root;
        var generation = root._generation;
        if (!_started)
        {
            _started = true;
            Startup();
        }
        // Kept apart from the start-up so that a silent jump does not swallow the first OnStart.
        if (callbacks && !_startFired)
        {
            _startFired = true;
            Call(_onStart, "OnStart");
            if (Interrupted(root, generation)) return;
        }
        if (_playPending && callbacks)
        {
            _playPending = false;
            Call(_onPlay, "OnPlay");
            if (Interrupted(root, generation)) return;
        }

        var elapsed = clock - _delay;
        if (elapsed < 0) elapsed = 0;
        Locate(elapsed, out var loop, out var position, out var complete);
        var previousLoop = _loop;
        _loop = loop;
        Apply(previousLoop, loop, position, callbacks);
        if (Interrupted(root, generation)) return;

        if (callbacks)
        {
            Call(_onUpdate, "OnUpdate");
            if (Interrupted(root, generation)) return;
        }

        var completedBefore = _completedLoops;
        var completedNow = complete ? (_loops > 0 ? _loops : loop + 1) : loop;
        _completedLoops = completedNow;
        if (callbacks && _onStepComplete is not null && completedNow > completedBefore)
        {
            var from = Math.Max(completedBefore, completedNow - MaxCatchUpLoops);
            for (var k = from; k < completedNow; k++)
            {
                Call(_onStepComplete, "OnStepComplete");
                if (Interrupted(root, generation)) return;
            }
        }

        if (!complete) { _complete = false; return; }
        if (_complete) return;
        _complete = true;
        if (!callbacks) return;
        Call(_onComplete, "OnComplete");
        if (Interrupted(root, generation)) return;
        if (Parent is null && _autoKill) KillCore(true);
    }

    private void Locate(double elapsed, out long loop, out double position, out bool complete)
    {
        var d = Duration;
        if (d <= Epsilon)
        {
            loop = _loops > 0 ? _loops - 1 : 0;
            position = d;
            complete = true;
            return;
        }
        if (_loops > 0 && elapsed + Epsilon >= d * _loops)
        {
            loop = _loops - 1;
            position = d;
            complete = true;
            return;
        }
        var k = Math.Floor((elapsed + Epsilon) / d);
        loop = (long)k;
        position = elapsed - k * d;
        if (position < 0) position = 0;
        complete = false;
    }

    /// <summary>Eased progress 0..1 of a loop, running backwards in the odd loops of a yoyo.</summary>
    private protected float Progress(long loop, double position)
    {
        var d = Duration;
        var u = d <= Epsilon ? 1f : (float)(position / d);
        if (u > 1f) u = 1f;
        if (_loopType == LoopType.Yoyo && (loop & 1) == 1) u = 1f - u;
        return EaseValue(u);
    }

    private protected bool IsIncremental => _loopType == LoopType.Incremental;
    private protected bool IsYoyo => _loopType == LoopType.Yoyo;

    private protected float EaseValue(float u)
    {
        if (_easeFunction is not null) return _easeFunction(u);
        if (_easeCurve is not null)
            return _easeCurve.Evaluate(_easeCurve.StartTime + u * (_easeCurve.EndTime - _easeCurve.StartTime));
        return Easing.Evaluate(_ease, u, _overshoot, _period);
    }

    private protected static bool Interrupted(Tween root, int generation) => root._generation != generation || root._killed;

    private protected void Call(Action? callback, string what)
    {
        if (callback is null) return;
        try { callback(); }
        catch (Exception e) { Manager.ReportFailure(e, this, what); }
    }

    /// <summary>Advances a tween that runs on its own by <paramref name="seconds"/> of its clock.</summary>
    internal void Advance(double seconds)
    {
        if (!_playing || _killed || _complete) return;
        var step = seconds * _timeScale;
        // A stopped clock (time scale 0) changes nothing, so nothing fires either.
        if (step <= 0) return;
        SetClock(_clock + step, true);
    }

    internal void KillCore(bool callbacks)
    {
        if (_killed) return;
        _killed = true;
        _playing = false;
        _generation++;
        OnKilled(callbacks);
        if (callbacks) Call(_onKill, "OnKill");
    }

    // ---- settings (applied through the fluent methods of TweenSettings) ----------------------------------

    internal void ConfigureId(object? id) => Id = id;
    internal void ConfigureTarget(object? target) => Target = target;

    internal void ConfigureDelay(double seconds)
    {
        GuardLayout("delay");
        _delay = seconds < 0 ? 0 : seconds;
    }

    internal void ConfigureLoops(int loops, LoopType type)
    {
        GuardLayout("loops");
        if (loops == 0 || loops < -1) loops = 1;
        _loops = loops;
        _loopType = type;
    }

    internal void ConfigureEase(Ease ease, float overshootOrAmplitude, float period)
    {
        _ease = ease;
        _overshoot = overshootOrAmplitude;
        _period = period;
        _easeCurve = null;
        _easeFunction = null;
    }

    internal void ConfigureEase(KeyframeCurve curve) { _easeCurve = curve; _easeFunction = null; }
    internal void ConfigureEase(EaseFunction function) { _easeFunction = function; _easeCurve = null; }
    internal void ConfigureUnscaled(bool unscaled) => _unscaled = unscaled;
    internal void ConfigureAutoKill(bool autoKill) => _autoKill = autoKill;
    internal void ConfigureOnStart(Action? a) => _onStart = a;
    internal void ConfigureOnPlay(Action? a) => _onPlay = a;
    internal void ConfigureOnUpdate(Action? a) => _onUpdate = a;
    internal void ConfigureOnStepComplete(Action? a) => _onStepComplete = a;
    internal void ConfigureOnComplete(Action? a) => _onComplete = a;
    internal void ConfigureOnKill(Action? a) => _onKill = a;
    internal void ConfigureOnPause(Action? a) => _onPause = a;

    // A sequence lays its children out when they are added, so their length must not change afterwards.
    private protected void GuardLayout(string what)
    {
        if (Parent is not null)
            throw new InvalidOperationException($"Set a tween's {what} before adding it to a sequence.");
        if (_started)
            throw new InvalidOperationException($"Set a tween's {what} before it starts.");
    }
}
