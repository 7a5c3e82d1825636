/*
 * Defines the bus events for ball draws, card patterns and the game bar, as objects a raiser
 * builds and passes to Events.Raise. The bus picks listeners by exact run-time class, so the class
 * itself is the message, and a listener registered for GameEvent or for a sibling class is not
 * called. Many classes just forward a key map to the base, which stores the reference. Others add
 * typed fields, and those without a constructor are bare signals whose map stays null unless
 * assigned. The whole chain receives the same writable object, so a listener's change to it is
 * seen by the next.
 */
using System.Globalization;
using System.Numerics;

namespace Trovala.Shell.GameEvents;

// Balls, cards, patterns and the machine's game bar. The keys inside param are fixed by each raiser.

public class GPBallMoveEvent : GameEvent
{
    /// <summary>
    /// The argument has to be passed but may be null, so a listener must allow for a missing map.
    /// </summary>
    public GPBallMoveEvent(Dictionary<string, object>? param) : base(param) { }
}

public class GPBallArrivedEvent : GameEvent
{
    public GPBallArrivedEvent(Dictionary<string, object>? param) : base(param) { }
}

public class GPEBArrivedEvent : GameEvent
{
    public GPEBArrivedEvent(Dictionary<string, object>? param) : base(param) { }
}

public class GPLastBallArrivedEvent : GameEvent
{
    public GPLastBallArrivedEvent(Dictionary<string, object>? param) : base(param) { }
}

public class GPPenddingEBEvent : GameEvent
{
    public GPPenddingEBEvent(Dictionary<string, object>? param) : base(param) { }
}

/// <summary>
/// This class, GPMegaBallExpected and GPNoExtraBallExpected are unrelated to the bus, so code that
/// handles the three outcomes needs a registration for each.
/// </summary>
public class GPExtraBallExpected : GameEvent
{
    public GPExtraBallExpected(Dictionary<string, object>? param) : base(param) { }
}

public class GPMegaBallExpected : GameEvent
{
    public GPMegaBallExpected(Dictionary<string, object>? param) : base(param) { }
}

public class GPNoExtraBallExpected : GameEvent
{
    public GPNoExtraBallExpected(Dictionary<string, object>? param) : base(param) { }
}

public class GPCardWinEvent : GameEvent
{
    public GPCardWinEvent(Dictionary<string, object>? param) : base(param) { }
}

public class GPCardChangeStateEvent : GameEvent
{
    public GPCardChangeStateEvent(Dictionary<string, object>? param) : base(param) { }
}

/// <summary>
/// A pattern that is complete or one cell short on a card. <see cref="m_Paytable"/> is the machine's pattern
/// object; <see cref="m_CoordinateOnCard"/> is the column (X) and row (Y) of the missing cell.
/// </summary>
public class GPPaytableMarking : GameEvent
{
    /// <summary>
    /// Typed as object, so a listener has to cast it to its machine's pattern class before use.
    /// </summary>
    public object? m_Paytable;
    public int m_CardID;
    public bool m_OneMissing;
    /// <summary>
    /// Column and row are stored as floats and need converting to int before they can index a cell;
    /// (3, 1) is column 3, row 1.
    /// </summary>
    public Vector2 m_CoordinateOnCard;
    public int m_Number;

    public GPPaytableMarking(Dictionary<string, object>? param, object? paytable, int cardId, bool oneMissing,
        Vector2 coordinateOnCard, int number) : base(param)
    {
        m_Paytable = paytable;
        m_CardID = cardId;
        m_OneMissing = oneMissing;
        m_CoordinateOnCard = coordinateOnCard;
        m_Number = number;
    }
}

/// <summary>
/// Has no typed fields like those of GPPaytableMarking, so details of what to unmark can travel
/// only in the map.
/// </summary>
public class GPRemovePaytableMarking : GameEvent
{
    public GPRemovePaytableMarking(Dictionary<string, object>? param) : base(param) { }
}

public class GPPaytableWinMarking : GameEvent
{
    public GPPaytableWinMarking(Dictionary<string, object>? param) : base(param) { }
}

/// <summary>
/// Derives from GameEvent and not from GPPaytableWinMarking, so listeners of one are not called for
/// the other.
/// </summary>
public class PauseControlledGPPaytableWinMarking : GameEvent
{
    public PauseControlledGPPaytableWinMarking(Dictionary<string, object>? param) : base(param) { }
}

public class TutorialBallWillMoveEvent : GameEvent
{
    public TutorialBallWillMoveEvent(Dictionary<string, object>? param) : base(param) { }
}

public class TutorialBallArrivedEvent : GameEvent
{
    public TutorialBallArrivedEvent(Dictionary<string, object>? param) : base(param) { }
}

public class GBBetChangeEvent : GameEvent
{
    public GBBetChangeEvent(Dictionary<string, object>? param) : base(param) { }
}

public class GBStop : GameEvent
{
    public GBStop(Dictionary<string, object>? param) : base(param) { }
}

public class GBAutoPlay : GameEvent
{
    public GBAutoPlay(Dictionary<string, object>? param) : base(param) { }
}

public class UIChangeCardTitleColor : GameEvent
{
    public UIChangeCardTitleColor(Dictionary<string, object>? param) : base(param) { }
}

public class PlayBingoAnimationEvent : GameEvent
{
}

public class StopBingoAnimationEvent : GameEvent
{
}

public class SetBarLayerEvent : GameEvent
{
    public string LayerName;
    public int OrderID;

    /// <summary>
    /// Runs the parameterless base constructor, so param stays null and the layer travels in the
    /// two fields.
    /// </summary>
    public SetBarLayerEvent(string layerName, int orderId)
    {
        LayerName = layerName;
        OrderID = orderId;
    }
}

public class StopWinSoundEvent : GameEvent
{
}

public class MissOnePositionEvent : GameEvent
{
}

public class RestartMissoneEffectEvent : GameEvent
{
}

public class UIPeekMode : GameEvent
{
    public UIPeekMode(Dictionary<string, object>? param) : base(param) { }
}

/// <summary>The spin was refused for a low balance; the map's "type", "action" and "game_id" are copied out.</summary>
public class UILowBalanceSpinEvent : GameEvent
{
    public string? m_Type;
    public string? m_Action;
    /// <summary>
    /// Stays 0 when the map is null or lacks the key, so a listener cannot tell a missing id from a
    /// sent 0.
    /// </summary>
    public int m_GameId;

    public UILowBalanceSpinEvent(Dictionary<string, object>? param) : base(param)
    {
        if (param is null) return;
        // A missing key or a null value leaves the field null; other values are turned into text
        // whatever their type.
        if (param.TryGetValue("type", out var type)) m_Type = type?.ToString();
        if (param.TryGetValue("action", out var action)) m_Action = action?.ToString();
        // Going through invariant text lets a boxed number and a string be read alike: 12, 12L and
        // "12" each give 12. Text that is not a whole number within int range, such as "12.5",
        // makes int.Parse throw out of the constructor, so no event is built.
        if (param.TryGetValue("game_id", out var gameId))
            m_GameId = int.Parse(Convert.ToString(gameId, CultureInfo.InvariantCulture) ?? "", NumberStyles.Integer,
                CultureInfo.InvariantCulture);
    }
}
