namespace Trovala.Machine;

/// <summary>What the cards read of a drawn ball carried as "bingoBall" in the ball events.</summary>
public interface IBingoBall
{
    int m_BallNumber { get; }

    /// <summary>A free ball: its cell gets the free-ball effect.</summary>
    bool isFree { get; }

    /// <summary>A bought extra ball: it is marked even after the player stopped the draw.</summary>
    bool isExtra { get; }
}

/// <summary>A ball as plain data, for raisers that have no ball object (tests, demos, replays).</summary>
public sealed record BallInfo(int m_BallNumber, bool isFree = false, bool isExtra = false) : IBingoBall;
