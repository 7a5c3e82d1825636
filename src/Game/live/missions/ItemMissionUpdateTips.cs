using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Tweening;
using Trovala.Engine.UI;
using Trovala.Shell.Hub;
using Trovala.Shell.Items;

namespace Trovala.Live.Missions;

/// <summary>
/// The in-machine toast of a mission's progress (item 1007): it slides down from above the screen, shows the
/// mission (or its pattern) with the new progress for three seconds and slides back. Every call restarts it.
/// </summary>
public sealed class ItemMissionUpdateTips : ItemLogicExtension
{
    /// <summary>How far below the top edge the panel comes (the layout's y grows downwards).</summary>
    public const float ShownY = 135f;
    public const float SlideSeconds = 1f;
    public const float StaySeconds = 3f;

    public RectTransform? m_TipsObj;
    public SceneObject? m_PatternStyleObj;
    public Image? m_PatternIconImage;
    public Label? m_PatternNameText;
    public Label? m_DescText;
    public Label? m_ProgressText;

    public Vector2 m_OrgPosition;
    public ItemDailyMissionData? m_MissionData;
    public Sequence? m_TweenSequence;

    private bool m_Remembered;

    protected internal override void OnShow(object? userData)
    {
        base.OnShow(userData);
        if (m_Remembered || m_TipsObj is null) return;
        m_Remembered = true;
        m_OrgPosition = m_TipsObj.AnchoredPosition;
    }

    public void ShowMissionUpdateTips(int missionId, long current, long target)
    {
        if (m_ProgressText is not null) m_ProgressText.Text = string.Format(MissionTexts.ProgressFormat, current, target);
        m_MissionData = GameEntry.DailyMission?.MissionData.GetDailyMissionDataById(missionId);
        if (m_MissionData is not { } mission) return;
        if (mission.IsPattern)
        {
            m_PatternStyleObj?.SetActive(true);
            m_DescText?.Owner.SetActive(false);
            var config = Trovala.Platform.Qarn.Data.ConfigData;
            var pattern = config?.GetPatternDataById(mission.GameId, mission.Pattern);
            if (pattern is null)
            {
                m_PatternNameText?.Owner.SetActive(false);
                return;
            }
            if (m_PatternNameText is not null)
            {
                m_PatternNameText.Owner.SetActive(true);
                m_PatternNameText.Text = MissionTexts.Text(pattern.GetUtfString("language_key"));
            }
            // Without its machine there is no icon atlas to show, and no slide.
            ItemMission.ShowPattern(mission, m_PatternIconImage, m_PatternNameText, Slide);
            return;
        }
        m_PatternStyleObj?.SetActive(false);
        if (m_DescText is not null)
        {
            m_DescText.Owner.SetActive(true);
            m_DescText.Text = MissionTexts.MissionText(mission);
        }
        Slide();
    }

    private void Slide()
    {
        if (m_TipsObj is not { } panel || !panel.Owner.IsAlive) return;
        m_TweenSequence?.Kill();
        panel.AnchoredPosition = Vector2.Zero;
        var tweens = World.Tweens;
        m_TweenSequence = tweens.Sequence()
            .Append(tweens.To(() => panel.AnchoredPosition, v => panel.AnchoredPosition = v, new Vector2(m_OrgPosition.X, ShownY), SlideSeconds))
            .AppendInterval(StaySeconds)
            .Append(tweens.To(() => panel.AnchoredPosition, v => panel.AnchoredPosition = v, m_OrgPosition, SlideSeconds));
        m_TweenSequence.SetTarget(panel);
    }
}
