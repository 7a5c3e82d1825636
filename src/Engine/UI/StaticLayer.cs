using Trovala.Engine.Core;
using Trovala.Engine.Rendering;

namespace Trovala.Engine.UI;

/// <summary>
/// Marks a subtree of a canvas that rarely changes: where the renderer can keep textures, the subtree is drawn
/// from a texture of itself instead of from its own draws, and drawn again into that texture only in a frame
/// where any of its draws differ from the last (a moved, recoloured, re-texted, switched or re-sprited child).
/// Parts that animate all the time belong outside it. The texture goes with the component (deactivated or
/// torn down). Static layers inside a static layer are drawn as part of the outer one.
/// </summary>
public sealed class StaticLayer : Component
{
    internal RenderLayer Layer { get; } = new();

    /// <summary>How many times the texture was drawn again (the first time included).</summary>
    public int Renders => Layer.Renders;

    protected override void OnActivated() => UiSystem.MarkDirty(World);

    protected override void OnDeactivated()
    {
        Layer.Release();
        UiSystem.MarkDirty(World);
    }

    protected override void OnTeardown() => Layer.Release();
}
