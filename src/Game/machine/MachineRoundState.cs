namespace Trovala.Machine;

/// <summary>Where the machine's round stands; every state but <see cref="Idle"/> counts as a running round.</summary>
public enum MachineRoundState
{
    /// <summary>No round running.</summary>
    Idle,

    /// <summary>Spin sent, its reply awaited.</summary>
    Spinning,

    /// <summary>The draw's balls, or one bought extra ball, are moving.</summary>
    Drawing,

    /// <summary>The last ball arrived with an extra or mega ball pending.</summary>
    ExtraBallOffer,

    /// <summary>Extra-ball request sent, its reply awaited.</summary>
    BuyingExtraBall,

    /// <summary>The bought ball waits for the player's peek.</summary>
    Peeking,

    /// <summary>Round-over or collect request sent, its reply awaited.</summary>
    Finishing,
}
