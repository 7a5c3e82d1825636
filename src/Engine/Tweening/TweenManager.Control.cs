namespace Trovala.Engine.Tweening;

public sealed partial class TweenManager
{
    // Every operation below works on the tweens that run on their own (a nested tween goes with its sequence)
    // whose target is the given object or whose id equals it. Each returns how many tweens it touched.

    public int Kill(object targetOrId, bool complete = false) =>
        ForEach(targetOrId, complete, static (t, c) => t.Kill(c));

    public int Complete(object targetOrId, bool withCallbacks = true)
    {
        var n = 0;
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!Matches(t, targetOrId) || t.IsComplete) continue;
            t.Complete(withCallbacks);
            n++;
        }
        return n;
    }

    public int Pause(object targetOrId) => ForEach(targetOrId, static t => t.Pause());
    public int Play(object targetOrId) => ForEach(targetOrId, static t => t.Play());
    public int TogglePause(object targetOrId) => ForEach(targetOrId, static t => t.TogglePause());
    public int Restart(object targetOrId) => ForEach(targetOrId, static t => t.Restart());
    public int Rewind(object targetOrId) => ForEach(targetOrId, static t => t.Rewind());

    public int Goto(object targetOrId, double time, bool andPlay = false) =>
        ForEach(targetOrId, (time, andPlay), static (t, a) => t.Goto(a.time, a.andPlay));

    /// <summary>Sets the clock speed of the matching tweens (a ball speeding up its flight and spin).</summary>
    public int SetTimeScale(object targetOrId, float timeScale) =>
        ForEach(targetOrId, timeScale, static (t, scale) => t.TimeScale = scale);

    /// <summary>True when a matching tween is alive (and playing, when asked).</summary>
    public bool IsTweening(object targetOrId, bool alsoCheckIfPlaying = false)
    {
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (Matches(t, targetOrId) && (!alsoCheckIfPlaying || t.IsPlaying)) return true;
        }
        return false;
    }

    /// <summary>Adds the matching tweens to <paramref name="results"/>; returns how many were added.</summary>
    public int GetTweens(object targetOrId, List<Tween> results) =>
        ForEach(targetOrId, results, static (t, list) => list.Add(t));

    public int KillAll(bool complete = false) => ForAll(complete ? static t => t.Kill(true) : static t => t.Kill());
    public int CompleteAll(bool withCallbacks = true) =>
        ForAll(withCallbacks ? static t => t.Complete() : static t => t.Complete(false));
    public int PauseAll() => ForAll(static t => t.Pause());
    public int PlayAll() => ForAll(static t => t.Play());

    private static bool Matches(Tween t, object targetOrId) =>
        !t.IsKilled && t.Parent is null
        && (ReferenceEquals(t.Target, targetOrId) || (t.Id is not null && t.Id.Equals(targetOrId)));

    private int ForEach(object targetOrId, Action<Tween> action) =>
        ForEach(targetOrId, action, static (t, a) => a(t));

    private int ForEach<TArg>(object targetOrId, TArg arg, Action<Tween, TArg> action)
    {
        var n = 0;
        // Callbacks may create tweens; those are not part of this call.
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!Matches(t, targetOrId)) continue;
            action(t, arg);
            n++;
        }
        return n;
    }

    private int ForAll(Action<Tween> action)
    {
        var n = 0;
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.IsKilled || t.Parent is not null) continue;
            action(t);
            n++;
        }
        return n;
    }
}
