namespace Trovala.Backend.GameServer.Features;

/// <summary>What a family's feature keeps for one round (stored as JSON beside the round's row).</summary>
public sealed class RoundFeatureState
{
    /// <summary>The round was a free spin: it took no coins and wins no free spins.</summary>
    public bool Free { get; set; }

    /// <summary>Free spins the round won (once per round).</summary>
    public int FreeSpinsWon { get; set; }

    public int? MagicPosition { get; set; }
    public int? MagicChosen { get; set; }

    /// <summary>The reply to the magic-ball choice (the round's record of it).</summary>
    public MagicReply? MagicAnswer { get; set; }

    public bool BonusGame { get; set; }
    public int BonusSpins { get; set; }
    public int BonusPlayed { get; set; }

    public bool WheelWon { get; set; }
    public int WheelBonus { get; set; }

    /// <summary>The wheel's bomb cells (positions over all cards), when it gave the bombs.</summary>
    public int[]? Bombs { get; set; }

    /// <summary>A copy that shares nothing a caller could change (the magic-ball reply is a record, never changed).</summary>
    public RoundFeatureState Copy()
    {
        var copy = (RoundFeatureState)MemberwiseClone();
        copy.Bombs = (int[]?)Bombs?.Clone();
        return copy;
    }
}

/// <summary>The stored reply to a magic-ball choice.</summary>
public sealed record MagicReply(int[] Balls, int Chosen, long Win, bool Pending, bool Mega, long Price, double[] CardWins);

/// <summary>A plate game's progress.</summary>
public sealed class PlateState
{
    public int PlatesOpened { get; set; }
    public int Rounds { get; set; }
    public int Scissors { get; set; }
    public int Knives { get; set; }

    /// <summary>The row on the table: a new one follows each normal pick (and a knife pick with no rounds left).</summary>
    public int Row { get; set; }
    public bool InPeek { get; set; }
    public bool KnifeLock { get; set; }
    public int[] Collected { get; set; } = new int[Trovala.Rules.Features.PlateGameRules.Types];
    public long Prize { get; set; }
}

/// <summary>A row of the plate games.</summary>
public sealed record PlateGameRow(long Id, int PlayerId, int GameId, long RoundId, int Bet, int Seed, PlateState State, bool Over, string Reply);
