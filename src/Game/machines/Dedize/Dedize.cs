using Trovala.Machine;
using Trovala.Shell.GameEvents;

namespace Trovala.Machines.Dedize;

/// <summary>
/// The Dedize machine: the core machine on the Dedize protocol, with two steps between the last ball of a draw
/// or batch and the core's decision on it. First the column award of the spin reply (once per reply), then, when
/// the round's balls total exactly <see cref="ballCount"/>, the extra-ball reward step; only then is
/// <see cref="GPLastBallArrivedEvent"/> raised, with the arrival's own values, so every core listener runs after
/// the family's steps.
/// </summary>
public class Dedize : BingoMachine
{
    /// <summary>The ball total at which the reward step runs.</summary>
    public const int ballCount = Rules.DedizeRules.BallCount;

    public int[]? awarded_column_positions;
    public int CurrentBallCount;

    // Counts spin replies: a step's callback that comes after the next spin reply (a routine the round's end did
    // not stop) belongs to a round that is over and must not end the new one's draw.
    private int _spins;
    private Events.EventDelegate<DedizeLastBallArrive>? _last;
    private Events.EventDelegate<GPBallArrivedEvent>? _arrived;

    protected override void OnCreated()
    {
        base.OnCreated();
        _last = OnDedizeLastBallArrive;
        _arrived = OnGPBallArrivedEvent;
        Events.instance.AddListener(this, _last);
        Events.instance.AddListener(this, _arrived);
    }

    protected override void OnTeardown()
    {
        base.OnTeardown();
        if (_last is not null) Events.instance.RemoveListener(this, _last);
        if (_arrived is not null) Events.instance.RemoveListener(this, _arrived);
    }

    public override void onServerSpin(ServerSpinEvent e)
    {
        base.onServerSpin(e);
        _spins++;
        CurrentBallCount = 0;
        awarded_column_positions = ColumnPositions(e.param);
    }

    public void OnGPBallArrivedEvent(GPBallArrivedEvent e) => CurrentBallCount++;

    public void OnDedizeLastBallArrive(DedizeLastBallArrive e)
    {
        var values = e.param ?? new Dictionary<string, object>();
        if (awarded_column_positions is { Length: > 0 } positions)
        {
            var awarded = Once(() =>
            {
                awarded_column_positions = null;
                AfterColumnAward(values);
            });
            // Nobody holds the round when no card of the scene can run the award.
            if (!AnyCardHolds(positions[0]))
            {
                awarded();
                return;
            }
            Events.instance.Raise(new AwardedColumnPositions { pos = positions, complete = awarded });
            return;
        }
        AfterColumnAward(values);
    }

    private void AfterColumnAward(Dictionary<string, object> values)
    {
        if (CurrentBallCount == ballCount)
        {
            Events.instance.Raise(new DedizeGPLastBallArrivedEvent { complete = Once(() => RaiseLastBall(values)) });
            return;
        }
        RaiseLastBall(values);
    }

    private static void RaiseLastBall(Dictionary<string, object> values) =>
        Events.instance.Raise(new GPLastBallArrivedEvent(values));

    // A step's callback runs at most once, and only in the round whose arrival started it.
    private Action Once(Action step)
    {
        var spin = _spins;
        var done = false;
        return () =>
        {
            if (done || spin != _spins) return;
            done = true;
            step();
        };
    }

    private bool AnyCardHolds(int position)
    {
        if (CardManagerReference is not { } cards) return false;
        var cells = cards.vertSize * cards.horzSize;
        if (cells <= 0 || position < 0) return false;
        foreach (var card in cards.CardList)
            if (card is AnimationBingoCard && card.m_CardID == position / cells) return true;
        return false;
    }

    /// <summary>The reply's awarded positions: none without the key; a value of another type is malformed.</summary>
    public static int[]? ColumnPositions(Dictionary<string, object>? param)
    {
        if (param is null || !param.TryGetValue("awarded_column_positions", out var value)) return null;
        return value switch
        {
            int[] a => a,
            List<int> l => [.. l],
            _ => throw new InvalidDataException("\"awarded_column_positions\" is not an integer array."),
        };
    }
}
