namespace Trovala.Machines.VazadIzudi;

/// <summary>
/// The two requests the VazadIzudi machine sends beyond the core round. The app's protocol object answers them
/// through its inner game-server protocol; a test double implements this directly.
/// </summary>
public interface IVazadIzudiCalls
{
    void CallFreeSpin(int currentBet);

    void CallSelectMagicBallNumber(int number);
}
