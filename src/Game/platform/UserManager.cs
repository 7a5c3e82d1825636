namespace Trovala.Platform;

public sealed class UserManager
{
}
