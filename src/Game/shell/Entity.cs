using Trovala.Framework.Entities;

namespace Trovala.Shell;

/// <summary>
/// Base of a few scene components of the lobby and live features (bank entries, bonus entries, reward details).
/// The game never shows them through the entity manager; they live as ordinary components.
/// </summary>
public abstract class Entity : EntityLogic
{
}
