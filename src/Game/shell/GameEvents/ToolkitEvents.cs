/*
 * Defines the messages that popups, login, language, coin and purchase code can raise, each a
 * subclass of GameEvent told apart by its type. Most pass an optional dictionary to the base
 * constructor, so a listener has to allow for a null param. UIClickBackButtonEvent and UseDollar
 * instead carry one typed value and hand nothing to the base.
 */
namespace Trovala.Shell.GameEvents;

// Popups, sprite sets and balance labels. The keys inside param are fixed by each raiser.

public class UIPopupOpenEvent : GameEvent
{
    public UIPopupOpenEvent(Dictionary<string, object>? param) : base(param) { }
}

public class UIPopupCloseEvent : GameEvent
{
    public UIPopupCloseEvent(Dictionary<string, object>? param) : base(param) { }
}

public class UIClickBackButtonEvent : GameEvent
{
    public enum BackAction
    {
        ClosePopup = 0,
        BackToLobby = 1,
        ExitGame = 2,
    }

    /// <summary>
    /// Set by the constructor but still writable, so a change made by one holder of this instance
    /// is seen by whoever reads it afterwards.
    /// </summary>
    public BackAction Action { get; set; }

    public UIClickBackButtonEvent(BackAction action) => Action = action;
}

public class SocialLoginEvent : GameEvent
{
    public SocialLoginEvent(Dictionary<string, object>? param) : base(param) { }
}

public class UILanguageUpdate : GameEvent
{
    public UILanguageUpdate(Dictionary<string, object>? param) : base(param) { }
}

public class CoinsOnPopupCloseAnimationStarted : GameEvent
{
    public CoinsOnPopupCloseAnimationStarted(Dictionary<string, object>? param) : base(param) { }
}

public class CommonUpdateChips : GameEvent
{
    public CommonUpdateChips(Dictionary<string, object>? param) : base(param) { }
}

public class Daily25CoinPopupCloseEvent : GameEvent
{
    public Daily25CoinPopupCloseEvent(Dictionary<string, object>? param) : base(param) { }
}

public class UIPurchaseCoinsCollect : GameEvent
{
    public UIPurchaseCoinsCollect(Dictionary<string, object>? param) : base(param) { }
}

public class UseDollar : GameEvent
{
    /// <summary>
    /// Holds the constructor argument exactly as given, with no rounding or range check.
    /// </summary>
    public double cost;

    public UseDollar(double cost) => this.cost = cost;
}

public class WelComeCoinPopupCloseEvent : GameEvent
{
    public WelComeCoinPopupCloseEvent(Dictionary<string, object>? param) : base(param) { }
}
