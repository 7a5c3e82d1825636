using Trovala.Backend.Platform;
using Trovala.Backend.Platform.Storage;

namespace Trovala.Backend.GameServer.Features;

/// <summary>
/// The rounds' feature states in memory, their rows in <c>feature_rounds</c> the durable copy: a round's hooks
/// (spin, each ball bought, the bonus spins, the settlement) read the state from here instead of the row's JSON.
/// Only writes touch it, one at a time on the platform's writer, each keeping memory and row alike; a write whose
/// changes are taken back empties it (<see cref="PlatformData.RolledBack"/>), and so does another connection's
/// commit (<see cref="PlatformData.ChangedElsewhere"/>), which may have moved a round's state: it never holds what
/// the file does not. Reads beside the writer keep reading the rows.
/// </summary>
public sealed class FeatureStates
{
    /// <summary>States kept at most: the open rounds of a busy server, and some settled ones that no longer matter.</summary>
    private const int MostKept = 8192;

    private readonly object _gate = new();
    private readonly Dictionary<long, RoundFeatureState> _states = new();

    public FeatureStates(PlatformData platform)
    {
        platform.RolledBack += Clear;
        platform.ChangedElsewhere += Clear;
    }

    /// <summary>The round's state, inside a write: a copy the caller may change and <see cref="Save"/>.</summary>
    public RoundFeatureState Of(Sql sql, long roundId)
    {
        lock (_gate)
            if (_states.TryGetValue(roundId, out var kept)) return kept.Copy();
        var state = FeatureStore.StateOf(sql, roundId);
        Keep(roundId, state.Copy());
        return state;
    }

    /// <summary>Writes the round's state to its row and keeps a copy.</summary>
    public void Save(Sql sql, long roundId, RoundFeatureState state)
    {
        FeatureStore.Save(sql, roundId, state);
        Keep(roundId, state.Copy());
    }

    private void Keep(long roundId, RoundFeatureState state)
    {
        lock (_gate)
        {
            if (_states.Count >= MostKept && !_states.ContainsKey(roundId)) _states.Clear();
            _states[roundId] = state;
        }
    }

    private void Clear()
    {
        lock (_gate) _states.Clear();
    }
}
