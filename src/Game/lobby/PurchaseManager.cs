namespace Trovala.Lobby;

public sealed class PurchaseManager
{
}
