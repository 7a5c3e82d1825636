using Trovala.Engine.Audio;
using Trovala.Engine.Core;
using Trovala.Audio.Sources;

namespace Trovala.Machines.RovazoZuvuz.Slots;

/// <summary>One reel: its slot pictures and the spinners flickering over them; the stop sound after each spinner stops.</summary>
public sealed class RovazoZuvuzReel : Component, IReel
{
    public TPBImageSlot[] m_Slots = [];
    public RovazoZuvuzReelAnimationSpinner[] m_ReelSpinners = [];
    public AudioClip? m_StopSound;
    public VOSource? vo;

    /// <summary>How many stop sounds the reel has played (tests: one per spinner).</summary>
    public int StopSounds { get; private set; }

    protected override void OnCreated() => vo ??= GetComponent<VOSource>();

    public void Spin()
    {
        foreach (var spinner in m_ReelSpinners) spinner.SpinReel();
    }

    public void Stop()
    {
        foreach (var spinner in m_ReelSpinners)
        {
            spinner.StopSpinning();
            if (m_StopSound is null) continue;
            StopSounds++;
            vo?.PlayVO(m_StopSound, true);
        }
    }

    public void SetResult(int icon) { }

    public void ShowResult() { }

    public void SetSlot(int result, bool isOver)
    {
        foreach (var slot in m_Slots) slot.SetImageResult(result, isOver);
        foreach (var slot in m_Slots) slot.DisableWinState();
    }

    public void ShowSlotResult(bool won, int[] iconWin)
    {
        foreach (var slot in m_Slots)
        {
            if (won) slot.SetToWinState(slot.IconIndexInDefinition);
            else slot.DisableWinState();
        }
        foreach (var slot in m_Slots) slot.SetToLoseState();
    }
}
