/*
 * Declares a sealed class with no members, so an instance carries no state.
 */
namespace Trovala.Live;

public sealed class TriggerManager
{
}
