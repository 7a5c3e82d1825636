namespace Trovala.Toolkit.Utilities;

/// <summary>Amounts of reward, mission, bank and tournament texts, with the current culture's group separator.</summary>
public static class AmountUtility
{
    public static string ThousandsSeparator(long amount) => amount.ToString("N0");
}
