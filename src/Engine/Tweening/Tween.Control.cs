using Trovala.Engine.Core;

namespace Trovala.Engine.Tweening;

public abstract partial class Tween
{
    /// <summary>Resumes a paused tween; OnPlay fires once it is past its delay.</summary>
    public void Play()
    {
        if (!CanControl() || _playing || _complete) return;
        _playing = true;
        _playPending = true;
    }

    public void Pause()
    {
        if (!CanControl() || !_playing) return;
        _playing = false;
        Call(_onPause, "OnPause");
    }

    public void TogglePause()
    {
        if (_playing) Pause(); else Play();
    }

    /// <summary>
    /// Goes back to the start (before the delay unless told otherwise) and plays again. Restarted while the
    /// manager's pass runs, it counts from the next pass, as a new tween does: tweens restarted together by one
    /// callback stay in step whatever their order in the manager.
    /// </summary>
    public void Restart(bool includeDelay = true)
    {
        if (!CanControl()) return;
        _generation++;
        RestoreLoops();
        Reset(includeDelay);
        _playing = true;
        _playPending = true;
        Manager.HoldForNextPass(this);
    }

    /// <summary>Goes back to the start values and pauses there.</summary>
    public void Rewind(bool includeDelay = true)
    {
        if (!CanControl()) return;
        _generation++;
        RestoreLoops();
        Reset(includeDelay);
        _playing = false;
        _playPending = true;
    }

    /// <summary>
    /// Jumps to <paramref name="time"/> seconds of the tween's clock (delay included) and shows the state there,
    /// without firing callbacks; a time past the end leaves the tween complete but alive. The tween is paused
    /// there unless <paramref name="andPlay"/>.
    /// </summary>
    public void Goto(double time, bool andPlay = false)
    {
        if (!CanControl()) return;
        _generation++;
        if (time < 0) time = 0;
        SetClock(time, false);
        if (_started && time <= _delay + Epsilon) RewindCursor();
        if (andPlay)
        {
            if (!_complete) { _playing = true; _playPending = true; }
        }
        else _playing = false;
    }

    /// <summary>
    /// Jumps to the end. With callbacks it fires what running there would (OnStart if it never started,
    /// OnUpdate, sequence callbacks on the way, OnComplete); a tween that auto-kills is then killed, which fires
    /// OnKill either way. An endless tween completes at the end of its current loop.
    /// </summary>
    public void Complete(bool withCallbacks = true)
    {
        if (!CanControl() || _complete) return;
        _generation++;
        if (_loops < 0)
        {
            var elapsed = Math.Max(0, _clock - _delay);
            var d = Duration;
            var current = d <= Epsilon ? 0 : (long)Math.Floor((elapsed + Epsilon) / d);
            _loopsBeforeComplete = _loops;
            _loops = (int)Math.Min(current + 1, int.MaxValue);
        }
        SetClock(FullDuration, withCallbacks);
        if (!_killed && _complete && !withCallbacks && _autoKill) KillCore(true);
    }

    /// <summary>Kills the tween (after completing it when asked). OnKill fires once; a killed tween stays dead.</summary>
    public void Kill(bool complete = false)
    {
        if (!CanControl()) return;
        if (complete)
        {
            Complete(true);
            if (_killed) return;
        }
        KillCore(true);
    }

    /// <summary>A wait for a routine that ends when the tween completes or is killed.</summary>
    public Wait WaitForCompletion() => Wait.Until(() => _killed || _complete);

    /// <summary>A wait for a routine that ends when the tween is killed.</summary>
    public Wait WaitForKill() => Wait.Until(() => _killed);

    private void Reset(bool includeDelay)
    {
        // A tween that never started has nothing to undo; starting it here would take its start values early.
        if (_started)
        {
            SetClock(includeDelay ? 0 : _delay, false);
            RewindCursor();
        }
        else _clock = includeDelay ? 0 : _delay;
        _complete = false;
    }

    private void RestoreLoops()
    {
        if (_loopsBeforeComplete == int.MinValue) return;
        _loops = _loopsBeforeComplete;
        _loopsBeforeComplete = int.MinValue;
    }

    private bool CanControl()
    {
        if (_killed) return false;
        if (Parent is null) return true;
        EngineLog.Warning("A tween inside a sequence is controlled by its sequence; the call was ignored.");
        return false;
    }

    internal void KillQuietly() => KillCore(false);
}
