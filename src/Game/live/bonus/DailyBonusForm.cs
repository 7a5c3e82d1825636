/*
 * Shows the daily bundle on the cards and runs the countdown to the next bonus. InitDailyBonusList
 * does the filling: it fetches the bundle with fresh statuses, passes each day to its card, picks
 * the countdown target and calls InitTimer. OnUpdate calls InitTimer once per elapsed second, and
 * when the target is reached InitTimer fills the list again. The reward event also refills it and
 * starts the pulse on the return button.
 */
using System.Globalization;
using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.UI;
using Trovala.Framework.Events;
using Trovala.Shell;
using Trovala.Shell.Forms;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;

namespace Trovala.Live.Bonus;

/// <summary>
/// The daily bonus (form 40100): one card per day, today's open or counting down, the days before it collected.
/// After a collect the list is filled again and the return button pulses.
/// </summary>
public sealed class DailyBonusForm : UGuiFormExtension
{
    public const string PopupName = "DailyBonusForm";
    /// <summary>
    /// Reported on closing when no bundle was found or its content has an empty key.
    /// </summary>
    public const string DefaultContentKey = "def_DailyBonus";
    public const float ReturnPulse = 0.22f;
    public const float ReturnPulseDuration = 0.7f;

    public Button? m_ReturnButton;
    public RectTransform? m_ReturnBtnImage;
    public SceneObject? m_TimerObj;
    public Label? m_TimerText;
    public List<ItemDailyBonusDay> m_ItemDailyBonusList = [];

    private float m_ElapseSeconds;
    private bool m_TimerRun;
    /// <summary>
    /// Countdown target in UTC, meaningful only while m_TimerRun is true.
    /// </summary>
    private DateTime m_CollectTime;
    private BaseBonusBundlesData? bonusBundlesData;
    private Yoyo? closeBtnTipsTween;
    /// <summary>
    /// True only during the refill started by InitTimer. That refill calls InitTimer again, and the
    /// flag keeps the two from calling each other without end.
    /// </summary>
    private bool m_Refilling;

    public bool TimerRunning => m_TimerRun;
    public DateTime CountdownTarget => m_CollectTime;
    public bool ReturnHintPlaying => closeBtnTipsTween?.Playing ?? false;

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        bonusBundlesData = null;
        Subscribe(OnGetBonusRewardDataEventArgs.EventId, OnGetBonusRewardData);
        if (m_ReturnButton is not null)
        {
            // Cleared before adding, so a form opened again does not run the handler twice for one
            // click.
            m_ReturnButton.OnClick.RemoveAllListeners();
            m_ReturnButton.OnClick.AddListener(OnClickReturn);
        }
        InitDailyBonusList();
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        m_TimerRun = false;
        closeBtnTipsTween?.Stop();
        base.OnClose(isShutdown, userData);
        m_ReturnButton?.OnClick.RemoveAllListeners();
        // Closed by the game shutting down: there is no one left to tell.
        if (isShutdown) return;
        var key = bonusBundlesData?.BaseBonusPayloadData.BaseContentData.Key;
        GameEntry.Analytics?.Event("popup_close", "popup_name", PopupName, "popup_content_key", string.IsNullOrEmpty(key) ? DefaultContentKey : key);
    }

    public void InitDailyBonusList()
    {
        m_TimerRun = false;
        // The lookup recomputes the statuses against the current time, so they are up to date when
        // read below. Without a manager or bundle the cards keep their content and the timer is
        // hidden.
        bonusBundlesData = GameEntry.RewardBonus?.DailyBonusContentData.GetBonusBundle(RewardBonusManager.DailyBundleName);
        var days = bonusBundlesData?.Bonus;
        var listed = 0;
        var collected = 0;
        if (days is not null)
        {
            for (var i = 0; i < days.Count && i < m_ItemDailyBonusList.Count; i++)
            {
                // The cast holds because a daily bundle creates its entries as
                // DailyBonusBonusData.
                var day = (DailyBonusBonusData)days[i];
                var widget = m_ItemDailyBonusList[i];
                widget.SetData(day);
                widget.SetStatus(day.ECollectStatus);
                listed++;
                if (day.ECollectStatus == EnumCollectStatus.Collected) collected++;
                if (day.ECollectStatus == EnumCollectStatus.OpenWait)
                {
                    m_CollectTime = day.CollectTime;
                    m_TimerRun = true;
                }
            }
            // Every day taken: the row starts again, and the first day says when.
            if (listed > 0 && collected == listed)
            {
                m_CollectTime = days[0].CollectTime;
                m_TimerRun = true;
            }
        }
        // Restarts the second, since InitTimer draws the time at once and the next redraw is due a
        // full second later.
        m_ElapseSeconds = 0;
        InitTimer();
    }

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        if (!m_TimerRun) return;
        m_ElapseSeconds += elapseSeconds;
        // A long frame is caught up in whole seconds: 2.9 gathered gives two ticks and keeps 0.9.
        // The flag is checked each round because a tick can end the countdown.
        while (m_TimerRun && m_ElapseSeconds >= 1f)
        {
            m_ElapseSeconds -= 1f;
            InitTimer();
        }
    }

    private void InitTimer()
    {
        if (!m_TimerRun)
        {
            m_TimerObj?.SetActive(false);
            return;
        }
        var now = BonusClock.UtcNow;
        // A target equal to now counts as reached.
        if (m_CollectTime > now)
        {
            m_TimerObj?.SetActive(true);
            // Fractions of a second are cut off, so 59.9 seconds left reads 00:00:59.
            if (m_TimerText is not null) m_TimerText.Text = (m_CollectTime - now).ToString(@"hh\:mm\:ss", CultureInfo.InvariantCulture);
            return;
        }
        m_TimerRun = false;
        m_TimerObj?.SetActive(false);
        // The time has come: fill again (statuses move on). A refill that still counts to a past time (all days
        // collected with a first day already due) stops here instead of filling over and over.
        if (m_Refilling) return;
        m_Refilling = true;
        try { InitDailyBonusList(); }
        finally { m_Refilling = false; }
    }

    private void OnGetBonusRewardData(object sender, GameEventArgs e)
    {
        InitDailyBonusList();
        if (m_ReturnBtnImage is not { } image) return;
        // The tween component is added on the first reward event and reused afterwards, so
        // repeated collects do not stack several on the button.
        closeBtnTipsTween ??= image.Owner.AddComponent<Yoyo>(y =>
        {
            y.Offset = new Vector2(ReturnPulse, ReturnPulse);
            y.Duration = ReturnPulseDuration;
            y.Apply = v => image.Transform.LocalScale = v;
        });
        closeBtnTipsTween.Play(image.Transform.LocalScale);
    }

    public void OnClickReturn()
    {
        closeBtnTipsTween?.Stop();
        Close();
    }
}
