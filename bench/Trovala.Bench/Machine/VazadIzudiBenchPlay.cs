using Trovala.Engine.Core;
using Trovala.Machine.Bar;
using Trovala.Machines.VazadIzudi;
using Trovala.Shell.GameEvents;
using Trovala.Shell;

namespace Trovala.Bench.Machine;

/// <summary>
/// What a player does on the VazadIzudi machine while the bench's auto spin runs: the open magic pick is taken
/// (the lowest unmarked number) and free spins are pressed; and every round's draw is drawn with the free-spin
/// banner waving over the cards, so the measured frames carry the wave.
/// </summary>
public sealed class VazadIzudiBenchPlay
{
    private readonly World _world;
    private readonly List<BigBonusSelectMagicBallNumber> _pickers = new();

    private VazadIzudiBenchPlay(World world)
    {
        _world = world;
        Events.instance.AddListener<ServerSpinEvent>(_ => world.FindObjectOfType<VazadIzudiBallManager>()?.OpenFreeSpinAnimation());
    }

    /// <summary>The family's presses on a VazadIzudi machine, or null on another.</summary>
    public static VazadIzudiBenchPlay? For(World world) => world.FindObjectOfType<VazadIzudi>() is null ? null : new VazadIzudiBenchPlay(world);

    public void Step(UserBar bar)
    {
        _pickers.Clear();
        _world.FindObjectsOfType(_pickers);
        BigBonusSelectMagicBallNumber? pick = null;
        foreach (var p in _pickers)
            if (p.IsOpen && p.m_CardNumber is { isMarked: false } cell && (pick is null || cell.number < pick.m_CardNumber!.number)) pick = p;
        if (pick is not null)
        {
            pick.SelectBall();
            return;
        }
        if (bar.VisibleButton == PlayButtonType.FreeSpin && bar.ButtonOf(PlayButtonType.FreeSpin) is { IsClickable: true } free) free.OnClicked();
    }
}
