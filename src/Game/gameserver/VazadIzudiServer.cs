namespace Trovala.GameServer;

/// <summary>The VazadIzudi machine's protocol: the default protocol plus the free spin and its own round-over keys.</summary>
public class VazadIzudiServer : BingoProtocolV2
{
}
