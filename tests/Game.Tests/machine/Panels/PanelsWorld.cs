/*
 * Builds the screen that the panel tests share and turns short calls into the server and game
 * events the panels listen to. The constructor starts the machine, adds the effect manager, the
 * ball display and the panels, then runs one frame before a test begins. Tests raise events
 * through the helpers and advance time with Frames or Seconds. The bet and the effect manager
 * instance are process-wide, so Dispose must put them back.
 */
using Trovala.Engine.Core;
using Trovala.Lobby.Forms;
using Trovala.Machine;
using Trovala.Machine.Balls;
using Trovala.Machine.Panels;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Tests.Machine.Round;
using Trovala.Toolkit.Effects;

namespace Trovala.Tests.Machine.Panels;

/// <summary>
/// A headless machine screen (machine, cards, bar over a recording protocol) with the panels the generic
/// machine builds and an effect manager; belongs to the "Process singletons" collection.
/// </summary>
public sealed class PanelsWorld : IDisposable
{
    /// <summary>
    /// The minimum bets and bets in the tests are taken mostly from these steps.
    /// </summary>
    public static readonly int[] Steps = [100, 200, 500];

    public PanelsWorld(int[]? steps = null)
    {
        M = new MachineWorld(steps: steps ?? Steps);
        Effects = EffectManager.Create(World);
        var canvas = M.Machine.Owner.Parent!;
        var family = Trovala.Audio.Families.MachineFamilies.Dedize;
        var display = MachineBallsBuilder.BuildDisplay<UIBingoBallImproved>(canvas, family, M.Rules, Trovala.Machine.Panels.MachineLayout.DisplayCentre);
        Panels = MachinePanelsBuilder.Build(canvas, M.Machine, MachineFamilyStyle.Of(family), M.Rules, display);
        M.Frames(1);
    }

    public MachineWorld M { get; }
    public EffectManager Effects { get; }
    public MachinePanelsBuilder.Built Panels { get; }
    public World World => M.World;

    public void Frames(int n = 1) => M.Frames(n);

    /// <summary>
    /// Converts seconds to frames at 60 a second, so 0.25 s is 15 frames. Rounding to the nearest
    /// frame keeps a floating-point error in the product from dropping one.
    /// </summary>
    public void Seconds(double s) => M.Frames((int)Math.Round(s * 60));

    public void Raise(GameEvent e) => M.Raise(e);

    public void Login(double jackpot, double minBet) => Raise(new ServerLoginEvent(new Dictionary<string, object>
    {
        ["cardNumbers"] = CardsWorld.DistinctNumbers(), ["cardQtd"] = "4", ["jackpot"] = jackpot, ["jackpot_min_bet"] = minBet,
    }));

    public void Bet(int bet)
    {
        // The static bet is set before the event is raised, so a handler that reads it instead of
        // the event's value sees the new bet.
        GameEntry.CurrentBet = bet;
        Raise(new GBBetChangeEvent(new Dictionary<string, object> { ["bet"] = bet }));
    }

    public void JackpotPush(double value, bool switchBet = false)
    {
        var p = new Dictionary<string, object> { ["jackpot"] = value };
        // The key is left out for an ordinary push instead of being sent as false.
        if (switchBet) p["switchBet"] = true;
        Raise(new ServerJackpotUpdateEvent(p));
    }

    public void RoundOver(double totalWin = 0, int? minBet = null)
    {
        // The total travels as text in the invariant culture, so the decimal point does not depend
        // on the machine running the tests. Without a minBet the minimum's key is absent.
        var p = new Dictionary<string, object> { ["totalWin"] = totalWin.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        if (minBet is { } m) p["jackpot_min_bet"] = m;
        Raise(new ServerRoundOverResponseEvent(p));
    }

    public void Dispose()
    {
        M.Dispose();
        EffectManager.ResetInstance();
        // Static state outlives the world; a bet left here would leak into the next test in the
        // process.
        GameEntry.CurrentBet = 0;
    }
}
