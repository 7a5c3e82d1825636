using System.Numerics;
using Trovala.Audio;
using Trovala.Engine.Core;
using Trovala.Engine.Tweening;
using Trovala.Engine.UI;
using Trovala.Shell.Forms;
using Trovala.Shell.Hub;
using Trovala.Shell.Items;
using Trovala.Toolkit.Utilities;

namespace Trovala.Toolkit.Effects;

/// <summary>
/// The reward fly effect: <see cref="m_Amount"/> sprites fly one after another from the reward along the curve
/// through <see cref="m_PathList"/> to the balance, with the reward sound; the form closes itself when the last
/// one has arrived. <see cref="CoinsEffect"/> and <see cref="DineroEffect"/> are its two kinds.
/// </summary>
public abstract class RewardFlyEffect : UGuiFormExtension
{
    public const int PathResolution = 5;

    public Transform? m_ItemGroup;
    public Transform[] m_PathList = [];
    public int m_Amount = 10;
    public Vector2[]? m_Path;
    public UiEvent onFirstCoinArrive { get; } = new();
    public float m_AnimTime = 1f;
    public float m_AnimInsertJumpTime = 0.07f;
    public Tween? m_FinalTween;
    public int? uiSoundSerialId;

    private readonly List<Tween> m_Flights = new();
    private bool m_Closing;

    protected abstract EnumItem FlyingItem { get; }
    protected abstract int RewardSoundId { get; }

    /// <summary>Shows flying item <paramref name="index"/> through the form's item loader and starts it when shown.</summary>
    public abstract void ShowItem(int index);

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        m_Closing = false;
        m_Path = m_PathList.Select(p => TransformUtils.GetWorldPosition(p.Owner)).ToArray();
        for (var i = 0; i < m_Amount; i++) ShowItem(i);
        uiSoundSerialId = GameEntry.Sound?.PlayUISound(RewardSoundId);
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        if (uiSoundSerialId is { } serial) GameEntry.Sound?.StopSound(serial);
        uiSoundSerialId = null;
        // Flights still under way end with the form: their actions must not reach a closed form.
        m_Closing = true;
        foreach (var flight in m_Flights.ToArray()) flight.Kill();
        m_Flights.Clear();
        m_FinalTween = null;
        HideAllItem();
        base.OnClose(isShutdown, userData);
    }

    /// <summary>Every item again, without the sound (for bindings; the form does not call it).</summary>
    public void Animate()
    {
        for (var i = 0; i < m_Amount; i++) ShowItem(i);
    }

    public void OnFirstCoinComplete() => onFirstCoinArrive.Invoke();

    protected void Show<T>(int index) where T : EffectItem =>
        ShowItem<T>(FlyingItem, item =>
        {
            if (item.Logic is T logic) Prepare(logic, index);
        });

    /// <summary>Turns, sizes and fades an item before its flight; the two kinds differ here.</summary>
    protected abstract void Dress(EffectItem item, int index);

    private void Prepare(EffectItem item, int index)
    {
        var o = item.Owner;
        if (m_ItemGroup is not null) o.SetParent(m_ItemGroup.Owner);
        TransformUtils.SetLocalPosition(o, Vector2.Zero);
        Dress(item, index);
        // Hidden until its flight starts; the tail fades alike in both kinds.
        o.SetActive(false);
        EffectItem.DressTail(item, index, m_Amount);
        // The first arrival is announced; the last one (also when it is the first) closes the form.
        Action? complete = index == 0 ? OnFirstCoinComplete : null;
        Action? kill = index == m_Amount - 1 ? CloseAfterLastFlight : null;
        FlyItem(item, index, complete, kill);
    }

    private void FlyItem(EffectItem item, int index, Action? complete, Action? kill)
    {
        var o = item.Owner;
        var tween = o.Transform.PathTo(m_Path ?? [], m_AnimTime, PathType.CatmullRom, PathResolution)
            .SetEase(Ease.Linear)
            .SetDelay(m_AnimInsertJumpTime * index)
            .OnPlay(() => o.SetActive(true));
        tween.OnComplete(() =>
        {
            if (m_Closing) return;
            complete?.Invoke();
            HideItem(item.Item);
        });
        tween.OnKill(() =>
        {
            m_Flights.Remove(tween);
            if (!m_Closing) kill?.Invoke();
        });
        m_Flights.Add(tween);
        m_FinalTween = tween;
    }

    private void CloseAfterLastFlight() => Close(true);
}

/// <summary>The coin fly effect (form 60100): ten coins, each turned, sized and faded at random, the tail fading out.</summary>
public sealed class CoinsEffect : RewardFlyEffect
{
    public const int CoinsRewardSound = 5;

    protected override EnumItem FlyingItem => EnumItem.EffectCoinsItem;
    protected override int RewardSoundId => CoinsRewardSound;

    public override void ShowItem(int index) => Show<EffectItemCoins>(index);

    protected override void Dress(EffectItem item, int index)
    {
        var t = item.Transform;
        t.LocalRotation += Utils.Random.NextSingle() * 361f;
        var r = 0.8f + Utils.Random.NextSingle() * 0.4f;
        t.LocalScale = new Vector2(r, r);
        item.SetAlpha(0.8f + Utils.Random.NextSingle() * 0.2f);
    }
}

/// <summary>The chip fly effect (form 60200): chips turned at random from upright, at their own size, only the tail faded.</summary>
public sealed class DineroEffect : RewardFlyEffect
{
    public const int ChipsRewardSound = 6;

    protected override EnumItem FlyingItem => EnumItem.EffectDineroItem;
    protected override int RewardSoundId => ChipsRewardSound;

    public override void ShowItem(int index) => Show<EffectItemDinero>(index);

    protected override void Dress(EffectItem item, int index)
    {
        var t = item.Transform;
        t.LocalRotation = Utils.Random.NextSingle() * 361f;
        t.LocalScale = Vector2.One;
    }
}
