using Trovala.Engine.Core;
using Trovala.Shell.GameEvents;

namespace Trovala.Machine;

// Cells the server awards by position: the columns a spin reply names, marked once the spin's draw is in, and the
// rewards that extra-ball replies name, marked when the round's 60th ball has arrived. A position counts cells over
// all cards together in the order of the login's card numbers (card index x cells per card + cell).
public partial class CardManager
{
    /// <summary>The ball total at which the extra-ball rewards are marked.</summary>
    public const int RewardBallCount = 60;

    public const string ColumnPositionsKey = "awarded_column_positions";
    public const string RewardPositionsKey = "awarded_extra_balls";

    private readonly List<int> _columnPositions = new();
    private readonly List<int> _rewardPositions = new();

    /// <summary>Balls that have arrived since the last spin reply (missed balls shown at the round's end raise nothing).</summary>
    public int ArrivedBallCount { get; private set; }

    public IReadOnlyList<int> PendingColumnPositions => _columnPositions;

    public IReadOnlyList<int> PendingRewardPositions => _rewardPositions;

    private void OnBallArrivedSlot(GPBallArrivedEvent e) => ArrivedBallCount++;

    private void OnRewardsSlot(ServerEBEvent e)
    {
        if (e.param is not null && e.param.TryGetValue(RewardPositionsKey, out var v)) AddPositions(_rewardPositions, v, RewardPositionsKey);
    }

    private void OnRoundOverSlot(ServerRoundOverResponseEvent e)
    {
        _columnPositions.Clear();
        _rewardPositions.Clear();
    }

    private void TakeColumnPositions(ServerSpinEvent e)
    {
        ArrivedBallCount = 0;
        _columnPositions.Clear();
        _rewardPositions.Clear();
        if (e.param is not null && e.param.TryGetValue(ColumnPositionsKey, out var v)) AddPositions(_columnPositions, v, ColumnPositionsKey);
    }

    private static void AddPositions(List<int> into, object value, string key)
    {
        if (value is IReadOnlyList<int> positions)
        {
            for (var i = 0; i < positions.Count; i++) into.Add(positions[i]);
            return;
        }
        EngineLog.Error($"Unreadable \"{key}\": {value.GetType().Name}.");
    }

    /// <summary>
    /// The machine calls this when a draw or an extra-ball batch has ended, before it decides on the round: the
    /// spin's awarded columns are marked (once per spin reply), then, when the round's balls total exactly
    /// <see cref="RewardBallCount"/>, the rewarded positions gathered so far. Returns whether anything was marked.
    /// </summary>
    public bool MarkAwardedPositions()
    {
        var marked = false;
        if (_columnPositions.Count > 0)
        {
            MarkPositions(_columnPositions);
            _columnPositions.Clear();
            marked = true;
        }
        if (ArrivedBallCount == RewardBallCount && _rewardPositions.Count > 0)
        {
            MarkPositions(_rewardPositions);
            _rewardPositions.Clear();
            marked = true;
        }
        return marked;
    }

    // Each position's number is marked on every open card that shows it, as a ball would mark it.
    private void MarkPositions(List<int> positions)
    {
        var numbers = m_CardNumbers;
        if (numbers is null) return;
        foreach (var position in positions)
        {
            if (position < 0 || position >= numbers.Length)
            {
                EngineLog.Warning($"Awarded position {position} lies outside the cards.");
                continue;
            }
            foreach (var card in m_CardList)
            {
                card.markNumber(numbers[position], false);
                card.markPattern();
                card.markMissing();
            }
        }
        MarkPaytables();
    }
}
