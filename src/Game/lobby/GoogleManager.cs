namespace Trovala.Lobby;

public sealed class GoogleManager
{
}
