using System.Globalization;
using Trovala.Engine.UI;
using Trovala.Framework.Events;
using Trovala.Live.Rewards;
using Trovala.Platform;
using Trovala.Platform.KeyValue;
using Trovala.Shell.Forms;
using Trovala.Shell.GameData;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Toolkit.Effects;
using Trovala.Toolkit.Utilities;

namespace Trovala.Live.Unlock;

/// <summary>
/// The level-up form (50500): walks the pending level-up rewards in the record's order, one claim at a time,
/// showing each level, its reward and, when the level raises it, the new maximum bet. After a failed claim the
/// reward stays pending: Claim can be pressed again and a close button lets the player leave.
/// </summary>
public class LevelUpForm : UGuiFormExtension
{
    public const string MaxBetFormat = "{0}<color=#ffa200ff>{1}</color>";
    public const string LevelFormat = "<size=110>{0}</size>{1}";
    public const string CoinsFormat = "<sprite=\"ic_coins\" index=0> {0}";
    public const string DineroFormat = "<sprite=\"ic_dinero\" index=0> {0}";

    public Label? m_LevelText;
    public Label? m_RewardText;
    public Label? m_MaxBetTipsText;
    public Button? m_ClaimButton;
    /// <summary>Shown only after a failed claim: the way out while the reward stays pending.</summary>
    public Button? m_CloseButton;

    private List<IQarnObject> m_PendingRewards = [];
    private int m_PendingIndex;
    private string? m_CurrentRewardId;

    public IReadOnlyList<IQarnObject> PendingRewards => m_PendingRewards;
    public int PendingIndex => m_PendingIndex;
    public string? CurrentRewardId => m_CurrentRewardId;

    /// <summary>The reward text as built; its sprite tag draws the currency's own picture in the label.</summary>
    public string RewardText { get; private set; } = "";

    /// <summary>The max-bet tip as built, or none while it is hidden.</summary>
    public string? MaxBetTip { get; private set; }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        m_CloseButton?.Owner.SetActive(false);
        GetData();
        if (!Check())
        {
            Close(true);
            return;
        }
        InitReward();
        if (m_ClaimButton is not null)
        {
            m_ClaimButton.OnClick.RemoveAllListeners();
            m_ClaimButton.OnClick.AddListener(OnClick);
        }
        if (m_CloseButton is not null)
        {
            m_CloseButton.OnClick.RemoveAllListeners();
            m_CloseButton.OnClick.AddListener(Close);
        }
        Subscribe(GenericRewardedSuccessEventArgs.EventId, OnGenericRewarded);
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        m_ClaimButton?.OnClick.RemoveAllListeners();
        m_CloseButton?.OnClick.RemoveAllListeners();
        base.OnClose(isShutdown, userData);
    }

    public void GetData()
    {
        m_PendingRewards = Qarn.Data.GenericPendingRewardsData?.GetPendingRewardsDataByType(DataConst.LevelUpBonus) ?? [];
        m_PendingIndex = 0;
    }

    public bool Check() => m_PendingIndex >= 0 && m_PendingIndex < m_PendingRewards.Count;

    public void InitReward()
    {
        var reward = m_PendingRewards[m_PendingIndex];
        m_CurrentRewardId = reward.GetUtfString(DataConst.id);
        var info = reward.GetQarnObject(DataConst.extra_info);
        var level = info is not null && info.ContainsKey(DataConst.level) && !info.IsNull(DataConst.level) ? info.GetInt(DataConst.level) : 0;

        var progressions = Qarn.Data.ProgressionsData;
        var before = progressions?.GetLevelProgressionValueByLevel(level - 1);
        var now = progressions?.GetLevelProgressionValueByLevel(level);
        MaxBetTip = before is not null && now is not null && MaxBet(now) > MaxBet(before)
            ? string.Format(CultureInfo.CurrentCulture, MaxBetFormat, LiveAssets.Text("ingame_levelup_maxbet"), MaxBet(now))
            : null;
        if (m_MaxBetTipsText is not null)
        {
            m_MaxBetTipsText.Owner.SetActive(MaxBetTip is not null);
            if (MaxBetTip is not null) m_MaxBetTipsText.Text = MaxBetTip;
        }

        if (m_LevelText is not null)
            m_LevelText.Text = string.Format(CultureInfo.InvariantCulture, LevelFormat, LiveAssets.Text("ingame_levelup_lv"), level);

        RewardText = "";
        foreach (var field in RewardItemData.ListOf(reward.GetQarnArray(DataConst.fields)))
        {
            if (field.FieldsName == RewardEffectUtility.CoinsKey) RewardText = string.Format(CoinsFormat, AmountUtility.ThousandsSeparator(field.Value));
            else if (field.FieldsName == RewardEffectUtility.DineroKey) RewardText = string.Format(DineroFormat, AmountUtility.ThousandsSeparator(field.Value));
        }
        if (m_RewardText is not null) m_RewardText.Text = RewardText;
        if (m_ClaimButton is not null) m_ClaimButton.Interactable = true;
    }

    private static int MaxBet(IQarnObject progression) =>
        progression.ContainsKey(DataConst.max_bet) && !progression.IsNull(DataConst.max_bet) ? progression.GetInt(DataConst.max_bet) : 0;

    public void OnClick()
    {
        if (m_CurrentRewardId is null || GameEntry.GenericReward is not { } rewards) return;
        if (m_ClaimButton is not null) m_ClaimButton.Interactable = false;
        rewards.CallCollectReward([m_CurrentRewardId], OnClaimOutcome);
    }

    private void OnClaimOutcome(bool success)
    {
        if (success || !Available) return;
        // The reward stays pending on the platform: the player may try again or leave and see it next time.
        if (m_ClaimButton is not null) m_ClaimButton.Interactable = true;
        m_CloseButton?.Owner.SetActive(true);
    }

    public void OnGenericRewarded(object sender, GameEventArgs e)
    {
        if (!Available || !IsActiveAndEnabled) return;
        m_PendingIndex++;
        if (Check())
        {
            m_CloseButton?.Owner.SetActive(false);
            InitReward();
            return;
        }
        Close();
        // So the stored record loses the claimed rewards; nothing is shown for the answer.
        Qarn.Apis.GetGenericPendingRewardsApi.GetPendingRewards();
    }
}
