namespace Trovala.Engine.Animation;

/// <summary>
/// A keyframe animation: curves that drive named properties of the animated object or of its children, and
/// events at given times. A property is named by a binding path such as "alpha" (the animated object itself)
/// or "Icon/Glow/scale.x" (a descendant by names, then the property).
/// </summary>
public sealed class AnimationClip
{
    private readonly List<ClipTrack> _tracks = new();
    private readonly List<ClipEvent> _events = new();
    private float _length;

    /// <param name="length">Seconds of one pass; 0 takes the last key or event time.</param>
    public AnimationClip(string name, float length = 0f, bool loop = false)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        _length = Math.Max(0f, length);
        Loop = loop;
    }

    public string Name { get; }
    public bool Loop { get; set; }
    public IReadOnlyList<ClipTrack> Tracks => _tracks;

    /// <summary>The clip's events in time order.</summary>
    public IReadOnlyList<ClipEvent> Events => _events;

    public float Length
    {
        get
        {
            if (_length > 0f) return _length;
            var end = 0f;
            foreach (var t in _tracks) end = Math.Max(end, t.Curve.EndTime);
            foreach (var e in _events) end = Math.Max(end, e.Time);
            return end;
        }
    }

    /// <summary>Animates the property named by <paramref name="binding"/> ("path/to/child/property" or "property").</summary>
    public AnimationClip AddCurve(string binding, KeyframeCurve curve)
    {
        ArgumentNullException.ThrowIfNull(binding);
        ArgumentNullException.ThrowIfNull(curve);
        var (path, property) = SplitBinding(binding);
        _tracks.Add(new ClipTrack(path, property, curve));
        return this;
    }

    /// <summary>
    /// Fires <paramref name="name"/> when playback passes <paramref name="time"/>: through the animator's
    /// event and as a message to the animated object's components.
    /// </summary>
    public AnimationClip AddEvent(float time, string name, object? argument = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        var e = new ClipEvent(Math.Max(0f, time), name, argument);
        var i = _events.Count;
        while (i > 0 && _events[i - 1].Time > e.Time) i--;
        _events.Insert(i, e);
        return this;
    }

    internal static (string Path, string Property) SplitBinding(string binding)
    {
        var slash = binding.LastIndexOf('/');
        var path = slash < 0 ? "" : binding[..slash].Trim('/');
        var property = slash < 0 ? binding : binding[(slash + 1)..];
        if (property.Length == 0) throw new ArgumentException($"Binding '{binding}' names no property.", nameof(binding));
        return (path, property);
    }

    public override string ToString() => Name;
}

/// <summary>One animated property of a clip: the child's path ("" for the animated object), the property and its curve.</summary>
public sealed record ClipTrack(string Path, string Property, KeyframeCurve Curve)
{
    public string Binding => Path.Length == 0 ? Property : Path + "/" + Property;
}

/// <summary>A named moment of a clip, with an optional argument for the receivers.</summary>
public sealed record ClipEvent(float Time, string Name, object? Argument = null);
