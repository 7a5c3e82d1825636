using Trovala.Engine.Audio;

namespace Trovala.Machine;

/// <summary>
/// What the user bar and the ball manager may do to the running machine. Money is 64-bit here: a bet times
/// cards, plus extra balls, outgrows 32 bits on the larger machines. A part that only needs the sounds and the
/// auto mode (the balls' stand-ins) implements those two; the rest answer as a machine that plays nothing.
/// </summary>
public interface IMachine
{
    bool AutoMode { get; set; }

    /// <summary>The bet per card.</summary>
    int CurrentBet { get => 0; set { } }

    bool IsMBRound => false;

    /// <summary>An extra ball or a mega ball is pending.</summary>
    bool IsEBRound => false;

    float DelayAfterServerCall => 0f;

    int OpenCardAmount => 0;

    void OnUIChangeNumber() { }

    /// <summary>Asks for a spin; true only when the request went out.</summary>
    bool CallSpin() => false;

    bool CallExtraBall() => false;

    bool CallMegaBall() => false;

    void CallEBWithSavings() { }

    void OnUIEBCollect() { }

    /// <summary>Ends the extra-ball phase without buying the ball on offer (after the server refused one).</summary>
    void EndExtraBallPhase() { }

    AudioClip? GetSoundByKey(string key);

    double GetTotalPrize() => 0;

    double GetTotalPossible() => 0;

    long getCurrentEBPrice() => 0;

    /// <summary>The player's coins are less than <paramref name="spent"/>.</summary>
    bool LowBalance(long spent) => true;

    /// <summary>The player's dinero is less than <paramref name="spent"/>.</summary>
    bool LowChips(long spent) => true;

    bool GetIsRoundStart() => false;

    void FlagDestroy() { }
}
