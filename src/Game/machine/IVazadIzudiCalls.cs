namespace Trovala.Machine;

/// <summary>The two requests the VazadIzudi machine sends beyond the core round, through its protocol object.</summary>
public interface IVazadIzudiCalls
{
    void CallFreeSpin(int currentBet);

    void CallSelectMagicBallNumber(int number);
}
