using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Toolkit.Utilities;

namespace Trovala.Toolkit.Widgets;

/// <summary>Holds a UI element where it was created while <see cref="m_SavePosition"/> is on (layout and tweens notwithstanding).</summary>
public sealed class LockUIItem : Component
{
    private const float MinSquaredDrift = 9.99999944e-11f;

    public bool m_SavePosition;
    public Vector2 position;

    protected override void OnCreated() => position = TransformUtils.GetWorldPosition(Owner);

    protected override void OnTick(float deltaTime)
    {
        if (!m_SavePosition) return;
        if (Vector2.DistanceSquared(TransformUtils.GetWorldPosition(Owner), position) >= MinSquaredDrift)
            TransformUtils.SetWorldPosition(Owner, position);
    }
}
