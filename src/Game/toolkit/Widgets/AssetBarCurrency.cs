using Trovala.Engine.Tweening;
using Trovala.Framework.Events;
using Trovala.Platform;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Toolkit.Utilities;

namespace Trovala.Toolkit.Widgets;

/// <summary>
/// A balance bar of one currency: shows the player's balance and counts up to a higher one when the player
/// record arrives (a drop, or no change, shows at once). Its subscription ends with the bar.
/// </summary>
public abstract class AssetBarCurrency : AssetBarBase
{
    public const float DefaultSeconds = 2f;

    private BalanceCount? m_Count;
    private FrameworkSubscription? m_PlayerData;

    private BalanceCount Count => m_Count ??= new BalanceCount(this, () => m_ValueText);

    /// <summary>The amount shown or being counted.</summary>
    public double CurrentAmount => Count.Amount;

    /// <summary>The running count-up, if any.</summary>
    public Tween? m_LabelTween => Count.Tween;

    /// <summary>The player's balance of this bar's currency, or none without a player.</summary>
    protected abstract long? PlayerBalance(User player);

    protected override void Initialize()
    {
        m_PlayerData ??= new FrameworkSubscription(this, OnGetSelfPlayerDataEventArgs.EventId, OnGetSelfPlayerData);
        m_PlayerData.Subscribe();
        if (Balance() is { } balance) SetBalanceLabel(balance);
    }

    protected override void OnTeardown() => m_PlayerData?.Unsubscribe();

    public void SetBalanceLabel(double amount) => Count.Show(amount);

    /// <summary>Counts from the amount shown (completing a running count first) to the target, linearly.</summary>
    public void AnimateBalanceLabel(double target, float seconds = DefaultSeconds) => Count.CountTo(target, seconds);

    public void AnimateBalanceLabelSilence(double target, bool sound, float seconds = DefaultSeconds) =>
        AnimateBalanceLabel(target, seconds);

    public void OnGetSelfPlayerData(object sender, GameEventArgs e)
    {
        if (Balance() is not { } balance) return;
        if (balance > CurrentAmount) AnimateBalanceLabel(balance, DefaultSeconds);
        else SetBalanceLabel(balance);
    }

    private long? Balance() => GameEntry.User?.MySelf is { } player ? PlayerBalance(player) : null;
}

/// <summary>The coin balance bar.</summary>
public sealed class AssetBarCoins : AssetBarCurrency
{
    protected override long? PlayerBalance(User player) => player.Coins;
}

/// <summary>The chip (dinero) balance bar.</summary>
public sealed class AssetBarDinero : AssetBarCurrency
{
    protected override long? PlayerBalance(User player) => player.Dinero;
}
