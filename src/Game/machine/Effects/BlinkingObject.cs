using Trovala.Engine.Core;

namespace Trovala.Machine.Effects;

/// <summary>
/// Shows every child of its object for <see cref="waitTime"/>, then hides them for as long, on a frame timer
/// (first shown for <see cref="delayTime"/> more); removing it leaves the children shown.
/// </summary>
public class BlinkingObject : Component
{
    public float delayTime;
    public float timer;
    public float waitTime = 0.5f;
    public float ResetPoint;

    protected override void OnFirstFrame()
    {
        ResetPoint = 2 * waitTime;
        timer -= delayTime;
    }

    protected override void OnTick(float deltaTime)
    {
        timer += deltaTime;
        if (timer < waitTime) SetChildren(true);
        if (timer > waitTime) SetChildren(false);
        if (timer > ResetPoint) timer = 0;
    }

    protected override void OnTeardown() => SetChildren(true);

    private void SetChildren(bool active)
    {
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].Owner.SetActive(active);
    }
}
