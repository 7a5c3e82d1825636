namespace Trovala.Lobby;

public sealed class CloudServicesManager
{
}
