/*
 * Fills one row of the drop-down from a scheduled round. TournamentDropDown reuses its rows, so
 * each refresh may call Initilize with another round. Time and prize are written at once, the icon
 * when its atlas is delivered.
 */
using System.Globalization;
using Trovala.Engine.Core;
using Trovala.Engine.UI;
using Trovala.Live.Unlock;
using Trovala.Shell.Hub;
using Trovala.Toolkit.Utilities;

namespace Trovala.Live.Tournament;

/// <summary>One scheduled round of the drop-down: its local start (tomorrow's marked), its announced prize and icon.</summary>
public sealed class TournamentDropdownItem : Component
{
    public Image? m_GameIcon;
    public Label? m_Time;
    public Label? m_Prize;
    public string m_AllMachineIconName = TournamentSprites.AllMachines;

    private TournamentItemData? data;

    public TournamentItemData? Data => data;

    public static string Tomorrow => LiveAssets.Text("general_tomorrow");

    public void Initilize(TournamentItemData item)
    {
        var schedule = GameEntry.TournamentManager?.TournamentData;
        // Uses the schedule's clock and zone, the zone its rounds are built with; without a
        // schedule, the device's time.
        var localNow = schedule is null ? DateTime.Now : TimeZoneInfo.ConvertTimeFromUtc(schedule.UtcNow, schedule.Zone);
        Initilize(item, localNow);
    }

    /// <summary>As <see cref="Initilize(TournamentItemData)"/> against a given local now.</summary>
    public void Initilize(TournamentItemData item, DateTime localNow)
    {
        ArgumentNullException.ThrowIfNull(item);
        data = item;
        var start = item.LoacalStartTime;
        var time = start.ToString("HH:mm:ss", CultureInfo.InvariantCulture);
        // The mark depends on elapsed time, not the date: at 20:00, tomorrow's 21:00 round (25 h)
        // gets it, the 19:00 one (23 h) doesn't.
        if (m_Time is not null) m_Time.Text = start - localNow >= TimeSpan.FromDays(1) ? Tomorrow + time : time;
        if (m_Prize is not null) m_Prize.Text = AmountUtility.ThousandsSeparator(item.RoundPrize);
        LiveAssets.LoadAtlas(TournamentSprites.YetIconsAsset, atlas =>
        {
            // Drops a late atlas callback if the row has since taken another round.
            if (data != item) return;
            LiveAssets.SetSprite(m_GameIcon, atlas, item.gameIDs.Length > 1 ? m_AllMachineIconName : item.Machine_Icon);
        });
    }
}
