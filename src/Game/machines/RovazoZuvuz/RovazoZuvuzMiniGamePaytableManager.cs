/*
 * Lights paytable entries on the markings the reel manager raises and puts them out when the next
 * spin reply arrives. OnActivated adds both listeners and gathers the entries; OnDeactivated
 * removes the listeners. A marking comes once per winning icon, carrying that icon's folded mask
 * and the whole list of winning icons, and an entry has to match both to light.
 */
using Trovala.Engine.Core;
using Trovala.Framework.Resources;
using Trovala.Toolkit.Utilities;
using Trovala.Machine;
using Trovala.Shell.GameEvents;
using Trovala.Audio.Sources;

namespace Trovala.Machines.RovazoZuvuz;

/// <summary>The mini-game's table of winning combinations: an entry lights when its icon won with one of its masks.</summary>
public sealed class RovazoZuvuzMiniGamePaytableManager : Component
{
    public List<RovazoZuvuzMiniGamePaytableSingle> m_Paytables = new();
    public VOSource? vo;
    public PrefabAsset? Effect;
    private Events.EventDelegate<GPRovazoZuvuzMiniGamePaytableMarkingEvent>? _marking;
    private Events.EventDelegate<ServerRovazoZuvuzMiniGameSpinEvent>? _spin;

    protected override void OnActivated()
    {
        // Kept in fields so that OnDeactivated removes the same delegates that were added here.
        _marking ??= onPaytableMarking;
        _spin ??= onServerSpin;
        Events.instance.AddListener(this, _marking);
        Events.instance.AddListener(this, _spin);
        vo ??= GetComponent<VOSource>();
        m_Paytables.Clear();
        // Inactive children are gathered too, so a hidden entry is also reset now and can be lit
        // later.
        Owner.GetComponentsInChildren(m_Paytables, includeInactive: true);
        foreach (var entry in m_Paytables) entry.ShowWinStatus(false);
    }

    protected override void OnDeactivated()
    {
        if (_marking is not null) Events.instance.RemoveListener(this, _marking);
        if (_spin is not null) Events.instance.RemoveListener(this, _spin);
    }

    public void onPaytableMarking(GPRovazoZuvuzMiniGamePaytableMarkingEvent e)
    {
        // A marking without an int array of icons or a string mask is ignored.
        if (e.param?.GetValueOrDefault("iconWin") is not int[] iconWin || e.param.GetValueOrDefault("pattern") is not string pattern) return;
        foreach (var icon in iconWin)
        foreach (var entry in m_Paytables)
        {
            if (entry.m_Icon != icon) continue;
            foreach (var mask in entry.m_Pattern)
            {
                if (mask != pattern) continue;
                entry.ShowWinStatus(true);
                // While a voice is playing, further matches light up without starting their own,
                // so voices don't cut each other off. The effect has no such limit: each match
                // with a marker gets one.
                if (vo is not null && !vo.Source.IsPlaying) vo.PlayVO(BingoMachine.GetInstance()?.GetSoundByKey(entry.m_WinACKey), true);
                if (Effect is not null && entry.m_WinMarker is not null) TransformUtils.Instantiate(Effect, entry.m_WinMarker.Transform, true);
            }
        }
    }

    public void onServerSpin(ServerRovazoZuvuzMiniGameSpinEvent e)
    {
        foreach (var entry in m_Paytables) entry.ShowWinStatus(false);
        vo?.Stop();
    }
}
