namespace Trovala.Machines.VazadIzudi;

/// <summary>
/// The rising voice series of one-missing patterns: a new sum plays the step of that number, capped at the top
/// step; the capped step is kept, so while the sum stays above the cap the top step plays again at every ball.
/// </summary>
public static class MissOneSeries
{
    /// <summary>The step to play (counting from 1), or null, and the step kept for the next ball.</summary>
    public static (int? Play, int Kept) Next(int sum, int kept, int cap)
    {
        if (sum == 0 || sum == kept || cap <= 0) return (null, kept);
        var step = Math.Min(sum, cap);
        return (step, step);
    }
}
