/*
 * Keeps triggers, bools, ints and floats alike in one float array, where a set trigger or a true
 * bool is 1. The typed accessors go through Set or Get, which use ParameterIndex to check name and
 * type; the transition tests read the same array during Step.
 */
using Trovala.Engine.Core;

namespace Trovala.Engine.Animation;

public sealed partial class Animator
{
    /// <summary>Sets a trigger; it stays set until a transition that tests it fires (or it is reset).</summary>
    public void SetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 1f);

    public void ResetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 0f);

    public bool GetTrigger(string name) => Get(name, AnimatorParameterType.Trigger) != 0f;

    public void SetBool(string name, bool value) => Set(name, AnimatorParameterType.Bool, value ? 1f : 0f);

    public bool GetBool(string name) => Get(name, AnimatorParameterType.Bool) != 0f;

    public void SetInteger(string name, int value) => Set(name, AnimatorParameterType.Int, value);

    public int GetInteger(string name) => (int)Get(name, AnimatorParameterType.Int);

    public void SetFloat(string name, float value) => Set(name, AnimatorParameterType.Float, value);

    public float GetFloat(string name) => Get(name, AnimatorParameterType.Float);

    private void Set(string name, AnimatorParameterType type, float value)
    {
        var i = ParameterIndex(name, type);
        // EnterStart writes the defaults back, so a value set before the start state is entered
        // does not last.
        if (i >= 0) _parameters[i] = value;
    }

    private float Get(string name, AnimatorParameterType type)
    {
        var i = ParameterIndex(name, type);
        // A missing or mistyped parameter reads as 0, which is false for a bool or trigger.
        return i >= 0 ? _parameters[i] : 0f;
    }

    private int ParameterIndex(string name, AnimatorParameterType type)
    {
        // Build comes first so that _parameters already has an entry for a parameter just added to
        // the controller.
        Build();
        var i = _controller?.IndexOfParameter(name) ?? -1;
        if (i < 0)
        {
            EngineLog.Warning($"Animator on '{Owner?.Name}' has no parameter '{name}'.");
            return -1;
        }
        var actual = _controller!.Parameters[i].Type;
        if (actual != type)
        {
            EngineLog.Warning($"Animator parameter '{name}' on '{Owner?.Name}' is a {actual}, not a {type}.");
            return -1;
        }
        return i;
    }
}
