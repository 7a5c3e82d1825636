namespace Trovala.Machine.Panels;

/// <summary>The shared pieces the family kit places on every machine screen, in the order it places them.</summary>
public enum MachinePiece
{
    /// <summary>The round's win, counted up (<see cref="UIGameWinLabel"/>).</summary>
    WinLabel,

    /// <summary>One mini pattern panel per paytable group, with the near-win markers.</summary>
    PatternPanels,

    /// <summary>The count of the round's balls (<see cref="BallCounter"/>).</summary>
    BallCounter,

    /// <summary>The bar that slides in on a bet change, with the jackpot's point and its unlock level.</summary>
    BetStepBar,

    /// <summary>The balances in the top strip (<see cref="TitleUserBar"/>).</summary>
    TitleBalances,

    /// <summary>The jackpot's value, grey while the bet cannot win it.</summary>
    Jackpot,

    /// <summary>The overlay that blinks over the jackpot while the bet is too low.</summary>
    JackpotMask,

    /// <summary>The celebration of a won jackpot at round over.</summary>
    JackpotWon,

    /// <summary>The chase of lights along the top of the bottom bar.</summary>
    Lights,

    /// <summary>The self-ending screen effects: the win burst of the rarest patterns and the free ball's star.</summary>
    ScreenEffects,

    /// <summary>The drawn-ball display's look while the ball on offer is a mega ball (<see cref="Bar.MegaBallPlaceHolder"/>).</summary>
    MegaBall,

    /// <summary>The machine's music: on when the machine opens, off at a spin, back after the round and its win (<see cref="Audio.Music.GameBgmManager"/>).</summary>
    Music,
}
