/*
 * Draws one mission and handles its two buttons. SetMissionData stores the mission and Init
 * redraws the whole row from it, with StateOf deciding which parts show and which button gets a
 * listener. Icons arrive through atlas callbacks, so they may be set after Init has returned.
 * Claiming goes to the mission manager, while redirecting picks a machine id and fires a selection
 * event. Machine id 0 stands for any machine, which affects both the icon atlas and the pick.
 */
using System.Globalization;
using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.UI;
using Trovala.Framework;
using Trovala.Live.Unlock;
using Trovala.Lobby.Store;
using Trovala.Platform;
using Trovala.Platform.KeyValue;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Shell.Items;

namespace Trovala.Live.Missions;

/// <summary>
/// One row of the mission panel: the mission's text, difficulty, icon, pattern, progress and reward, with the
/// claim of a finished mission or the way to a machine for an open one. It keeps nothing but the mission shown.
/// </summary>
public sealed class ItemMission : ItemLogicExtension
{
    public const string MachineIconsAsset = "Assets/GameMain/UISpriteAtlas/MachineIcons.spriteatlas";
    public const string MissionIconsAsset = "Assets/GameMain/UISpriteAtlas/MissionIcons.spriteatlas";
    /// <summary>
    /// The placeholder takes the machine's key, so each machine has its own pattern atlas.
    /// </summary>
    public const string PatternIconsAsset = "Assets/GameMain/UISpriteAtlas/PatternIcons/{0}.spriteatlas";

    public Label? m_DifficultyText;
    public Image? m_MissionIcon;
    public Button? m_ClaimButton;
    public Label? m_ClaimRewardText;
    public Label? m_RewardText;
    public Slider? m_ProgressSlider;
    public Image? m_ProgressSliderFill;
    public Label? m_ProgressCurrentText;
    public Label? m_ProgressTargetText;
    public SceneObject? m_PatternInfo;
    public Image? m_PatternIcon;
    public Label? m_PatternNameText;
    public SceneObject? m_MissionTypeInfo;
    public Image? m_MissionTypeIcon;
    public Label? m_MissionTypeText;
    public Label? m_MissionDescText;
    public Image? m_LockImage;
    public Image? m_DoneIconImage;
    public Button? m_RedirectButton;

    private ItemDailyMissionData? m_DailyMissionData;

    /// <summary>The random pick of a machine for a mission of any machine (tests seed their own).</summary>
    public static Random Chance { get; set; } = Random.Shared;

    public ItemDailyMissionData? MissionData => m_DailyMissionData;

    /// <summary>The state the row shows: the first of claimed, pending, open; locked when none holds.</summary>
    public enum RowState { Claimed, Pending, Open, Locked }

    /// <summary>
    /// The order decides when several flags are set: a mission both rewarded and pending shows as
    /// Claimed, so it offers no second claim.
    /// </summary>
    public static RowState StateOf(ItemDailyMissionData mission) =>
        mission.Rewarded ? RowState.Claimed : mission.Pending ? RowState.Pending : mission.Opening ? RowState.Open : RowState.Locked;

    public void SetMissionData(ItemDailyMissionData mission)
    {
        m_DailyMissionData = mission;
        Init();
    }

    private void Init()
    {
        if (m_DailyMissionData is not { } mission) return;
        var state = StateOf(mission);
        Show(m_LockImage, state == RowState.Locked);
        Show(m_DifficultyText, true);
        Show(m_MissionIcon, true);
        Show(m_MissionDescText, true);
        Show(m_DoneIconImage, state == RowState.Claimed);
        Show(m_ProgressSlider, state is RowState.Open or RowState.Locked);
        Show(m_RewardText, state is RowState.Open or RowState.Locked);
        if (m_ClaimButton is not null)
        {
            // The same row is filled again whenever the list changes. Without clearing first,
            // listeners would pile up and one click would claim several times.
            m_ClaimButton.OnClick.RemoveAllListeners();
            Show(m_ClaimButton, state == RowState.Pending);
            if (state == RowState.Pending)
            {
                // CallRewardMission switches the button off, so a row drawn again with a mission
                // still pending has to switch it back on.
                m_ClaimButton.Interactable = true;
                m_ClaimButton.OnClick.AddListener(CallRewardMission);
            }
        }
        if (m_RedirectButton is not null)
        {
            m_RedirectButton.OnClick.RemoveAllListeners();
            Show(m_RedirectButton, state == RowState.Open);
            if (state == RowState.Open) m_RedirectButton.OnClick.AddListener(OnClickRedirect);
        }

        // When there is no text for the difficulty, the label keeps what it showed before; the
        // reward labels below follow the same rule.
        if (MissionTexts.DifficultyText(mission.Difficulty) is { } difficulty && m_DifficultyText is not null) m_DifficultyText.Text = difficulty;
        InitIcon(mission);
        if (m_MissionDescText is not null) m_MissionDescText.Text = MissionTexts.MissionText(mission);
        InitPattern(mission);
        InitProgress(mission);
        if (MissionTexts.RewardText(mission) is { } reward)
        {
            if (m_ClaimRewardText is not null) m_ClaimRewardText.Text = reward;
            if (m_RewardText is not null) m_RewardText.Text = reward;
        }
    }

    private static void Show(Component? part, bool shown) => part?.Owner.SetActive(shown);

