namespace Trovala.Rules;

/// <summary>A named set of bingo rules in the catalogue, which any number of machines may play.</summary>
public sealed class MachineRuleSet
{
    public required string Name { get; init; }
    public required int CardWidth { get; init; }
    public required int CardHeight { get; init; }
    public required int Cards { get; init; }
    public required int NumberMin { get; init; }
    public required int NumberMax { get; init; }
    public required int ColumnSpan { get; init; }
    public required int BallsPerDraw { get; init; }
    public required int MaxExtraBalls { get; init; }
    public required ePaytableWinConditions WinCondition { get; init; }

    /// <summary>Extra balls of a round the server gives free (drawn from the round's seed); 0 on most machines.</summary>
    public int FreeExtraBalls { get; init; }

    /// <summary>The progressive jackpot; none when the set has no jackpot.</summary>
    public JackpotRules? Jackpot { get; init; }

    public ExtraBallRules ExtraBalls { get; init; } = ExtraBallRules.Default;

    /// <summary>The paytables as the catalogue lists them.</summary>
    public required IReadOnlyList<PaytableEntry> Paytables { get; init; }

    /// <summary>The same set with another jackpot (a machine that fills in what the catalogue leaves to it).</summary>
    public MachineRuleSet WithJackpot(JackpotRules? jackpot) => new()
    {
        Name = Name, CardWidth = CardWidth, CardHeight = CardHeight, Cards = Cards, NumberMin = NumberMin,
        NumberMax = NumberMax, ColumnSpan = ColumnSpan, BallsPerDraw = BallsPerDraw, MaxExtraBalls = MaxExtraBalls,
        FreeExtraBalls = FreeExtraBalls,
        WinCondition = WinCondition, Jackpot = jackpot, ExtraBalls = ExtraBalls, Paytables = Paytables,
    };

    /// <summary>The same set with another number of free extra balls (a machine that gives its own).</summary>
    public MachineRuleSet WithFreeExtraBalls(int free) => new()
    {
        Name = Name, CardWidth = CardWidth, CardHeight = CardHeight, Cards = Cards, NumberMin = NumberMin,
        NumberMax = NumberMax, ColumnSpan = ColumnSpan, BallsPerDraw = BallsPerDraw, MaxExtraBalls = MaxExtraBalls,
        FreeExtraBalls = free,
        WinCondition = WinCondition, Jackpot = Jackpot, ExtraBalls = ExtraBalls, Paytables = Paytables,
    };

    /// <summary>New, activated paytables in catalogue order.</summary>
    public List<Paytable> CreatePaytables()
    {
        var list = new List<Paytable>(Paytables.Count);
        foreach (var entry in Paytables) list.Add(entry.Create());
        return list;
    }
}

/// <summary>
/// One paytable of a rule set: its group name, code, prize multiplier and extra-ball flag, and what the client
/// does around it (all optional): the pause of the balls when a card wins it, anticipation and its near-win
/// sound when it is the best extra-ball pattern a card misses by one, the peek of the bought extra ball while it
/// is the best near pattern, the missing cell's arrow, and the win effects.
/// </summary>
public sealed record PaytableEntry(string Name, string Code, int Prize, bool ExtraBall)
{
    /// <summary>Seconds the balls pause when a card wins the pattern; 0 for none.</summary>
    public float InterruptSeconds { get; init; }

    public bool Anticipation { get; init; }

    /// <summary>The machine sound key looped while anticipation is on; empty leaves it to the client.</summary>
    public string AlmostSound { get; init; } = "";

    public bool Peek { get; init; }
    public bool PeekOnLastBall { get; init; }
    public bool ShowMissingArrows { get; init; } = true;

    /// <summary>Asset name of the screen-wide win effect; none leaves it to the client.</summary>
    public string? EffectScreen { get; init; }

    /// <summary>The win effect on the card; none leaves it to the client.</summary>
    public NumberEffect? Effect { get; init; }

    /// <summary>A second win effect on the card.</summary>
    public NumberEffect? ExtraEffectOnCard { get; init; }

    public Paytable Create()
    {
        var p = new Paytable
        {
            m_PaytableGroupName = Name, code = Code, prize = Prize, EBPattern = ExtraBall,
            interuptDuration = InterruptSeconds, m_IsAnticipation = Anticipation, m_AlmostSoundKey = AlmostSound,
            m_PEEKPattern = Peek, m_PEEKOnLastBallPattern = PeekOnLastBall, m_ShowMissingArrows = ShowMissingArrows,
            effectScreen = EffectScreen, effect = Effect?.Clone(), extraEffectOnCard = ExtraEffectOnCard?.Clone(),
        };
        p.OnActivated();
        return p;
    }
}
