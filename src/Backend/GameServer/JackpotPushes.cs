using Trovala.Realtime;
using Trovala.Realtime.Server;

namespace Trovala.Backend.GameServer;

/// <summary>
/// Hands a room's jackpot values to its value pushes in the order the writer moved them. The players of a room are
/// answered side by side, so the replies that carry two moves may go out in either order; a value older than the
/// one already handed on is dropped, as the newer one stands for it.
/// </summary>
internal sealed class JackpotPushes
{
    private readonly object _gate = new();
    private readonly Dictionary<GsServerRoom, long> _latest = new();

    /// <summary>Pushes <paramref name="payload"/> unless a later move (<paramref name="move"/>) of the room has gone before it.</summary>
    public void Send(GsServerRoom room, string command, GsObject payload, long move)
    {
        lock (_gate)
        {
            if (_latest.TryGetValue(room, out var latest) && move < latest) return;
            _latest[room] = move;
            room.PushValue(command, payload);
        }
    }
}
