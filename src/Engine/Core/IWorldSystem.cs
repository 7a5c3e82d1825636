using Trovala.Engine.Rendering;

namespace Trovala.Engine.Core;

/// <summary>
/// A world-wide service ticked by the world: input dispatch runs early in the frame, tweens, animators and
/// audio streaming run late, and the canvas renders. Systems run in ascending <see cref="Order"/>.
/// </summary>
public interface IWorldSystem
{
    int Order => 0;
    void EarlyUpdate(World world) { }
    void LateUpdate(World world) { }
    void Render(World world, IRenderer renderer) { }
    void Shutdown(World world) { }
}
