namespace Trovala.Shell;

/// <summary>The kind of play button a select button stands for.</summary>
public enum PlayButtonType
{
    Play = 0,
    AutoSpin = 1,
    AutoSpinWithExtraBall = 2,
    ExtraBall = 3,
    MegaBall = 4,
    Cancel = 5,
    FreeBall = 6,
    FreeSpin = 7,
}
