using Trovala.Engine.Platform;
using Trovala.GameServer;
using Trovala.Shell;
using Trovala.Shell.GameEvents;

namespace Trovala.Tests.GameServer;

/// <summary>A play the stand-in refuses leaves the machine free to spin again, whatever request it was.</summary>
[Collection(ProcessSingletons.Name)]
public sealed class SpinLockSocketTests
{
    [Theory]
    [InlineData("free_spin")]
    [InlineData("magic_ball")]
    [InlineData("solicitajogada")]
    public async Task After_a_refused_free_spin_magic_ball_or_spin_the_next_spin_goes_out_and_plays(string refused)
    {
        using var hub = new GameHub();
        Storage.ResetInstance();
        Storage.Bind(hub.Host.World.Prefs);
        await using var rig = await GameServerRig.StartAsync();
        var (_, player) = await rig.SignInGuestAsync();
        var connection = rig.Create(new VazadIzudiServer(), 41, player);
        rig.Connect(connection);
        GameServerRig.Pump(connection, () => rig.Bus.Has<ServerLoginEvent>(), "the machine login");
        Storage.GetInstance().CurrentBetIndex = 0;
        var bet = connection.BetVOs![0].Value;
        // Refused only once: in the "solicitajogada" row the later spin uses the same command and
        // has to get through.
        rig.Faults.Refuse(refused, times: 1);

        switch (refused)
        {
            case "free_spin": connection.CallFreeSpin(bet); break;
            case "magic_ball": connection.CallSelectMagicBallNumber(7); break;
            default: connection.CallSpin(bet, 4); break;
        }
        GameServerRig.Pump(connection, () => rig.Bus.Has<ServerInternalError>(), "the refusal");
        // Checked before the next send, which may set the flag again.
        Assert.False(connection.SpinStarted);

        connection.CallSpin(bet, 4);
        GameServerRig.Pump(connection, () => rig.Bus.Has<ServerSpinEvent>(), "the next spin's reply");
        // Just the accepted spin made a round; the refused play left none behind.
        Assert.Single(rig.Server.Rounds.RoundsOf(player));
    }
}
