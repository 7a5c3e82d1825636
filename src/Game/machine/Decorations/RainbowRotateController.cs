using Trovala.Engine.Core;

namespace Trovala.Machine.Decorations;

/// <summary>Turns its object about its own axis at <see cref="RotateSpeed"/> degrees a second.</summary>
public class RainbowRotateController : Component
{
    public float RotateSpeed = 1100;

    protected override void OnTick(float deltaTime) => Transform.LocalRotation += RotateSpeed * deltaTime;
}
