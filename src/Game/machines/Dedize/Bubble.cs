using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Tweening;
using Trovala.Engine.UI;

namespace Trovala.Machines.Dedize;

/// <summary>A bubble: once grown it rises and fades, then leaves its slot.</summary>
public sealed class Bubble : Component
{
    public const float RiseSeconds = 2.5f;

    public void Rise()
    {
        if (!IsAlive) return;
        Transform.LocalMoveTo(Transform.LocalPosition + new Vector2(0, -260), RiseSeconds).OnComplete(RecyleBubble);
        if (GetComponent<Image>() is { } image) image.FadeTo(0f, RiseSeconds);
    }

    public void RecyleBubble()
    {
        if (IsAlive) Owner.Destroy();
    }
}
