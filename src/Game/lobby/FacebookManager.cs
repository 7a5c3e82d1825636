namespace Trovala.Lobby;

public sealed class FacebookManager
{
}
