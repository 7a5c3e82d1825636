using Trovala.Engine.Audio;

namespace Trovala.Machine;

/// <summary>
/// What the user bar and the ball manager may do to the running machine. Money is 64-bit here: a bet times
/// cards, plus extra balls, outgrows 32 bits on the larger machines.
/// </summary>
public interface IMachine
{
    bool AutoMode { get; set; }

    /// <summary>The bet per card.</summary>
    int CurrentBet { get; set; }

    bool IsMBRound { get; }

    /// <summary>An extra ball or a mega ball is pending.</summary>
    bool IsEBRound { get; }

    float DelayAfterServerCall { get; }

    int OpenCardAmount { get; }

    void OnUIChangeNumber();

    /// <summary>Asks for a spin; true only when the request went out.</summary>
    bool CallSpin();

    bool CallExtraBall();

    bool CallMegaBall();

    void CallEBWithSavings();

    void OnUIEBCollect();

    AudioClip? GetSoundByKey(string key);

    double GetTotalPrize();

    double GetTotalPossible();

    long getCurrentEBPrice();

    /// <summary>The player's coins are less than <paramref name="spent"/>.</summary>
    bool LowBalance(long spent);

    /// <summary>The player's dinero is less than <paramref name="spent"/>.</summary>
    bool LowChips(long spent);

    bool GetIsRoundStart();

    void FlagDestroy();
}
