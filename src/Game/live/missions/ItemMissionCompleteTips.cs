using System.Numerics;
using Trovala.Engine.Tweening;
using Trovala.Engine.UI;
using Trovala.Lobby.Store;
using Trovala.Shell.Hub;
using Trovala.Shell.Items;

namespace Trovala.Live.Missions;

/// <summary>
/// The in-machine toast of a finished mission (item 1010): it slides down with the reward and a button that
/// claims it at once; claiming or closing slides it away. Its buttons answer only while it rests in view.
/// </summary>
public sealed class ItemMissionCompleteTips : ItemLogicExtension
{
    public const float SlideSeconds = 1f;

    public RectTransform? m_TipsObj;
    public Button? m_CompleteBtn;
    public Button? m_CloseBtn;
    public Label? m_RewardText;

    public Vector2 m_OrgPosition;

    /// <summary>Where it goes away to and where it rests (the layout's y grows downwards: away is above the screen).</summary>
    public Vector2 m_HidePosition = new(0, -300);
    public Vector2 m_TargetPosition = new(0, 150);

    public ItemDailyMissionData? m_MissionData;
    public Sequence? m_TweenSequence;

    private bool m_Remembered;

    protected internal override void OnShow(object? userData)
    {
        base.OnShow(userData);
        if (!m_Remembered && m_TipsObj is not null)
        {
            m_Remembered = true;
            m_OrgPosition = m_TipsObj.AnchoredPosition;
        }
        m_CompleteBtn?.OnClick.AddUniqueListener(OnCompleteClicked);
        m_CloseBtn?.OnClick.AddUniqueListener(OnCloseClicked);
        SetButtons(false);
    }

    protected internal override void OnHide(bool isShutdown, object? userData)
    {
        m_CompleteBtn?.OnClick.RemoveListener(OnCompleteClicked);
        m_CloseBtn?.OnClick.RemoveListener(OnCloseClicked);
        base.OnHide(isShutdown, userData);
    }

    /// <summary>Shows the toast for a finished mission; the form also passes the progress, which it does not need.</summary>
    public void ShowMissionUpdateTips(int missionId, long current = 0, long target = 0)
    {
        m_MissionData = GameEntry.DailyMission?.MissionData.GetDailyMissionDataById(missionId);
        if (m_MissionData is not { } mission) return;
        if (mission.IsPattern)
        {
            var config = Trovala.Platform.Qarn.Data.ConfigData;
            if (config?.GetPatternDataById(mission.GameId, mission.Pattern) is null || config.GetMachinesDataById(mission.GameId) is null) return;
        }
        // A pattern mission pays like any other: its reward is shown too.
        if (m_RewardText is not null && MissionTexts.RewardText(mission, MissionTexts.ToastCoinsFormat) is { } reward) m_RewardText.Text = reward;
        Slide(m_TargetPosition with { X = m_OrgPosition.X }, fromTop: true, then: () => SetButtons(true));
    }

    public void OnCompleteClicked()
    {
        if (m_MissionData is not null) GameEntry.DailyMission?.CallRewardMission(m_MissionData.Id);
        SlideAway();
    }

    public void OnCloseClicked() => SlideAway();

    private void SlideAway()
    {
        SetButtons(false);
        Slide(m_HidePosition, fromTop: false, then: null);
    }

    private void SetButtons(bool interactable)
    {
        if (m_CompleteBtn is not null) m_CompleteBtn.Interactable = interactable;
        if (m_CloseBtn is not null) m_CloseBtn.Interactable = interactable;
    }

    private void Slide(Vector2 to, bool fromTop, Action? then)
    {
        if (m_TipsObj is not { } panel || !panel.Owner.IsAlive) return;
        m_TweenSequence?.Kill();
        if (fromTop) panel.AnchoredPosition = Vector2.Zero;
        var tweens = World.Tweens;
        m_TweenSequence = tweens.Sequence()
            .Append(tweens.To(() => panel.AnchoredPosition, v => panel.AnchoredPosition = v, to, SlideSeconds));
        if (then is not null) m_TweenSequence.AppendCallback(then);
        m_TweenSequence.SetTarget(panel);
    }
}
