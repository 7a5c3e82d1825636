/*
 * Builds event classes directly and reads their members back, with no bus or world involved. Two
 * tests cover the low-balance event that reads a dictionary, one covers events with typed
 * constructors, and the last one uses reflection to check the shape of the event namespace.
 */
using System.Numerics;
using Trovala.Shell;
using Trovala.Shell.GameEvents;

namespace Trovala.Tests.Shell;

public class EventCatalogueTests
{
    [Fact]
    public void Low_balance_event_copies_type_action_and_game_id()
    {
        var e = new UILowBalanceSpinEvent(new Dictionary<string, object>
        {
            ["type"] = "coins", ["action"] = "spin", ["game_id"] = 105,
        });
        Assert.Equal("coins", e.m_Type);
        Assert.Equal("spin", e.m_Action);
        Assert.Equal(105, e.m_GameId);

        // Absent keys are legal: the strings stay null and the id falls to 0, so a reader cannot
        // tell a missing id from a real 0.
        var empty = new UILowBalanceSpinEvent(new Dictionary<string, object>());
        Assert.Null(empty.m_Type);
        Assert.Null(empty.m_Action);
        Assert.Equal(0, empty.m_GameId);
    }

    [Fact]
    public void Low_balance_event_rejects_a_game_id_that_is_not_an_integer()
    {
        Assert.Throws<FormatException>(() =>
            new UILowBalanceSpinEvent(new Dictionary<string, object> { ["game_id"] = "abc" }));
    }

    [Fact]
    public void Typed_events_keep_what_their_constructors_are_given()
    {
        var marking = new GPPaytableMarking(null, "pattern", 2, true, new Vector2(3, 1), 42);
        Assert.Equal(("pattern", 2, true, new Vector2(3, 1), 42),
            (marking.m_Paytable, marking.m_CardID, marking.m_OneMissing, marking.m_CoordinateOnCard, marking.m_Number));
        var layer = new SetBarLayerEvent("Bar", 0);
        Assert.Equal(("Bar", 0), (layer.LayerName, layer.OrderID));
        Assert.Equal(PlayButtonType.MegaBall, new OnButtonSelected(PlayButtonType.MegaBall).playButtonType);
        Assert.Equal(UIClickBackButtonEvent.BackAction.ExitGame,
            new UIClickBackButtonEvent(UIClickBackButtonEvent.BackAction.ExitGame).Action);
        // Pins the numeric values, so inserting or reordering enum members breaks this test.
        Assert.Equal(2, (int)UIClickBackButtonEvent.BackAction.ExitGame);
        Assert.Equal(7, (int)PlayButtonType.FreeSpin);
    }

    [Fact]
    public void The_catalogue_holds_the_live_classes_each_directly_under_GameEvent()
    {
        // IsSubclassOf accepts any depth of inheritance, so the BaseType check is what catches an
        // event derived from another event. An empty list would pass that check, which the
        // Contains lines rule out.
        var classes = typeof(GameEvent).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(GameEvent)) && t.Namespace == "Trovala.Shell.GameEvents").ToList();
        Assert.All(classes, t => Assert.Equal(typeof(GameEvent), t.BaseType));
        Assert.Contains(typeof(ServerSpinEvent), classes);
        Assert.Contains(typeof(WelComeCoinPopupCloseEvent), classes);
        Assert.Contains(typeof(OnSelectMagicNumber), classes);
    }
}
