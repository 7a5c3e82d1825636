namespace Trovala.Rules;

/// <summary>A pattern's win statistics as a record; kept for the data it may carry.</summary>
public sealed class PatternVO
{
    public float winPer;
    public int prize;
    public float value;
    public int winCount;
    public string patternName = "";
    public int jackpotLimitAmount;
    public int limitCount;
}
