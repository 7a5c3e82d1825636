using System.Collections;
using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Machine;
using Trovala.Toolkit.Utilities;

namespace Trovala.Machines.Dedize;

/// <summary>A reward marker: it waits above its cell, drops onto it in 1 s, shows its landing, and is gone at 1.5 s.</summary>
public sealed class ExtraBallRewardEffect : Component
{
    public const float DropSeconds = 1f;
    public const float LifeSeconds = 1.5f;

    public BingoCardNumber? m_BingoCardNumber;
    public SceneObject? m_LandedLook;
    private Routine? _play;

    public bool Landed { get; private set; }

    public bool Dropping => _play is { IsRunning: true };

    public void Init(BingoCardNumber cell)
    {
        m_BingoCardNumber = cell;
        Landed = false;
        m_LandedLook?.SetActive(false);
    }

    public void PlayEffect()
    {
        StopRoutine(_play);
        _play = StartRoutine(Play());
    }

    private IEnumerator Play()
    {
        var from = TransformUtils.GetWorldPosition(Owner);
        var to = m_BingoCardNumber is { IsAlive: true } cell ? new Vector2(from.X, TransformUtils.GetWorldPosition(cell.Owner).Y) : from;
        for (var t = 0f; t < DropSeconds; t += Time.DeltaTime)
        {
            TransformUtils.SetWorldPosition(Owner, Vector2.Lerp(from, to, t / DropSeconds));
            yield return null;
        }
        TransformUtils.SetWorldPosition(Owner, to);
        Landed = true;
        m_LandedLook?.SetActive(true);
        yield return Wait.Seconds(LifeSeconds - DropSeconds);
        Owner.Destroy();
    }
}
