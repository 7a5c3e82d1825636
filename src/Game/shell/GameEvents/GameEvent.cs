namespace Trovala.Shell.GameEvents;

/// <summary>
/// Base of every event on the application bus. <see cref="param"/> is the raiser's map of named values (the
/// game-server protocol's key names, or the raising code's); it is held by reference, so every listener reads
/// the very map the raiser built. It stays null when the event was built without one.
/// </summary>
public class GameEvent
{
    public Dictionary<string, object>? param;

    public GameEvent() { }

    public GameEvent(Dictionary<string, object>? param) => this.param = param;
}
