namespace Trovala.Engine.Tweening;

/// <summary>
/// Tweens and callbacks laid out on one timeline: appended one after another, joined to start together,
/// inserted at a time, with intervals in between. Sequences nest. The layout is fixed once the sequence
/// starts; tweens added to it stop running on their own and play only as part of it.
/// </summary>
public sealed class Sequence : Tween
{
    private Entry[] _entries = new Entry[8];
    private int _count;
    private double _duration;
    private double _lastStart;
    private bool _sorted = true;

    // Position on the local timeline of the current loop; -1 is before the start, so callbacks at 0 fire.
    private double _cursor = -1;

    private struct Entry
    {
        public double Start;
        public double End;
        public Tween? Tween;
        public Action? Callback;
        public int Order;
    }

    internal Sequence(TweenManager manager) : base(manager, Ease.Linear) { }

    public override double Duration => _duration;

    /// <summary>Number of tweens and callbacks on the timeline.</summary>
    public int Count => _count;

    // ---- building ---------------------------------------------------------------------------------------

    /// <summary>Adds a tween after everything already there.</summary>
    public Sequence Append(Tween tween) => Insert(_duration, tween);

    /// <summary>Adds a tween that starts together with the last thing added.</summary>
    public Sequence Join(Tween tween) => Insert(_lastStart, tween);

    /// <summary>Adds a tween that starts at <paramref name="time"/> seconds of the sequence.</summary>
    public Sequence Insert(double time, Tween tween)
    {
        Adopt(tween);
        if (time < 0) time = 0;
        var span = tween.FullDuration;
        Add(new Entry { Start = time, End = time + span, Tween = tween });
        _lastStart = time;
        if (time + span > _duration) _duration = time + span;
        return this;
    }

    /// <summary>Adds a tween before everything already there, which moves back by its length.</summary>
    public Sequence Prepend(Tween tween)
    {
        Adopt(tween);
        var span = tween.FullDuration;
        Shift(span);
        Add(new Entry { Start = 0, End = span, Tween = tween });
        _lastStart = 0;
        return this;
    }

    /// <summary>Adds a pause after everything already there.</summary>
    public Sequence AppendInterval(double seconds)
    {
        GuardBuilding();
        if (seconds < 0) seconds = 0;
        _lastStart = _duration;
        _duration += seconds;
        return this;
    }

    /// <summary>Adds a pause before everything already there.</summary>
    public Sequence PrependInterval(double seconds)
    {
        GuardBuilding();
        if (seconds < 0) seconds = 0;
        Shift(seconds);
        _lastStart = 0;
        return this;
    }

    /// <summary>Adds a callback after everything already there.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(_duration, callback);

    /// <summary>Adds a callback that fires when the sequence passes <paramref name="time"/>, in either direction.</summary>
    public Sequence InsertCallback(double time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        GuardBuilding();
        if (time < 0) time = 0;
        Add(new Entry { Start = time, End = time, Callback = callback });
        _lastStart = time;
        if (time > _duration) _duration = time;
        return this;
    }

    /// <summary>Adds a callback at the start, before everything already there, without moving anything.</summary>
    public Sequence PrependCallback(Action callback) => InsertCallback(0, callback);

    private void Adopt(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        GuardBuilding();
        if (ReferenceEquals(tween, this)) throw new InvalidOperationException("A sequence cannot contain itself.");
        if (tween.Manager != Manager) throw new InvalidOperationException("The tween belongs to another world.");
        if (tween.IsKilled) throw new InvalidOperationException("A killed tween cannot be added to a sequence.");
        if (tween.Parent is not null) throw new InvalidOperationException("The tween is already in a sequence.");
        if (tween.HasStarted) throw new InvalidOperationException("A tween that has started cannot be added to a sequence.");
        if (tween.Loops < 0) throw new InvalidOperationException("A tween that loops forever cannot be added to a sequence.");
        tween.Parent = this;
    }

    private void GuardBuilding()
    {
        if (IsKilled) throw new InvalidOperationException("The sequence has been killed.");
        if (HasStarted) throw new InvalidOperationException("A sequence cannot change after it has started.");
        if (Parent is not null) throw new InvalidOperationException("Add to a sequence before nesting it in another.");
    }

    private void Add(Entry entry)
    {
        if (_count == _entries.Length) Array.Resize(ref _entries, _count * 2);
        entry.Order = _count;
        if (_count > 0 && entry.Start < _entries[_count - 1].Start) _sorted = false;
        _entries[_count++] = entry;
    }

