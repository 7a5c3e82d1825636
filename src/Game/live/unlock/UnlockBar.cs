namespace Trovala.Live.Unlock;

/// <summary>
/// How far the level-up form's unlock bar is filled: each function record takes <see cref="PointWidth"/> units;
/// the bar runs full through the records the player has passed and part-way into the next one by experience.
/// </summary>
public static class UnlockBar
{
    public const float PointWidth = 400f;
    public const float Height = 68f;

    /// <param name="unlockLevels">The records' unlock levels, ascending.</param>
    /// <param name="xpOf">The experience of a level's progression, or none when the level has no progression.</param>
    public static float Width(IReadOnlyList<int> unlockLevels, Func<int, long?> xpOf, int playerLevel, long playerXp)
    {
        var n = unlockLevels.Count;
        var i = -1;
        for (var k = 0; k < n; k++)
        {
            if (unlockLevels[k] < playerLevel) continue;
            i = k;
            break;
        }
        if (i < 0) return PointWidth * n;
        var to = xpOf(unlockLevels[i]);
        if (i == 0) return PointWidth * Share(playerXp, 0, to);
        var from = xpOf(unlockLevels[i - 1]);
        return PointWidth * i + PointWidth * (from is null ? 1f : Share(playerXp, from.Value, to));
    }

    // Single precision, as the bar is laid out. A span of 0 (or a record without a progression) counts as
    // passed rather than dividing by zero; experience outside the span stays within the point.
    private static float Share(long xp, long from, long? to)
    {
        if (to is null) return 1f;
        var span = (float)to.Value - from;
        if (span <= 0f) return 1f;
        return Math.Clamp(((float)xp - from) / span, 0f, 1f);
    }
}
