using Trovala.Engine.Core;
using Trovala.Engine.UI;
using Trovala.Machine.Jackpot;
using Trovala.Machines.DavizaVuziv;
using Trovala.Machines.Dedize;
using Trovala.Machines.RariDede3;
using Trovala.Machines.Riduzuda3;
using Trovala.Machines.Rure;
using Trovala.Machines.VazadIzudi;
using Trovala.Shell;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Toolkit.Utilities;
using Trovala.Machines.Riduzuda3.Panels;

namespace Trovala.Tests.Machines;

/// <summary>
/// Every jackpot won show, in its machine's real scene, counts up to the amount the player won. The server resets
/// the pool when it pays it and sends the new start before the win, so the panel's value after a win is not the
/// prize: each case has the pool before, the pool after and the prize all different.
/// </summary>
[Collection(ProcessSingletons.Name)]
public sealed class JackpotWinShowAmountTests
{
    private const double PoolBefore = 750_000;
    private const double PoolAfter = 20_000;
    private const long Won = 987_654;

    // scene, the panel or animation whose show is checked, seconds from the round over to the end of its count
    // (the show's wait before counting, then the count)
    public static TheoryData<string, string, double> Shows => new()
    {
        { "MachineDedize", nameof(DedizeUIJackPot), 11 },
        { "MachineDavizaVuziv", nameof(DavizaVuzivJackpot), 5 },
        { "MachineVazEzev", nameof(VazezevJackpot), 10 },
        { "MachineRure", nameof(TrovalaJackpotAnimation), 4.3 },
        { "MachineRiduzuda3", nameof(Riduzuda3UIJackpot), 12 },
        { "MachineVazadIzudi", nameof(VazadIzudiJackpot), 3.5 },
        { "MachineRariDede3", nameof(RariDede3UIJackpot), 6 },
    };

    [Theory]
    [MemberData(nameof(Shows))]
    public void The_won_show_counts_the_amount_won_and_the_panel_keeps_the_pools_new_start(string scene, string show, double countEnds)
    {
        using var w = new FamilyWorld();
        GameEntry.CurrentBet = 0;
        GameStartup.RegisterAssets(w.World.Assets);
        w.World.LoadScene(AssetUtility.GetSceneAsset(scene));
        w.Frames(2);
        var (label, live) = Pieces(w.World, show);

        w.Raise(new ServerLoginEvent(new Dictionary<string, object> { ["jackpot"] = PoolBefore, ["jackpot_min_bet"] = 0d }));
        w.Raise(new ServerSpinEvent(new Dictionary<string, object>()));
        // As the game server sends them: the pool's new start, then the win.
        w.Raise(new ServerJackpotUpdateEvent(new Dictionary<string, object> { ["jackpot"] = PoolAfter }));
        w.Raise(new ServerJackpotWinEvent(new Dictionary<string, object> { ["jackpot"] = PoolAfter, ["jackpotWinAmount"] = Won }));
        w.RunSeconds(3);
        w.Raise(new ServerRoundOverResponseEvent(new Dictionary<string, object>()));
        w.RunSeconds(countEnds + 0.2);

        Assert.True(label.Owner.ActiveInHierarchy, $"{show}: the show's value is not shown when its count ends");
        Assert.Equal(((double)Won).ConvertPtValueFormat(), label.Text);
        Assert.Equal(PoolAfter.ConvertPtValueFormat(), live());
    }

    // The show's value label, and what the machine's live jackpot label reads.
    private static (Label Show, Func<string?> Live) Pieces(World world, string show)
    {
        T Find<T>() where T : Component => world.FindObjectOfType<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} in the scene");
        Func<string?> core = () => Find<UIJackpot>().m_CurrentJackpotLabel.Text;
        switch (show)
        {
            case nameof(DedizeUIJackPot):
                var dedize = Find<DedizeUIJackPot>();
                return (dedize.JackPotValue!, () => dedize.m_CurrentJackpotLabel.Text);
            case nameof(RariDede3UIJackpot):
                var rari = Find<RariDede3UIJackpot>();
                return (rari.m_Show!.JackPotValue!, () => rari.m_JackPotText!.Text);
            case nameof(DavizaVuzivJackpot): return (Find<DavizaVuzivJackpot>().JackPotValue!, core);
            case nameof(VazezevJackpot): return (Find<VazezevJackpot>().m_Show!.JackPotValue!, core);
            case nameof(TrovalaJackpotAnimation): return (Find<TrovalaJackpotAnimation>().JackPotValue!, core);
            case nameof(Riduzuda3UIJackpot): return (Find<Riduzuda3UIJackpot>().m_Show!.JackPotValue!, core);
            case nameof(VazadIzudiJackpot): return (Find<VazadIzudiJackpot>().JackPotValue!, core);
            default: throw new ArgumentException(show);
        }
    }
}
