using Trovala.Engine.Core;

namespace Trovala.Lobby.Forms;

/// <summary>Turns its object at a steady pace on real time (a spinner keeps turning while the game is paused).</summary>
public sealed class Spin : Component
{
    public float DegreesPerSecond = 270f;

    protected override void OnTick(float deltaTime) =>
        Transform.LocalRotation = (Transform.LocalRotation + DegreesPerSecond * Time.UnscaledDeltaTime) % 360f;
}
