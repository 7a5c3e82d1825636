using Trovala.Engine.Core;

namespace Trovala.Toolkit.Utilities;

// Small markers the scenes carry.

/// <summary>
/// Gives its canvas the scene's main camera. Our canvases are drawn in screen space, letterboxed by the UI system,
/// so there is no camera to hand over: the component stays for the scenes that carry it.
/// </summary>
public sealed class MainCameraSetter : Component
{
}

/// <summary>A particle marker with no behaviour of its own.</summary>
public sealed class ParticleEnableCheck : Component
{
    protected override void OnFirstFrame() { }
}

/// <summary>Keeps its object across scene loads by moving it into the persistent scene.</summary>
public sealed class DontDestroyOnLoadObj : Component
{
    protected override void OnCreated()
    {
        // Only a whole tree can outlive its scene; a child goes with its root.
        if (Owner.Parent is not null)
        {
            EngineLog.Warning("DontDestroyOnLoad only works for root objects: '" + Owner.Name + "'");
            return;
        }
        World.MoveToScene(Owner, World.PersistentScene);
    }
}