    private void Shift(double seconds)
    {
        for (var i = 0; i < _count; i++)
        {
            _entries[i].Start += seconds;
            _entries[i].End += seconds;
        }
        _duration += seconds;
    }

    // ---- playing ----------------------------------------------------------------------------------------

    private protected override void Startup()
    {
        if (_sorted) return;
        Array.Sort(_entries, 0, _count, EntryOrder.Instance);
        _sorted = true;
    }

    private protected override void Apply(long previousLoop, long loop, double position, bool callbacks)
    {
        var target = LocalTime(loop, position);
        if (loop > previousLoop)
        {
            var root = Root;
            var generation = root.Generation;
            MoveTo(LoopEnd(previousLoop), callbacks);
            if (Interrupted(root, generation)) return;
            var first = Math.Max(previousLoop + 1, loop - 64);
            for (var k = first; k <= loop; k++)
            {
                // A restarted loop puts every child back to its start, silently, before playing again.
                if (!IsYoyo)
                {
                    MoveTo(-1, false);
                    _cursor = -1;
                }
                if (k < loop)
                {
                    MoveTo(LoopEnd(k), callbacks);
                    if (Interrupted(root, generation)) return;
                }
            }
        }
        MoveTo(target, callbacks);
    }

    private protected override void ApplyBeforeStart(bool callbacks) => MoveTo(-1, callbacks);

    private protected override void RewindCursor()
    {
        // The children already show their start; only the cursor moves before time 0.
        _cursor = -1;
        for (var i = 0; i < _count; i++)
            if (_entries[i].Tween is { HasStarted: true } child && _entries[i].Start <= Epsilon) child.RewindCursorOf();
    }

    private double LocalTime(long loop, double position) =>
        _duration <= Epsilon ? 0 : Progress(loop, position) * _duration;

    private double LoopEnd(long loop) => IsYoyo && (loop & 1) == 1 ? 0 : _duration;

    /// <summary>
    /// Moves the local timeline from the cursor to <paramref name="time"/>: forwards, children are brought up to
    /// date in the order they start (so a tween starts from where the one before it ended); backwards, in the
    /// reverse order. Callbacks fire when their time is crossed, once per crossing.
    /// </summary>
    private void MoveTo(double time, bool callbacks)
    {
        var from = _cursor;
        if (time == from) return;
        _cursor = time;
        var root = Root;
        var generation = root.Generation;
        if (time > from)
        {
            for (var i = 0; i < _count; i++)
            {
                ref var e = ref _entries[i];
                if (e.Start > time + Epsilon) break;
                if (e.Callback is not null)
                {
                    if (callbacks && e.Start > from + Epsilon)
                    {
                        Call(e.Callback, "sequence callback");
                        if (Interrupted(root, generation) || _cursor != time) return;
                    }
                    continue;
                }
                if (e.End + Epsilon <= from) continue;
                var child = e.Tween!;
                var clock = ChildClock(in e, time);
                if (child.HasStarted && child.Clock == clock) continue;
                child.SetClock(clock, callbacks);
                if (Interrupted(root, generation) || _cursor != time) return;
            }
        }
        else
        {
            for (var i = _count - 1; i >= 0; i--)
            {
                ref var e = ref _entries[i];
                if (e.Start > from + Epsilon) continue;
                if (e.Callback is not null)
                {
                    if (callbacks && e.Start < from - Epsilon && e.Start >= time - Epsilon)
                    {
                        Call(e.Callback, "sequence callback");
                        if (Interrupted(root, generation) || _cursor != time) return;
                    }
                    continue;
                }
                if (e.End + Epsilon < time) continue;
                var child = e.Tween!;
                if (!child.HasStarted) continue;
                var clock = ChildClock(in e, time);
                if (child.Clock == clock) continue;
                child.SetClock(clock, callbacks);
                if (Interrupted(root, generation) || _cursor != time) return;
            }
        }
    }

    private static double ChildClock(in Entry e, double time)
    {
        if (time + Epsilon < e.Start) return -1;
        var c = time - e.Start;
        if (c < 0) c = 0;
        var span = e.End - e.Start;
        return c > span ? span : c;
    }

    private protected override void OnKilled(bool callbacks)
    {
        for (var i = 0; i < _count; i++) _entries[i].Tween?.KillCore(callbacks);
    }

    private sealed class EntryOrder : IComparer<Entry>
    {
        public static readonly EntryOrder Instance = new();

        public int Compare(Entry a, Entry b)
        {
            var c = a.Start.CompareTo(b.Start);
            return c != 0 ? c : a.Order.CompareTo(b.Order);
        }
    }
}
