/*
 * Describes one node of a controller's state graph. The controller passes itself in at
 * construction, and later changes to speed, looping or outgoing transitions call its Touch, which
 * bumps the version animators use to notice stale derived data.
 */
namespace Trovala.Engine.Animation;

/// <summary>A state of a controller: the clip it plays, at what speed, and the transitions out of it.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> _transitions = new();
    private float _speed = 1f;
    private bool? _loop;

    internal AnimatorState(AnimatorController controller, string name, AnimationClip? clip)
    {
        Controller = controller;
        Name = name;
        Clip = clip;
    }

    public AnimatorController Controller { get; }
    public string Name { get; }
    public AnimationClip? Clip { get; }

    public float Speed
    {
        get => _speed;
        set { _speed = value; Controller.Touch(); }
    }

    /// <summary>Whether the state loops its clip; unless set, the clip decides.</summary>
    public bool Loop
    {
        // An explicit value wins, even false; otherwise the clip's flag applies, and a state
        // without a clip does not loop.
        get => _loop ?? Clip?.Loop ?? false;
        set { _loop = value; Controller.Touch(); }
    }

    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    public AnimatorTransition AddTransition(AnimatorState to)
    {
        ArgumentNullException.ThrowIfNull(to);
        // The any-state node can be left but not entered.
        if (to.Controller != Controller || to == Controller.AnyState)
            throw new ArgumentException("A transition must lead to a state of the same controller.", nameof(to));
        // A null source marks a transition that starts from any state.
        var t = new AnimatorTransition(this == Controller.AnyState ? null : this, to);
        _transitions.Add(t);
        Controller.Touch();
        return t;
    }

    /// <summary>
    /// Throws KeyNotFoundException if no state with that name has been added yet.
    /// </summary>
    public AnimatorTransition AddTransition(string to) => AddTransition(Controller.GetState(to));

    public override string ToString() => Name;
}
