namespace Trovala.Live;

public sealed class FunctionsLockManager
{
}
