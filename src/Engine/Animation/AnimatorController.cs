namespace Trovala.Engine.Animation;

public enum AnimatorParameterType { Trigger, Bool, Int, Float }

/// <summary>A parameter the transitions test; bools and triggers hold 0 or 1.</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultValue);

/// <summary>
/// The states an animator moves between, the transitions that move it and the parameters they test. One
/// controller can serve many animators: each keeps its own state and parameter values. The first state added
/// is the default one unless <see cref="DefaultState"/> says otherwise.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorParameter> _parameters = new();
    private readonly Dictionary<string, AnimatorState> _statesByName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);
    private AnimatorState? _default;

    public AnimatorController()
    {
        AnyState = new AnimatorState(this, "Any State", null);
    }

    public IReadOnlyList<AnimatorState> States => _states;
    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;

    /// <summary>Transitions added here are tried from every state, before the state's own.</summary>
    public AnimatorState AnyState { get; }

    public AnimatorState? DefaultState
    {
        get => _default ?? (_states.Count > 0 ? _states[0] : null);
        set
        {
            if (value is not null && value.Controller != this) throw new ArgumentException("The state belongs to another controller.");
            _default = value;
            Version++;
        }
    }

    /// <summary>Bumped on every change so animators know to rebuild what they derived from it.</summary>
    internal int Version { get; private set; }

    internal void Touch() => Version++;

    public AnimatorState AddState(string name, AnimationClip? clip, float speed = 1f)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_statesByName.ContainsKey(name)) throw new ArgumentException($"State '{name}' already exists.", nameof(name));
        var state = new AnimatorState(this, name, clip) { Speed = speed };
        _states.Add(state);
        _statesByName.Add(name, state);
        Version++;
        return state;
    }

    public AnimatorState? FindState(string name) => _statesByName.GetValueOrDefault(name);

    public AnimatorState GetState(string name) =>
        FindState(name) ?? throw new KeyNotFoundException($"State '{name}' does not exist.");

    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger, 0f);
    public AnimatorController AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterType.Bool, defaultValue ? 1f : 0f);
    public AnimatorController AddInt(string name, int defaultValue = 0) => AddParameter(name, AnimatorParameterType.Int, defaultValue);
    public AnimatorController AddFloat(string name, float defaultValue = 0f) => AddParameter(name, AnimatorParameterType.Float, defaultValue);

    private AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_parameterIndex.ContainsKey(name)) throw new ArgumentException($"Parameter '{name}' already exists.", nameof(name));
        _parameterIndex.Add(name, _parameters.Count);
        _parameters.Add(new AnimatorParameter(name, type, defaultValue));
        Version++;
        return this;
    }

    internal int IndexOfParameter(string name) => _parameterIndex.TryGetValue(name, out var i) ? i : -1;
}
