namespace Trovala.GameServer;

/// <summary>
/// The game-server protocols a machine family can speak, named as the machine catalogue's "protocol" names them:
/// the default one, the older one, and the two families' own.
/// </summary>
public enum ProtocolKind { V2, V1, Dedize, VazadIzudi }
