using Trovala.Engine.Core;
using Trovala.Engine.UI;

namespace Trovala.Machine.Decorations;

/// <summary>Chase lights: the even and the odd lights swap between full and <see cref="alpha"/> every <see cref="waitTime"/>.</summary>
public class LightBallsController : Component
{
    public CanvasGroup[] m_CanvasGroups = [];
    public float waitTime = 0.5f;
    public float alpha = 0.6f;
    public float timer;
    public float resetPoint;

    protected override void OnFirstFrame() => resetPoint = 2 * waitTime;

    protected override void OnTick(float deltaTime)
    {
        timer += deltaTime;
        if (timer < waitTime) Set(1, alpha);
        else if (timer > waitTime) Set(alpha, 1);
        if (timer >= resetPoint) timer = 0;
    }

    private void Set(float even, float odd)
    {
        for (var i = 0; i < m_CanvasGroups.Length; i++) m_CanvasGroups[i].Alpha = i % 2 == 0 ? even : odd;
    }
}
