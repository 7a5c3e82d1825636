namespace Trovala.Engine.Core;

/// <summary>An asynchronous scene load; it completes in a later frame.</summary>
public sealed class SceneOperation
{
    internal SceneOperation(string assetName) => AssetName = assetName;

    public string AssetName { get; }
    public bool IsDone { get; internal set; }
    public Scene? Scene { get; internal set; }
    public string? Error { get; internal set; }
    public float Progress => IsDone ? 1f : 0f;

    /// <summary>Called once on the main thread when the load ends, with or without success.</summary>
    public event Action<SceneOperation>? Completed;

    internal void Finish()
    {
        IsDone = true;
        Completed?.Invoke(this);
    }
}
