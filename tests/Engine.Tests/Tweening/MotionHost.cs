using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Hosts;
using Trovala.Engine.Rendering;
using Trovala.Engine.Tweening;

namespace Trovala.Engine.Tests.Tweening;

/// <summary>A headless host with a fixed frame of 0.1 s (so frame n ends at time n/10) and its own data folder.</summary>
public sealed class MotionHost : IDisposable
{
    public const double Frame = 0.1;
    private readonly string _folder = TempFolder.NewPath();

    public MotionHost(double frame = Frame)
    {
        Host = new HeadlessHost(new HostOptions { DataFolder = _folder, HeadlessFrameSeconds = frame });
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public TweenManager Tweens => Host.World.Tweens;

    public void Run(int frames) => Host.RunFrames(frames);

    public SceneObject Object(string name = "obj", SceneObject? parent = null) => World.CreateObject(name, parent);

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>Stands in for a UI element with an opacity and a tint.</summary>
public sealed class FakeGraphic : Component, IAlphaTarget, IColorTarget
{
    public float Alpha { get; set; } = 1f;
    public Color Color { get; set; } = Color.White;
}

/// <summary>Writes what happened, in order, for callback-order assertions.</summary>
public sealed class Journal
{
    private readonly List<string> _lines = new();
    public IReadOnlyList<string> Lines => _lines;
    public void Add(string line) => _lines.Add(line);
    public Action Note(string line) => () => _lines.Add(line);
    public int Count(string line) => _lines.Count(l => l == line);
    public void Clear() => _lines.Clear();

    /// <summary>The journal with consecutive repeats of a line folded into one ("update" x5 -> "update").</summary>
    public IReadOnlyList<string> Folded()
    {
        var r = new List<string>();
        foreach (var l in _lines)
            if (r.Count == 0 || r[^1] != l) r.Add(l);
        return r;
    }
}

public static class VectorAssert
{
    public static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-3f)
    {
        if (Vector2.Distance(expected, actual) > tolerance)
            Assert.Fail($"Expected {expected} but got {actual} (tolerance {tolerance}).");
    }
}
