namespace Trovala.Machines.VazadIzudi;

/// <summary>The stage the machine's top display shows.</summary>
public enum AnimatonType
{
    Default = 0,
    Bingo = 1,
    PerMeter = 2,
    Upattern = 3,
    ExtraBall = 4,
    Double = 5,
    FreePlay = 6,
    BonusBeforeWin = 7,
    Bonus = 8,
}

/// <summary>The cover the top display lays over the extra-ball track.</summary>
public enum ExtraCoverAnimation
{
    ZeroExtraBall = 0,
    ThreeExtraBall = 1,
    SixExtraBall = 2,
}
