/*
 * Runs an enumerator body in stages across frames. The constructor runs it at once up to its first
 * wait; later Advance asks Ready whether that wait is over and, if so, lets Step run on to the
 * next one. Step stores what the body yielded in the wait fields that Ready reads. Nested
 * enumerators sit on a stack, innermost on top, and the routine ends when the stack is empty.
 */
using System.Collections;

namespace Trovala.Engine.Core;

/// <summary>A running timed routine, owned by the component that started it.</summary>
public sealed class Routine
{
    /// <summary>
    /// Absorbs rounding in the summed clock: ten steps of 0.1 add up to slightly less than 1, which
    /// would otherwise cost a one-second wait an extra frame.
    /// </summary>
    private const double Epsilon = 1e-6;
    private readonly Stack<IEnumerator> _stack = new();
    private Wait.WaitKind? _waitKind;
    private double _deadline;
    private Func<bool>? _predicate;
    private long _resumeFrame;
    private Routine? _waitingOn;
    private long _nextFrameAfter = -1;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
        Step(owner.World);
    }

    public Component Owner { get; }
    public bool IsRunning { get; private set; } = true;

    /// <summary>Raised once when the routine runs to its end (not when it is stopped).</summary>
    public event Action? Completed;

    /// <summary>
    /// Does not raise Completed. Clearing IsRunning also releases a routine that waits on this one.
    /// </summary>
    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        _stack.Clear();
        Owner.RemoveRoutine(this);
    }

    /// <summary>Called once per frame by the world after the ticks.</summary>
    internal void Advance(World world)
    {
        if (!IsRunning) return;
        // Deactivation ends the routine for good; it does not resume when the owner becomes active
        // again.
        if (!Owner.IsAlive || !Owner.IsActive) { Stop(); return; }
        if (!Ready(world)) return;
        Step(world);
    }

    private bool Ready(World world)
    {
        if (_waitingOn is not null)
        {
            // True after either a normal end or a stop, so a stopped routine does not block its
            // waiter.
            if (_waitingOn.IsRunning) return false;
            _waitingOn = null;
            return true;
        }
        switch (_waitKind)
        {
            // "yield return null" means the next frame, also for a routine that yielded during this frame's ticks.
            case null: return world.Time.FrameCount > _nextFrameAfter;
            case Wait.WaitKind.Seconds: return world.Time.Time + Epsilon >= _deadline;
            case Wait.WaitKind.RealSeconds: return world.Time.UnscaledTime + Epsilon >= _deadline;
            case Wait.WaitKind.Frames: return world.Time.FrameCount >= _resumeFrame;
            case Wait.WaitKind.Until: return _predicate!();
            case Wait.WaitKind.While: return !_predicate!();
            default: return true;
        }
    }

    private void Step(World world)
    {
        _waitKind = null;
        _predicate = null;
        while (IsRunning && _stack.Count > 0)
        {
            var top = _stack.Peek();
            var moved = top.MoveNext();
            // The body may have stopped its own routine (by deactivating or destroying its object).
            if (!IsRunning) return;
            if (!moved)
            {
                // The enclosing enumerator continues in the same frame, so finishing a nested one
                // costs no extra frame.
                _stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    _nextFrameAfter = world.Time.FrameCount;
                    return;
                case Wait wait:
                    _waitKind = wait.Kind;
                    switch (wait.Kind)
                    {
                        case Wait.WaitKind.Seconds: _deadline = world.Time.Time + wait.Amount; break;
                        case Wait.WaitKind.RealSeconds: _deadline = world.Time.UnscaledTime + wait.Amount; break;
                        // Two frames yielded in frame 10 resume in frame 12.
                        case Wait.WaitKind.Frames: _resumeFrame = world.Time.FrameCount + (long)wait.Amount; break;
                        default:
                            _predicate = wait.Predicate;
                            // A condition that already holds does not give up the frame. Ready
                            // needs the kind and predicate set above, and _waitingOn is null
                            // whenever Step runs.
                            if (Ready(world)) { _waitKind = null; continue; }
                            break;
                    }
                    return;
                case Routine other:
                    if (!other.IsRunning) continue;
                    _waitingOn = other;
                    return;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                default:
                    return;
            }
        }
        if (IsRunning && _stack.Count == 0)
        {
            // Cleared before the event, so handlers see the routine as ended.
            IsRunning = false;
            Owner.RemoveRoutine(this);
            Completed?.Invoke();
        }
    }
}
