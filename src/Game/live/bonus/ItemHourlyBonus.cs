/*
 * Takes one hourly slot through its open, waiting and locked looks. SetData stores the record,
 * applies its status and, for OpenWait, starts a once-a-second check of the collect time that
 * turns the slot Open when the time is reached. InitLock only fills the lock's icon and texts;
 * showing them is up to SetStatus with LevelLock. A click on an open slot hands the collect id to
 * the reward manager.
 */
using System.Globalization;
using Trovala.Engine.Core;
using Trovala.Engine.UI;
using Trovala.Live.Unlock;
using Trovala.Shell;
using Trovala.Shell.Hub;

namespace Trovala.Live.Bonus;

/// <summary>
/// One hourly-bonus slot of the bank: open, counting down to its collect time (switching to open by itself), or
/// covered by the lock while the hourly bonus is locked at the player's level.
/// </summary>
public sealed class ItemHourlyBonus : Component
{
    public const string LevelFormat = "<color=#fef127ff><size=50>{0}</size></color>";

    public Button? m_Button;
    public SceneObject? m_OpenStatus;
    public List<ItemRewardDetails> m_RewardDetails = [];
    public SceneObject? m_OpenWaitObj;
    public Label? m_TimerText;
    public SceneObject? m_TimesObj;
    public Label? m_TimesText;
    public SceneObject? m_LockStatus;
    public Label? m_NameText;
    public Image? m_IconImage;
    public Label? m_DescText;

    private HourlyBonusBonusData? m_BonusData;
    /// <summary>
    /// Compared directly with BonusClock.UtcNow, and DateTime comparison ignores the kind, so this
    /// must hold UTC. It is set only for a waiting record.
    /// </summary>
    private DateTime m_CollectTime;
    private FunctionLockData? m_LockData;
    private EnumCollectStatus m_Status;
    /// <summary>
    /// Held only while a countdown is scheduled; StopCountdown cancels the routine and clears the
    /// field together, which keeps CountdownRunning truthful.
    /// </summary>
    private Routine? m_Countdown;
    /// <summary>
    /// Starts true so that the statuses show the counter even before SetTimes has been called.
    /// </summary>
    private bool m_TimesLeft = true;

    public HourlyBonusBonusData? BonusData => m_BonusData;
    public EnumCollectStatus Status => m_Status;
    public bool CountdownRunning => m_Countdown is not null;

    protected override void OnFirstFrame()
    {
        m_Button?.OnClick.AddListener(OnClick);
    }

    protected override void OnDeactivated() => StopCountdown();

    public void SetData(HourlyBonusBonusData data)
    {
        m_BonusData = data;
        foreach (var field in data.RewardItemList)
            if (field.ERewardType == EnumRewardItem.coins && m_RewardDetails.Count > 0) m_RewardDetails[0].SetRewardData(field);
        // The status goes first: if the collect time has already passed, the countdown's immediate
        // check switches the slot to Open, and setting OpenWait afterwards would undo that.
        SetStatus(data.ECollectStatus);
        if (data.ECollectStatus == EnumCollectStatus.OpenWait)
        {
            m_CollectTime = data.CollectTime;
            StartCountdown();
        }
    }

    public void SetStatus(EnumCollectStatus status)
    {
        m_Status = status;
        switch (status)
        {
            case EnumCollectStatus.Open:
                StopCountdown();
                m_OpenStatus?.SetActive(true);
                m_OpenWaitObj?.SetActive(false);
                m_TimesObj?.SetActive(m_TimesLeft);
                m_LockStatus?.SetActive(false);
                if (m_Button is not null) m_Button.Interactable = true;
                break;
            case EnumCollectStatus.OpenWait:
                m_OpenWaitObj?.SetActive(true);
                m_TimesObj?.SetActive(m_TimesLeft);
                m_LockStatus?.SetActive(false);
                break;
            case EnumCollectStatus.LevelLock:
                StopCountdown();
                m_OpenStatus?.SetActive(false);
                m_OpenWaitObj?.SetActive(false);
                m_TimesObj?.SetActive(false);
                m_LockStatus?.SetActive(true);
                break;
        }
    }

    /// <summary>
    /// The collects left today on the counter; none left hides it, and the statuses set after it (the bank sets
    /// the times first) keep it hidden rather than showing the last count again.
    /// </summary>
    public void SetTimes(int collected, int max)
    {
        // With 3 of 5 collected the counter reads 2; with 5 of 5, or more, it is hidden.
        m_TimesLeft = collected < max;
        if (!m_TimesLeft)
        {
            m_TimesObj?.SetActive(false);
            return;
        }
        if (m_TimesText is not null) m_TimesText.Text = (max - collected).ToString(CultureInfo.InvariantCulture);
    }

    public void InitLock()
    {
        m_LockData = GameEntry.FunctionsLock?.GetData(EnumFunction.hourly_bonus);
        if (m_LockData is not { } record) return;
        LiveAssets.LoadAtlas(LiveSprites.FunctionsLockAsset, atlas => LiveAssets.SetSprite(m_IconImage, atlas, record.LockRoleIcon));
        if (m_NameText is not null) m_NameText.Text = LiveAssets.Text(record.FunctionNameKey);
        if (m_DescText is not null) m_DescText.Text = LiveAssets.WithLevel(LiveAssets.Text(record.LockDescKey), record.LevelUnlock, LevelFormat);
    }

    public void OnClick()
    {
        if (m_Status != EnumCollectStatus.Open || m_BonusData is null) return;
        if (m_Button is not null) m_Button.Interactable = false;
        GameEntry.RewardBonus?.CallCollectHourlyBonus(m_BonusData.CollectId);
    }

    public void UpDateTimer()
    {
        var now = BonusClock.UtcNow;
        if (m_CollectTime <= now)
        {
            StopCountdown();
            SetStatus(EnumCollectStatus.Open);
            return;
        }
        // The fraction of a second is dropped: 3725.9 seconds left reads 01:02:05, and the last
        // part-second reads 00:00:00.
        if (m_TimerText is not null) m_TimerText.Text = (m_CollectTime - now).ToString(@"hh\:mm\:ss", CultureInfo.InvariantCulture);
    }

    private void StartCountdown()
    {
        StopCountdown();
        // An inactive slot gets no routine, but one check still writes the time left or opens the
        // slot if it is due.
        if (!IsActiveAndEnabled)
        {
            UpDateTimer();
            return;
        }
        // Scheduled before the first check so that a time already passed finds a handle to cancel.
        // In the other order the routine would start after the slot had opened and keep ticking.
        m_Countdown = Every(1f, UpDateTimer);
        UpDateTimer();
    }

    private void StopCountdown()
    {
        if (m_Countdown is null) return;
        StopRoutine(m_Countdown);
        m_Countdown = null;
    }
}
