namespace Trovala.Machines.RovazoZuvuz.Slots;

/// <summary>A reel that spins and stops; the result operations are for reels that draw their own results.</summary>
public interface IReel
{
    void Spin();

    void Stop();

    void SetResult(int icon);

    void ShowResult();
}

/// <summary>The moving part of a reel: the flicker over the result while it spins.</summary>
public interface IReelSpinner
{
    void SpinReel();

    bool Spinning();

    void StopSpinning();
}
