/*
 * Defines the bus events for button presses, display updates and round changes inside a machine. A
 * raiser builds one and hands it to Events.Raise, which calls the listeners of that exact class
 * before it returns, so fields have to be filled in before the raise. Button classes mostly carry
 * a key map, while those with a fixed, small payload use typed fields and may leave the map null.
 */
namespace Trovala.Shell.GameEvents;

// The in-machine controls and displays. The keys inside param are fixed by each raiser.

public class UISpinClicked : GameEvent
{
    public UISpinClicked(Dictionary<string, object>? param) : base(param) { }
}

/// <summary>
/// Not a subclass of UISpinClicked: a long press raised as this class does not reach the listeners
/// of the plain spin click.
/// </summary>
public class UILongSpinClicked : GameEvent
{
    public UILongSpinClicked(Dictionary<string, object>? param) : base(param) { }
}

public class UIAutoClicked : GameEvent
{
    public UIAutoClicked(Dictionary<string, object>? param) : base(param) { }
}

public class UIAutoExtraClicked : GameEvent
{
    public UIAutoExtraClicked(Dictionary<string, object>? param) : base(param) { }
}

public class UIStopClicked : GameEvent
{
    public UIStopClicked(Dictionary<string, object>? param) : base(param) { }
}

/// <summary>
/// Separate from UIStopClicked, so a listener that should react to both stops has to register for
/// both classes.
/// </summary>
public class UIStopAutoClicked : GameEvent
{
    public UIStopAutoClicked(Dictionary<string, object>? param) : base(param) { }
}

public class UIExtraBallSpinClicked : GameEvent
{
    public UIExtraBallSpinClicked(Dictionary<string, object>? param) : base(param) { }
}

public class UIMegaBallSpinClicked : GameEvent
{
    public UIMegaBallSpinClicked(Dictionary<string, object>? param) : base(param) { }
}

/// <summary>
/// Has no constructor of its own, so it is built without a map and the press itself is the whole
/// message.
/// </summary>
public class UIFreeSpinClicked : GameEvent
{
}

public class UICancelBtnClicked : GameEvent
{
    public UICancelBtnClicked(Dictionary<string, object>? param) : base(param) { }
}

public class UIEndBtnClickedEvent : GameEvent
{
    public UIEndBtnClickedEvent(Dictionary<string, object>? param) : base(param) { }
}

public class UIChangeNumberEvent : GameEvent
{
    public UIChangeNumberEvent(Dictionary<string, object>? param) : base(param) { }
}

public class OnButtonSelected : GameEvent
{
    /// <summary>
    /// Tells the listener which button was chosen; one class serves every PlayButtonType value, so
    /// listeners filter on this field.
    /// </summary>
    public PlayButtonType playButtonType;

    public OnButtonSelected(PlayButtonType playButtonType) => this.playButtonType = playButtonType;
}

public class UINextEBToDraw : GameEvent
{
    /// <summary>Set by the raiser after construction: the next extra ball to draw costs nothing.</summary>
    public bool isFree;

    /// <summary>
    /// Leaves isFree at false, so a raiser announcing a free ball must set it between construction
    /// and the raise.
    /// </summary>
    public UINextEBToDraw(Dictionary<string, object>? param) : base(param) { }
}

public class UIPeekClicked : GameEvent
{
    public bool m_LongPress;
    public bool m_ResetFirst;

    /// <summary>
    /// The two flags are adjacent bools, so swapping them still compiles; longPress comes first,
    /// then resetFirst.
    /// </summary>
    public UIPeekClicked(Dictionary<string, object>? param, bool longPress, bool resetFirst) : base(param)
    {
        m_LongPress = longPress;
        m_ResetFirst = resetFirst;
    }
}

public class UIUpdateLevel : GameEvent
{
    public UIUpdateLevel(Dictionary<string, object>? param) : base(param) { }
}

public class UIEnterGame : GameEvent
{
    public UIEnterGame(Dictionary<string, object>? param) : base(param) { }
}

public class UIInfoButtonClickedEvent : GameEvent
{
    public UIInfoButtonClickedEvent(Dictionary<string, object>? param) : base(param) { }
}

public class UIClickJoinTournament : GameEvent
{
    public UIClickJoinTournament(Dictionary<string, object>? param) : base(param) { }
}

public class UpdateTournamentOnUserLevelUp : GameEvent
{
    public UpdateTournamentOnUserLevelUp(Dictionary<string, object>? param) : base(param) { }
}

public class SocialMachineBetStepsUpdate : GameEvent
{
    public SocialMachineBetStepsUpdate(Dictionary<string, object>? param) : base(param) { }
}

/// <summary>
/// Carries its numbers in typed fields, with param left null; bet is a whole number while the win
/// is a double.
/// </summary>
public class UpdateTotalWin : GameEvent
{
    public int bet;
    public double TotalWin;

    public UpdateTotalWin(int bet, double totalWin)
    {
        this.bet = bet;
        TotalWin = totalWin;
    }
}

public class MultiplayerRoundStart : GameEvent
{
    public MultiplayerRoundStart(Dictionary<string, object>? param) : base(param) { }
}

public class MultiplayerSpinBall : GameEvent
{
    public MultiplayerSpinBall(Dictionary<string, object>? param) : base(param) { }
}

public class GameFreeSpinModel : GameEvent
{
    /// <summary>
    /// One class reports both directions, so a listener must read the flag and not take the event's
    /// arrival as free mode starting.
    /// </summary>
    public bool FreeMode;

    public GameFreeSpinModel(bool freeMode) => FreeMode = freeMode;
}
