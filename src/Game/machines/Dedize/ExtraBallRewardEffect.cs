using System.Collections;
using System.Numerics;
using Trovala.Engine.Animation;
using Trovala.Engine.Core;
using Trovala.Engine.Tweening;
using Trovala.Machine;
using Trovala.Toolkit.Pools;
using Trovala.Toolkit.Utilities;

namespace Trovala.Machines.Dedize;

/// <summary>
/// A reward marker from its pool: placed above its cell it plays "Play" (it pops in and waits there); its drop
/// takes it onto the cell in 1 s, where it plays "Effect", and 1.5 s after the drop began it goes back to its pool.
/// </summary>
public sealed class ExtraBallRewardEffect : Component
{
    public const string PlayState = "Play", EffectState = "Effect";
    public const float DropSeconds = 1f;
    public const float LifeSeconds = 1.5f;
    public const float PopSeconds = 0.3f;

    public ObjectPool? m_Pool;
    public BingoCardNumber? m_BingoCardNumber;
    public Animator? m_Animator;
    public SceneObject? m_LandedLook;
    private Routine? _play;

    public bool Landed { get; private set; }

    public bool Dropping => _play is { IsRunning: true };

    /// <summary>The marker's states: its placing and its landing.</summary>
    public static AnimatorController Controller()
    {
        var c = new AnimatorController();
        c.AddState(PlayState, new AnimationClip(PlayState, PopSeconds));
        c.AddState(EffectState, new AnimationClip(EffectState, LifeSeconds - DropSeconds));
        return c;
    }

    /// <summary>Keeps its pool and its cell, and plays "Play" from its start.</summary>
    public void Init(ObjectPool? pool, BingoCardNumber cell)
    {
        m_Pool = pool;
        m_BingoCardNumber = cell;
        Landed = false;
        m_LandedLook?.SetActive(false);
        m_Animator?.Play(PlayState, 0f);
        Transform.LocalScale = new Vector2(0.3f, 0.3f);
        Transform.ScaleTo(1f, PopSeconds).SetEase(Ease.OutBack).SetTarget(Transform);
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
        m_Animator?.Play(EffectState, 0f);
        yield return Wait.Seconds(LifeSeconds - DropSeconds);
        _play = null;
        ReturnToPool();
    }

    /// <summary>True while the marker is out of its pool.</summary>
    public bool Placed => Owner.IsAlive && Owner.ActiveSelf;

    /// <summary>Back to its pool (destroyed when it has none).</summary>
    public void ReturnToPool()
    {
        StopRoutine(_play);
        _play = null;
        World.Tweens.Kill(Transform);
        if (m_Pool is { IsAlive: true } pool) pool.PoolObject(Owner);
        else Owner.Destroy();
    }
}
