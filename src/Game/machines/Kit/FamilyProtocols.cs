using Trovala.GameServer;
using Trovala.Machine;

namespace Trovala.Machines.Kit;

/// <summary>
/// Gives a family's machine its protocol object: the one its scene's caller hands over, else the family's own
/// (its descriptor's kind, made with the machine's balls per draw and game id).
/// </summary>
public static class FamilyProtocols
{
    /// <summary>
    /// Stands in for every family's protocol while set: the recording double of the tests that build a scene
    /// without a server.
    /// </summary>
    public static Func<BingoMachine, IMachineProtocol?>? Substitute { get; set; }

    public static Func<BingoMachine, IMachineProtocol?> For(string family, Func<BingoMachine, IMachineProtocol?>? given = null)
    {
        var kind = FamilyDescriptors.Of(family).Protocol;
        return m => given?.Invoke(m) ?? Substitute?.Invoke(m) ?? new GameServerProtocol(BingoProtocolFactory.Create(kind, m.m_NumberOfBalls, m.m_GameID));
    }
}
