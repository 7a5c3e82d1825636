/*
 * Writes the sampled curve values to the bound properties at the end of each Step. Playback times
 * run on without wrapping, so ClipTime first maps them into the clip.
 */
namespace Trovala.Engine.Animation;

public sealed partial class Animator
{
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
        // Two new stamps per call mark which slots each state wrote, so the arrays need no
        // clearing between frames.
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
            // With 0.1 of 0.4 seconds elapsed the weight is 0.25, so a fade from 10 to 20 writes
            // 12.5.
            if (_slotStamps[track.Slot] == fromStamp) v = _slotValues[track.Slot] + (v - _slotValues[track.Slot]) * weight;
            _slotStamps[track.Slot] = toStamp;
            _slots[track.Slot]?.Set(v);
        }
        // Slots still carrying fromStamp were not touched by the target state and keep the old
        // state's value unblended.
        foreach (ref readonly var track in fromState.Tracks.AsSpan())
            if (_slotStamps[track.Slot] == fromStamp) _slots[track.Slot]?.Set(_slotValues[track.Slot]);
    }

    private static float ClipTime(StateRuntime s, double time)
    {
        if (s.Length <= 0f) return 0f;
        if (s.Loop)
        {
            var t = time % s.Length;
            // The remainder keeps the sign of time: at -0.5 in a clip of length 2 it is -0.5,
            // which becomes 1.5.
            if (t < 0) t += s.Length;
            return (float)t;
        }
        return (float)Math.Clamp(time, 0, s.Length);
    }

    /// <summary>
    /// Without a length, seconds count as passes, matching the length of 1 that Enter assumes.
    /// </summary>
    private static double Normalized(StateRuntime s, double time) => s.Length > 0f ? time / s.Length : time;
}
