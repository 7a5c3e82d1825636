namespace Trovala.Platform;

public sealed class ServerDataManager
{
}
