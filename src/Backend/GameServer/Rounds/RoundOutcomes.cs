using System.Collections.Concurrent;
using Trovala.Rules;

namespace Trovala.Backend.GameServer.Rounds;

/// <summary>
/// The test-only outcome hook, in process and never on the wire: "the next round of player P on game G gets
/// outcome X". An outcome is a condition on the round's whole ball order (the draw, then the extra balls in
/// order) or a seed; the round still takes its seed from the seed source, the first one whose balls meet the
/// condition, so a forced round stays a function of its seed and replays and settles like any other.
/// </summary>
public sealed class RoundOutcomes
{
    /// <summary>Seeds tried for one condition before the round is refused the hook (the condition is too rare).</summary>
    public const int MaxTries = 200_000;

    private readonly ConcurrentDictionary<(int Player, int Game), Func<MachineRules, int[], bool>> _next = new();
    private readonly ConcurrentDictionary<(int Player, int Game), int> _seeds = new();

    /// <summary>The next round of the player on the game draws balls that meet <paramref name="outcome"/>.</summary>
    public void Next(int playerId, int gameId, Func<MachineRules, int[], bool> outcome) => _next[(playerId, gameId)] = outcome;

    /// <summary>The next round of the player on the game plays with <paramref name="seed"/>.</summary>
    public void NextSeed(int playerId, int gameId, int seed) => _seeds[(playerId, gameId)] = seed;

    /// <summary>Whether a forced round is still to come for the player on the game.</summary>
    public bool Pending(int playerId, int gameId) => _next.ContainsKey((playerId, gameId)) || _seeds.ContainsKey((playerId, gameId));

    /// <summary>The seed of a new round: the forced one, the first meeting the forced condition, or the source's next.</summary>
    public int SeedFor(int playerId, MachineRules rules, Func<int> seeds)
    {
        if (_seeds.TryRemove((playerId, rules.GameId), out var seed)) return seed;
        if (!_next.TryRemove((playerId, rules.GameId), out var outcome)) return seeds();
        for (var i = 0; i < MaxTries; i++)
        {
            var candidate = seeds();
            if (outcome(rules, rules.DrawBalls(new Random(candidate)))) return candidate;
        }
        throw new InvalidOperationException($"No seed in {MaxTries} gives the outcome asked for on game {rules.GameId}.");
    }
}
