namespace Trovala.Live;

public sealed class AdManager
{
}
