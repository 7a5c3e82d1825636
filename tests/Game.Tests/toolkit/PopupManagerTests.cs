/*
 * Drives PopupManager and TextPopup in a headless world and checks which popup is shown, waiting
 * or gone. Popups enter m_PopupQueue through AddPopup, index 0 is the front one, and closing it
 * brings up the next. The constructor listens for UIPopupOpenEvent on the shared event bus, so
 * tests read the opening order from _opened. Scale-in needs frames to run, while a direct close
 * takes effect within the call. The manager and bus are process-wide, so ToolkitWorld must be
 * built first and resets them again on disposal.
 */
using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Shell.GameEvents;
using Trovala.Toolkit;
using Trovala.Toolkit.Effects;
using Trovala.Toolkit.Popups;

namespace Trovala.Tests.Toolkit;

[Collection(ProcessSingletons.Name)]
public sealed class PopupManagerTests : IDisposable
{
    private readonly ToolkitWorld _t = new();
    private readonly PopupManager _popups;
    /// <summary>
    /// Popup names in the order their open events arrived; a waiting popup must not show up here.
    /// </summary>
    private readonly List<string> _opened = new();

    public PopupManagerTests()
    {
        _popups = PopupManager.Create(_t.World);
        // Must follow the creation of _t, whose constructor resets the bus and would drop an
        // earlier listener. No removal is needed, because disposing _t resets the bus again.
        Events.instance.AddListener<UIPopupOpenEvent>(this, e => _opened.Add((string)e.param!["name"]));
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// AddPopup takes allowClose before the name, whereas this helper puts the name first. It
    /// returns null for an unknown prefab, so the helper only suits the registered text popup.
    /// </summary>
    private TextPopup Text(string name, bool allowClose = true, bool force = false) =>
        (TextPopup)_popups.AddPopup(ToolkitPrefabs.TextPopupName, allowClose, name, force)!;

    /// <summary>
    /// The point (20, 20) has to lie outside the popup and on the background. The click goes
    /// through the host's input, so callers run a frame before reading the result.
    /// </summary>
    private void ClickBackground() => _t.Host.Click(20, 20);

    [Fact]
    public void Popups_queue_first_in_first_out_and_the_next_scales_in_when_the_first_closes()
    {
        var first = Text("first");
        var second = Text("second");
        Assert.True(first.Owner.ActiveSelf);
        Assert.False(second.Owner.ActiveSelf);
        Assert.Equal(0.6f, first.Transform.LocalScale.X, 3);
        // At 60 frames a second this is 36 frames, enough to grow from 0.6 to 1. The popup is
        // checked before and after, because the start scale is set as soon as it is shown.
        _t.Seconds(0.6);
        Assert.Equal(1f, first.Transform.LocalScale.X, 3);
        Assert.Equal(["first"], _opened);
        Assert.True(_popups.HasPopup());

        first.ClosePopup();
        Assert.False(first.IsAlive);
        Assert.True(second.Owner.ActiveSelf);
        // The second popup starts at 0.6 here, so the time it spent waiting did not count towards
        // its scale-in.
        Assert.Equal(0.6f, second.Transform.LocalScale.X, 3);
        _t.Seconds(0.6);
        Assert.Equal(["first", "second"], _opened);

        second.ClosePopup();
        Assert.Empty(_popups.m_PopupQueue);
        Assert.False(_popups.HasPopup());
    }

    [Fact]
    public void A_forced_popup_goes_over_the_shown_one_which_comes_back_without_a_second_scale_in()
    {
        var shown = Text("shown");
        _t.Seconds(0.6);
        var forced = Text("forced", force: true);
        // Forcing inserts at index 0 and moves the shown popup to index 1 without switching it
        // off.
        Assert.Same(forced, _popups.m_PopupQueue[0]);
        Assert.True(shown.Owner.ActiveSelf);
        Assert.True(forced.Transform.SiblingIndex > shown.Transform.SiblingIndex);
        // The forced popup has to come after the raycast block among the siblings as well, or the
        // block would lie over it.
        Assert.True(forced.Transform.SiblingIndex > _popups.m_RaycastBlock!.Transform.SiblingIndex);

        _t.Seconds(0.6);
        forced.ClosePopup();
        Assert.Same(shown, _popups.m_PopupQueue[0]);
        Assert.Equal(1f, shown.Transform.LocalScale.X, 3);
        // Leaves time for a second scale-in to finish and raise an event. The list staying at two
        // names shows that the returning popup did not open again.
        _t.Seconds(0.6);
        Assert.Equal(["shown", "forced"], _opened);
    }

    [Fact]
    public void A_close_event_from_a_popup_behind_the_front_closes_that_popup_not_the_front()
    {
        // The forced popup goes in front, so the queue is [front, behind] when the one at index 1
        // closes.
        var behind = Text("behind");
        var front = Text("front", force: true);
        behind.ClosePopup();
        Assert.False(behind.IsAlive);
        Assert.True(front.IsAlive);
        Assert.Equal([front], _popups.m_PopupQueue);
        Assert.True(_popups.HasPopup());
    }

    [Fact]
    public void The_background_click_closes_the_front_popup_unless_it_may_not_be_closed_that_way()
    {
        var locked = Text("locked", allowClose: false);
        var open = Text("open");
        _t.Frames();
        ClickBackground();
        _t.Frames();
        Assert.True(locked.IsAlive);
        Assert.True(_popups.HasPopup());

        // allowClose false only stops the background click; the popup's own close button still
        // works and lets the next one come up.
        locked.m_CloseButton!.OnClick.Invoke();
        _t.Frames();
        Assert.Same(open, _popups.m_PopupQueue[0]);
        ClickBackground();
        _t.Frames();
        Assert.False(open.IsAlive);
        Assert.False(_popups.HasPopup());
    }

    [Fact]
    public void The_back_button_closes_the_front_popup_when_it_allows_it()
    {
        var stubborn = Text("stubborn");
        // The flag is read when the event arrives, so changing it on a living popup decides the
        // next back press.
        stubborn.m_CanCloseByBackButton = false;
        Events.instance.Raise(new UIClickBackButtonEvent(UIClickBackButtonEvent.BackAction.ClosePopup));
        Assert.True(stubborn.IsAlive);
        stubborn.m_CanCloseByBackButton = true;
        // Closing is allowed by now, so the popup survives only because this action is not
        // ClosePopup.
        Events.instance.Raise(new UIClickBackButtonEvent(UIClickBackButtonEvent.BackAction.BackToLobby));
        Assert.True(stubborn.IsAlive);
        Events.instance.Raise(new UIClickBackButtonEvent(UIClickBackButtonEvent.BackAction.ClosePopup));
        Assert.False(stubborn.IsAlive);
    }

    [Fact]
    public void A_popup_without_the_default_animation_stays_queued_while_close_all_hides_the_background()
    {
        var quiet = Text("quiet");
        quiet.defaultAnim = false;
        var loud = Text("loud");
        _popups.closeAll();
        // The animated one asked to close and went; the quiet one waits for its own close call.
        Assert.Equal([quiet], _popups.m_PopupQueue);
        // HasPopup() answers false although quiet is still queued, so it must not be read as a
        // test for an empty queue.
        Assert.False(_popups.HasPopup());
        quiet._close();
        Assert.Empty(_popups.m_PopupQueue);
    }

    [Fact]
    public void Setting_up_the_box_twice_attaches_both_actions_to_the_button()
    {
        var popup = Text("box");
        var calls = new List<string>();
        popup.SetupBox("", "Aposta bloqueada", true, () => calls.Add("a"), "OK", null);
        // The second call replaces the title and label but adds its action to the button's
        // listeners. One click therefore gives a, then b, in the order of the calls.
        popup.SetupBox("Título", "Aposta bloqueada", true, () => calls.Add("b"), "OK", null);
        Assert.Equal("Título", popup.m_TitleLabel!.Text);
        Assert.Equal("OK", popup.m_ButtonLabel!.Text);
        // A frame runs before the button's world rectangle is read, since the click below is aimed
        // at its centre.
        _t.Frames();
        var button = popup.m_Button!.RectTransform.WorldRect;
        _t.Host.Click(button.Center.X, button.Center.Y);
        _t.Frames();
        Assert.Equal(["a", "b"], calls);

        popup.SetupBox("", "", false, null, "", null);
        Assert.False(popup.m_Button.Owner.ActiveSelf);
    }

    [Fact]
    public void The_fluent_box_and_the_close_action_run_before_the_popup_goes()
    {
        var popup = Text("fluent");
        var calls = new List<string>();
        // This SetupBox overload takes no action; the button and close actions come from the two
        // chained calls before it.
        popup.OnClickButton(() => calls.Add("button")).OnClose(() => calls.Add("close"))
            .SetupBox("", "x", true, "OK", null);
        popup.m_Button!.OnClick.Invoke();
        popup.OnConfirm();
        // The exact list also shows that neither action ran twice across the click and the
        // confirmation.
        Assert.Equal(["button", "close"], calls);
        Assert.False(popup.IsAlive);
    }

    [Fact]
    public void Removing_a_queued_popup_drops_it_quietly_and_removing_the_front_closes_it()
    {
        var a = Text("a");
        var b = Text("b");
        var c = Text("c");
        // b waits in the middle, so it leaves without any change to the shown popup; removing a,
        // the front one, activates c.
        _popups.RemovePopup(b);
        Assert.Equal([a, c], _popups.m_PopupQueue);
        Assert.True(_popups.HasPopup("c"));
        Assert.False(_popups.HasPopup("b"));
        _popups.RemovePopup(a);
        Assert.Equal([c], _popups.m_PopupQueue);
        Assert.True(c.Owner.ActiveSelf);
    }

    [Fact]
    public void A_popup_loaded_asynchronously_shows_the_wait_effect_meanwhile()
    {
        var effects = EffectManager.Create(_t.World);
        BasicPopup? loaded = null;
        _popups.AsyncAddPopup(ToolkitPrefabs.TextPopupName, true, p => loaded = p);
        // No frame has run yet, so the wait effect starts within the call itself and ends once the
        // load has finished.
        Assert.True(effects.IsEffectActive(EffectNameConstants.m_EffectWait));
        _t.Frames(2);
        Assert.IsType<TextPopup>(loaded);
        Assert.False(effects.IsEffectActive(EffectNameConstants.m_EffectWait));

        using var log = EngineLog.Capture();
        var missing = false;
        _popups.AsyncAddPopup("popup_none", true, _ => missing = true);
        _t.Frames(2);
        // A failed load does not call the callback, not even with null, yet it still ends its wait
        // effect. The synchronous call reports the same failure by returning null.
        Assert.False(missing);
        Assert.Equal(0, effects.WaitEffectCount);
        Assert.Null(_popups.AddPopup("popup_none", true, null, false));
    }
}
