/*
 * Fills the widgets of one bonus day and switches them between the claimable look and the resting
 * one. SetData stores the record whose collect id a click needs, and SetStatus picks the visible
 * objects, the button's state and whether the hint moves. OnClick passes the collect id to the
 * reward manager but leaves the status alone, so the day keeps its look until SetStatus is called
 * again.
 */
using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.UI;
using Trovala.Live.Unlock;
using Trovala.Shell;
using Trovala.Shell.Hub;
using Trovala.Shell.Items;

namespace Trovala.Live.Bonus;

/// <summary>One day of the daily bonus: its title and rewards, and its look by status (today's bobs a hint).</summary>
public sealed class ItemDailyBonusDay : ItemLogicExtension
{
    public const float HintRise = 20f;
    public const float HintDuration = 0.5f;

    public Button? m_Button;
    public SceneObject? m_DefaultState;
    public Label? m_TitleText;
    public SceneObject? m_CurrentState;
    public Label? m_CurrentTitleText;
    public SceneObject? m_CurrentStateEffects;
    public RectTransform? m_CollectTipsObj;
    public SceneObject? m_CollectedState;
    /// <summary>
    /// Filled by position: index 0 takes the coins reward, index 1 the dinero reward. The count is
    /// checked before each access, so a shorter list just shows less.
    /// </summary>
    public List<ItemRewardDetails> m_RewardDetails = [];

    private DailyBonusBonusData? m_BonusData;
    private Yoyo? collectTipsTween;
    private EnumCollectStatus m_Status;

    public DailyBonusBonusData? BonusData => m_BonusData;
    public EnumCollectStatus Status => m_Status;
    public bool HintPlaying => collectTipsTween?.Playing ?? false;

    protected override void OnFirstFrame()
    {
        m_Button?.OnClick.AddListener(OnClick);
    }

    public void SetData(DailyBonusBonusData data)
    {
        m_BonusData = data;
        var title = LiveAssets.Text(data.Name + "_title");
        if (m_TitleText is not null) m_TitleText.Text = title;
        if (m_CurrentTitleText is not null) m_CurrentTitleText.Text = title;
        foreach (var field in data.RewardItemList)
        {
            if (field.ERewardType == EnumRewardItem.dinero && m_RewardDetails.Count > 1) m_RewardDetails[1].SetRewardData(field);
            else if (field.ERewardType == EnumRewardItem.coins && m_RewardDetails.Count > 0) m_RewardDetails[0].SetRewardData(field);
        }
        // A day that pays no chips shows no chip line.
        if (m_RewardDetails.Count > 1)
            m_RewardDetails[1].Owner.SetActive(data.RewardItemList.Any(f => f.ERewardType == EnumRewardItem.dinero));
    }

    public void SetStatus(EnumCollectStatus status)
    {
        m_Status = status;
        switch (status)
        {
            case EnumCollectStatus.Open:
                m_DefaultState?.SetActive(false);
                m_CurrentState?.SetActive(true);
                m_CurrentStateEffects?.SetActive(true);
                m_CollectedState?.SetActive(false);
                if (m_Button is not null) m_Button.Interactable = true;
                PlayCollectTipsAnim();
                break;
            case EnumCollectStatus.None:
            case EnumCollectStatus.OpenWait:
            case EnumCollectStatus.Collected:
                // Collected shares this branch: the default object stays visible and the collected
                // mark is shown along with it.
                m_DefaultState?.SetActive(true);
                m_CurrentState?.SetActive(false);
                m_CurrentStateEffects?.SetActive(false);
                m_CollectedState?.SetActive(status == EnumCollectStatus.Collected);
                if (m_Button is not null) m_Button.Interactable = false;
                StopCollectTipsAnim();
                break;
        }
    }

    public void OnClick()
    {
        if (m_Status != EnumCollectStatus.Open || m_BonusData is null) return;
        // The status stays Open after a click, so this flag, not the check above, holds back a
        // second request.
        if (m_Button is not null) m_Button.Interactable = false;
        GameEntry.RewardBonus?.CallCollectDailyBonus(m_BonusData.CollectId);
    }

    public void PlayCollectTipsAnim()
    {
        if (m_CollectTipsObj is not { } hint) return;
        // Created on the first call and reused afterwards, so repeated openings never stack
        // several tweens on the hint.
        collectTipsTween ??= hint.Owner.AddComponent<Yoyo>(y =>
        {
            // Up the screen: y grows downwards on the canvas.
            y.Offset = new Vector2(0, -HintRise);
            y.Duration = HintDuration;
            y.Apply = v => hint.AnchoredPosition = v;
        });
        // Play ignores the call while the hint is moving, so a position read in mid-motion is not
        // taken as the new start. Stop puts the start position back, which makes the next reading
        // the resting one.
        collectTipsTween.Play(hint.AnchoredPosition);
    }

    public void StopCollectTipsAnim() => collectTipsTween?.Stop();
}
