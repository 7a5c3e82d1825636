using System.Globalization;
using Trovala.Engine.Core;
using Trovala.Engine.UI;
using Trovala.GameServer.Tournament;
using Trovala.Live.Unlock;
using Trovala.Shell;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Toolkit.Utilities;

namespace Trovala.Live.Tournament;

/// <summary>
/// One tournament of the arena list in the event form: a running one with its time left, players and prize (a
/// press takes the player to one of its machines), or a coming one with its countdown and the reminder switch.
/// </summary>
public sealed class ItemTournament : Component
{
    public Image? m_GameIcon;
    public string m_AllMachineIconName = TournamentSprites.AllMachines;
    public SceneObject? m_RunningModule;
    public SceneObject? m_YetModule;
    public Label? m_TimeLeft_Running;
    public Label? m_Player_Running;
    public Label? m_Prize_Running;
    public Label? m_TimeLeft_Yet;
    public Toggle? m_RemindMe;

    private bool m_active;
    private long duration;
    private TournamentMachineData.TournamentInfo? m_TournamentItemData;
    private bool m_ToggleHooked;

    // The seconds last drawn: the once-a-second redraw builds its texts only when they would read otherwise.
    private long m_ShownLeft = long.MinValue;

    public bool Active
    {
        get => m_active;
        set
        {
            m_active = value;
            Owner.SetActive(value);
        }
    }

    public TournamentMachineData.TournamentInfo? Info => m_TournamentItemData;

    public static string TimeLeft => LiveAssets.Text("tournament_time_left") + ": ";
    public static string Players => LiveAssets.Text("general_players") + ": ";
    public static string Prize => LiveAssets.Text("general_prize") + ": ";

    /// <summary>Seconds to the end of a running round or the start of a coming one, at the arena entry's age.</summary>
    public long Left => m_TournamentItemData is null ? 0 : duration - m_TournamentItemData.RunningSecond;

    public void Initialize(TournamentMachineData.TournamentInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        Active = true;
        m_TournamentItemData = info;
        duration = info.IsRunning ? info.Duration : info.StartSeconds;
        m_ShownLeft = long.MinValue;
        if (m_RemindMe is not null)
        {
            m_RemindMe.SetIsOnWithoutNotify(TournamentReminders.IsSet(info.StartDateTime));
            if (!m_ToggleHooked)
            {
                m_RemindMe.OnValueChanged.AddListener(OnToggleClicked);
                m_ToggleHooked = true;
            }
        }
        LiveAssets.LoadAtlas(TournamentSprites.IconsAsset, atlas =>
        {
            var pool = GameEntry.TournamentManager?.TournamentData?.FindPool(info.id);
            if (pool is null || m_TournamentItemData != info) return;
            LiveAssets.SetSprite(m_GameIcon, atlas, pool.MachineIDs.Length > 1 ? m_AllMachineIconName : pool.MachineIcon);
        });
        ShowView();
    }

    /// <summary>The once-a-second redraw; a countdown at zero hides the widget until the next arena list.</summary>
    public void UpdateTime()
    {
        if (!m_active || m_TournamentItemData is null) return;
        if (Left <= 0)
        {
            Active = false;
            return;
        }
        ShowView();
    }

    private void ShowView()
    {
        var info = m_TournamentItemData!;
        m_RunningModule?.SetActive(info.IsRunning);
        m_YetModule?.SetActive(!info.IsRunning);
        var left = Math.Max(0, Left);
        if (left == m_ShownLeft) return;
        m_ShownLeft = left;
        if (info.IsRunning)
        {
            SetText(m_TimeLeft_Running, TimeLeft + Clock(left));
            SetText(m_Player_Running, Players + info.UserCount.ToString(CultureInfo.InvariantCulture));
            SetText(m_Prize_Running, Prize + AmountUtility.ThousandsSeparator((long)info.Prize));
        }
        else
        {
            SetText(m_TimeLeft_Yet, TimeLeft + (left >= 86_400 ? " +1d" : Clock(left)));
        }
    }

    private static string Clock(long seconds) => TimeSpan.FromSeconds(seconds).ToString(@"hh\:mm\:ss", CultureInfo.InvariantCulture);

    // Only a changed text is written, so a frame that changes nothing builds no new text for the label.
    private static void SetText(Label? label, string text)
    {
        if (label is not null && label.Text != text) label.Text = text;
    }

    /// <summary>A running tournament takes the player to one of its machines.</summary>
    public void OnClicked()
    {
        if (m_TournamentItemData is not { IsRunning: true } info) return;
        if (TournamentPick.Machine(info.GameIDs) is not { } machine) return;
        GameEntry.Event?.Fire(this, new OnSelectionMachineEventArgs(machine));
        GameEntry.Analytics?.Event(AENConst.machine_click, ModuleConst.module_name, ModuleConst.tournament, MachineConst.game_id, machine);
    }

    public void OnToggleClicked(bool isOn)
    {
        if (m_TournamentItemData is { } info) TournamentReminders.Set(info.StartDateTime, isOn);
    }

    public void CallRemind()
    {
        if (m_TournamentItemData is { } info) GameEntry.Event?.Fire(this, new CallTournamentNoticeEventArgs(info.id));
    }
}
