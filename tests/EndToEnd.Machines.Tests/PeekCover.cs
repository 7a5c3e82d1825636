using Trovala.Machine;
using Trovala.Machine.Balls;

namespace Trovala.EndToEnd.Tests;

/// <summary>
/// A ball bought on a peek machine waits under the drawn ball's cover until the player taps it open, a step a tap:
/// a wait for the ball to land taps while the cover is up, as a player would.
/// </summary>
internal static class PeekCover
{
    /// <summary>Taps the cover when the machine waits under it; always false, to sit in front of a wait's condition.</summary>
    public static bool Tap(GameProcess game, BingoMachine machine)
    {
        if (machine.Round == MachineRoundState.Peeking && BingoBallsManager.FindDisplay(game.Host.World) is { } display)
            GameProcess.Click(game.Host, display);
        return false;
    }
}
