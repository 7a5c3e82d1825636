using Trovala.Engine.Audio;
using Trovala.Engine.Core;
using Trovala.Engine.Tweening;
using Trovala.Engine.UI;
using Trovala.Shell.GameEvents;
using Trovala.Audio.Sources;

namespace Trovala.Toolkit.Widgets;

/// <summary>
/// The in-machine coin label, driven entirely by the machine's title bar: shows an amount at once or counts up
/// to it with the balance sound looping on a voice-over source of its own.
/// </summary>
public sealed class CoinBalanceLabelViewPresenter : Component
{
    public Label? m_Label;
    public VOSource? m_MusicSource;
    public AudioClip? m_BalanceSound;

    // The level-up's values, as the scenes set them.
    public bool m_LeveledUp;
    public double m_AnimationCoinAmount;
    public double m_LevelUpBonus;

    private BalanceCount? m_Count;

    private BalanceCount Count => m_Count ??= new BalanceCount(this, () => m_Label);

    public double CurrentAmount
    {
        get => Count.Amount;
        set => Count.Amount = value;
    }

    public Tween? m_LabelTween => Count.Tween;

    protected override void OnCreated()
    {
        m_Label ??= GetComponent<Label>();
        m_MusicSource = AddComponent<VOSource>();
    }

    protected override void OnTeardown() => BalanceSound.Stop(m_MusicSource);

    public void SetBalanceLabel(double amount) => Count.Show(amount);

    public void AnimateBalanceLabel(double target, float seconds) => AnimateBalanceLabelSilence(target, true, seconds);

    /// <summary>Counts from the amount shown to the target; the sound loops when asked and the count does not start from 0.</summary>
    public void AnimateBalanceLabelSilence(double target, bool sound, float seconds) =>
        Count.CountTo(target, seconds, () =>
        {
            if (sound && Count.Amount != 0) BalanceSound.Start(m_MusicSource, m_BalanceSound);
        }, () => BalanceSound.Stop(m_MusicSource));

    /// <summary>The level-up's coin animation: the label takes no part in it.</summary>
    public void onCoinOnLevelUpAnimation(GameEvent e) { }
}
