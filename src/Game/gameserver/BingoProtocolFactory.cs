using Trovala.Machines;

namespace Trovala.GameServer;

/// <summary>
/// Makes the protocol object of a kind: Dedize and VazadIzudi have their own, the older protocol is made with its
/// ball count and game id, the default is <see cref="BingoProtocolV2"/>. Which kind a family speaks is its
/// descriptor's (<see cref="FamilyDescriptors"/>).
/// </summary>
public static class BingoProtocolFactory
{
    public static BingoProtocolBase Create(ProtocolKind kind, int balls, int gameId) => kind switch
    {
        ProtocolKind.Dedize => new DedizeServer(),
        ProtocolKind.VazadIzudi => new VazadIzudiServer(),
        ProtocolKind.V1 => new BingoProtocolV1(balls, gameId),
        _ => new BingoProtocolV2(),
    };

    /// <summary>The protocol a family speaks; a name that is no family is an error that names it.</summary>
    public static BingoProtocolBase Create(string? family, int balls, int gameId) =>
        Create(FamilyDescriptors.Of(family).Protocol, balls, gameId);

    /// <summary>The kind the catalogue's "protocol" text names; one it does not know is an error that names it.</summary>
    public static ProtocolKind KindOf(string catalogueName) =>
        Enum.GetNames<ProtocolKind>().Contains(catalogueName)
            ? Enum.Parse<ProtocolKind>(catalogueName)
            : throw new FormatException($"'{catalogueName}' is no game-server protocol (known: {string.Join(", ", Enum.GetNames<ProtocolKind>())}).");
}