    private void InitIcon(ItemDailyMissionData mission)
    {
        var path = mission.GameId != 0 ? MachineIconsAsset : MissionIconsAsset;
        var icon = m_MissionIcon;
        LiveAssets.LoadAtlas(path, atlas =>
        {
            // The atlas may arrive after the row is gone, hence the check that the icon's owner is
            // alive. An icon name missing from the atlas leaves the present sprite and scale.
            if (icon is null || !icon.Owner.IsAlive || !atlas.TryGet(mission.MissionIcon, out var sprite)) return;
            icon.Sprite = sprite;
            icon.SetNativeSize();
            // A percent text of "80" gives 0.8, applied to the sprite's native size set just
            // before; text that is no number gives 1.
            var scale = ScaleOf(mission.IconScale);
            icon.Transform.LocalScale = new Vector2(scale, scale);
        });
    }

    /// <summary>The icon's scale: the percent text in the device's number format, over 100 (1 when it is no number).</summary>
    public static float ScaleOf(string percent) =>
        float.TryParse(percent, NumberStyles.Float, CultureInfo.CurrentCulture, out var value) ? value / 100f : 1f;

    private void InitPattern(ItemDailyMissionData mission)
    {
        if (m_PatternInfo is null) return;
        // A claimed mission hides its pattern even if it has one.
        if (mission.Rewarded || !mission.IsPattern)
        {
            m_PatternInfo.SetActive(false);
            return;
        }
        m_PatternInfo.SetActive(true);
        ShowPattern(mission, m_PatternIcon, m_PatternNameText, null);
    }

    /// <summary>
    /// The pattern's name and icon (the machine's pattern atlas); false when the pattern or its machine is not
    /// configured. <paramref name="arrived"/> runs once the icon is set.
    /// </summary>
    public static bool ShowPattern(ItemDailyMissionData mission, Image? icon, Label? name, Action? arrived)
    {
        var config = Qarn.Data.ConfigData;
        var pattern = config?.GetPatternDataById(mission.GameId, mission.Pattern);
        var machine = config?.GetMachinesDataById(mission.GameId);
        // Checked before any widget is touched, so a false result leaves the name and icon as they
        // were.
        if (pattern is null || machine is null) return false;
        var art = pattern.GetUtfString("art");
        if (name is not null) name.Text = MissionTexts.Text(pattern.GetUtfString("language_key"));
        LiveAssets.LoadAtlas(string.Format(PatternIconsAsset, machine.GetUtfString("key")), atlas =>
        {
            if (icon is null || !icon.Owner.IsAlive) return;
            // Hidden until a sprite is found, so a pattern without art shows no icon instead of
            // the previous one. The callback below runs in that case too, but not when the icon is
            // null or its owner is gone.
            icon.Owner.SetActive(false);
            if (!string.IsNullOrEmpty(art) && atlas.TryGet(art, out var sprite))
            {
                icon.Sprite = sprite;
                icon.Owner.SetActive(true);
            }
            arrived?.Invoke();
        });
        return true;
    }

    private void InitProgress(ItemDailyMissionData mission)
    {
        if (m_ProgressCurrentText is not null) m_ProgressCurrentText.Text = mission.Current.ToString(CultureInfo.InvariantCulture);
        if (m_ProgressTargetText is not null) m_ProgressTargetText.Text = mission.Target.ToString(CultureInfo.InvariantCulture);
        // Dividing as double keeps the fraction that whole-number division would lose: 3 of 4
        // gives 0.75, not 0. A target of 0 is skipped and the slider keeps its value. Setting
        // without notifying keeps this redraw from reaching the slider's change listeners.
        if (mission.Target > 0 && m_ProgressSlider is not null)
            m_ProgressSlider.SetValueWithoutNotify((float)((double)mission.Current / mission.Target));
    }

    public void CallRewardMission()
    {
        if (m_DailyMissionData is null) return;
        // Switched off before the request goes out, so a further click does not send the same
        // claim while the reply is pending.
        if (m_ClaimButton is not null) m_ClaimButton.Interactable = false;
        GameEntry.DailyMission?.CallRewardMission(m_DailyMissionData.Id);
    }

    public void OnClickRedirect()
    {
        // Only open_machine leads anywhere; the button does nothing for other redirect kinds.
        if (m_DailyMissionData?.OpenRedirectType == EnumOpenRedirectType.open_machine) OpenMachine();
    }

    public void OpenMachine()
    {
        if (m_DailyMissionData is null) return;
        var machineId = MachineFor(m_DailyMissionData.GameId, Qarn.Data.ConfigData?.GetLobbyStructure(), Chance);
        if (machineId is not { } id) return;
        // The row only announces the chosen machine; acting on it is left to the event's
        // listeners.
        GameEntry.Event?.Fire(this, new OnSelectionMachineEventArgs(id));
        GameEntry.Analytics?.Event("machine_click", "module_name", "mission", "game_id", id);
    }

    /// <summary>The mission's machine, or for a mission of any machine one lobby entry picked at random; null when there is none.</summary>
    public static int? MachineFor(int gameId, IQarnArray? structure, Random chance)
    {
        // A mission tied to a machine returns its id without looking at the lobby, so a null
        // structure does not matter here.
        if (gameId != 0) return gameId;
        if (structure is null || structure.Size() == 0) return null;
        // Next excludes its upper bound, so a lobby of 3 entries gives index 0, 1 or 2. Size 0 was
        // ruled out above, as Next(0) would return 0 and point past the end.
        var entry = structure.GetElementAt(chance.Next(structure.Size())) as IQarnObject;
        // An entry that is not an object or has no id gives null, and OpenMachine then stops
        // without an event. There is no second draw.
        return entry is not null && entry.ContainsKey("id") ? entry.GetInt("id") : null;
    }
}
