/*
 * Checks the life of UI forms: opening by id, lookup by group, draw order, fades, pausing and
 * closing, and what happens to a form's routines, subscriptions and items. The constructor
 * registers probe templates for four forms in a FormsHub, and tests needing another asset register
 * it themselves. Open requests a form and runs one frame to finish loading, so a form it returns
 * has already taken one fade step. Time moves only through RunFrames, at a sixtieth of a second
 * per frame, which makes the alpha values exact enough to assert. Probe forms record their hooks
 * in Calls.
 */
using Trovala.Engine.Core;
using Trovala.Engine.UI;
using Trovala.Framework.UI;
using Trovala.Shell.Forms;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Shell.Items;

namespace Trovala.Tests.Shell;

[Collection(ProcessSingletons.Name)]
public sealed class UIFormTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly FormsHub _hub = new();

    public UIFormTests() =>
        FormTestTemplates.Register(_hub, EnumUIForm.BankForm, EnumUIForm.SettingForm, EnumUIForm.CoinsEffectForm, EnumUIForm.MachineForm);

    public void Dispose() => _hub.Dispose();

    private UIComponent UI => _hub.UI;

    private ProbeForm Open(EnumUIForm id, object? userData = null)
    {
        // The serial is null when the request is refused, for instance for a single-instance form
        // that is already open. The form itself can be fetched by serial only after the frame
        // below.
        var serial = UI.OpenUIForm(id, userData);
        Assert.NotNull(serial);
        _hub.RunFrames(1);
        return (ProbeForm)UI.GetUIForm(serial!.Value)!.Logic;
    }

    [Fact]
    public void A_single_instance_form_opens_once_while_loading_and_while_open()
    {
        var first = UI.OpenUIForm(EnumUIForm.BankForm);
        Assert.NotNull(first);
        // No frame has run yet, so this call is refused because the first instance is still
        // loading; the later one is refused because it is open.
        Assert.Null(UI.OpenUIForm(EnumUIForm.BankForm));
        _hub.RunFrames(1);
        Assert.Null(UI.OpenUIForm(EnumUIForm.BankForm));
        _hub.RunFrames(1);
        Assert.Single(UI.GetUIForms(_hub.AssetOf(EnumUIForm.BankForm)));
    }

    [Fact]
    public void A_form_that_allows_several_instances_opens_a_new_one_on_every_call()
    {
        // The int overload takes the same path as the enum one, so all three calls yield distinct
        // serials.
        var serials = new[] { UI.OpenUIForm(EnumUIForm.CoinsEffectForm), UI.OpenUIForm(EnumUIForm.CoinsEffectForm), UI.OpenUIForm((int)EnumUIForm.CoinsEffectForm) };
        _hub.RunFrames(1);
        Assert.Equal(3, serials.Distinct().Count());
        Assert.All(serials, s => Assert.True(UI.HasUIForm(s!.Value)));
    }

    [Fact]
    public void An_id_without_a_row_opens_finds_and_reports_nothing()
    {
        // An id with no configuration row gives null or false instead of an exception.
        Assert.Null(UI.OpenUIForm(31337));
        Assert.False(UI.HasUIForm(31337));
        Assert.Null(UI.GetUIForm(31337));
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("", true)]
    [InlineData("Popup", true)]
    [InlineData("Dialog", false)]
    [InlineData("NoSuchGroup", false)]
    public void A_form_is_found_by_id_in_any_group_or_in_the_one_named(string? group, bool found)
    {
        var form = Open(EnumUIForm.BankForm);
        Assert.Equal(found, UI.HasUIForm(EnumUIForm.BankForm, group));
        Assert.Equal(found ? form : null, UI.GetUIForm(EnumUIForm.BankForm, group));
    }

    [Fact]
    public void A_form_sorts_by_group_depth_position_and_authored_order_and_nested_canvases_keep_their_distance()
    {
        const string asset = "Assets/Test/DepthForm.prefab";
        _hub.World.Assets.RegisterPrefab(asset, FormTestTemplates.Probe(order: 5, nestedOrder: 7));
        UI.AddUIGroup("DepthTwo", 2);
        for (var i = 0; i < 3; i++) UI.OpenUIForm(asset, "DepthTwo");
        _hub.RunFrames(1);
        var forms = UI.GetUIForms(asset).Select(f => (UGuiForm)f.Logic).ToArray();
        var top = forms[0];
        Assert.Equal(5, top.OriginalDepth);
        // Group depth 2 contributes 2000, each position 10 and the authored order 5: 2000 + 3 * 10
        // + 5 = 2035 for the topmost of three forms. GetUIForms lists them topmost first.
        Assert.Equal(2035, top.Depth);
        // The nested canvas was authored at 7, two above its form's 5, and keeps that distance:
        // 2035 + 2 = 2037.
        Assert.Equal(2037, top.Owner.Find("Nested")!.GetComponent<Canvas>()!.SortingOrder);
        Assert.Equal([2035, 2025, 2015], forms.Select(f => f.Depth));
    }

    [Fact]
    public void A_group_canvas_sorts_at_a_thousand_per_depth_on_the_forms_layer()
    {
        var popup = (UGuiGroupHelper)UI.GetUIGroup("Popup")!.Helper;
        Assert.Equal((4000, UGuiGroupHelper.SortingLayerId, true), (popup.CachedCanvas!.SortingOrder, popup.SortingLayer, popup.CachedCanvas.OverrideSorting));
        // Changing the depth of a live group must reach its canvas at once; no frame runs before
        // the check.
        UI.GetUIGroup("Popup")!.Depth = 7;
        Assert.Equal(7000, popup.CachedCanvas.SortingOrder);
        Assert.Equal(65740169, UGuiGroupHelper.SortingLayerId);
    }

    [Fact]
    public void Forms_of_a_deeper_group_draw_above_and_take_the_pointer_first()
    {
        var low = Open(EnumUIForm.MachineForm);
        var high = Open(EnumUIForm.BankForm);
        var canvases = _hub.World.Require<UiSystem>().Canvases;
        // A later place in the canvas list means drawn on top, and the raycast below must agree
        // with that order.
        Assert.True(canvases.ToList().IndexOf(high.CachedCanvas!) > canvases.ToList().IndexOf(low.CachedCanvas!));
        var hit = _hub.World.Require<UiSystem>().Raycast(new System.Numerics.Vector2(640, 360));
        Assert.Same(high.Owner, hit!.Owner.Parent);
    }

    [Fact]
    public void The_fade_in_reaches_one_after_three_tenths_of_a_second()
    {
        var form = Open(EnumUIForm.BankForm);
        Assert.Equal(Frame / UGuiForm.FadeTime, form.CanvasGroup!.Alpha, 3);
        // With the frame taken in Open this makes nine frames, 0.15 of 0.3 seconds, hence an alpha
        // of 0.5. Sixteen frames stay below 1 and nineteen pass the end.
        _hub.RunFrames(8);
        Assert.Equal(0.5f, form.CanvasGroup.Alpha, 3);
        _hub.RunFrames(7);
        Assert.True(form.CanvasGroup.Alpha < 1f);
        _hub.RunFrames(3);
        Assert.Equal(1f, form.CanvasGroup.Alpha);
    }

    [Fact]
    public void Closing_during_the_fade_in_fades_out_from_the_alpha_reached_over_the_full_time_then_closes()
    {
        var form = Open(EnumUIForm.BankForm);
        _hub.RunFrames(8);
        var reached = form.CanvasGroup!.Alpha;
        form.Close();
        // Close takes its first fade step inside the call, so the alpha has already dropped by one
        // eighteenth of the value reached.
        Assert.Equal(reached * (1 - Frame / UGuiForm.FadeTime), form.CanvasGroup.Alpha, 3);
        _hub.RunFrames(8);
        // The fade-out scales from the alpha reached but lasts the full 0.3 seconds: nine steps
        // take 0.5 to 0.25. After sixteen steps the form is still open, and after twenty it is
        // gone.
        Assert.Equal(reached * 0.5f, form.CanvasGroup.Alpha, 3);
        _hub.RunFrames(7);
        Assert.True(UI.HasUIForm(form.UIForm.SerialId), "closed before its fade-out ended");
        _hub.RunFrames(4);
        Assert.False(UI.HasUIForm(EnumUIForm.BankForm));
        Assert.Equal(0f, form.CanvasGroup.Alpha);
        Assert.Equal(["open", "resume", "pause", "close"], form.Calls);
    }

    [Fact]
    public void Closing_without_the_fade_closes_at_once()
    {
        var form = Open(EnumUIForm.BankForm);
        form.Close(true);
        Assert.False(UI.HasUIForm(EnumUIForm.BankForm));
    }

    [Fact]
    public void Resuming_a_covered_and_paused_form_restarts_its_fade_from_zero()
    {
        var bank = Open(EnumUIForm.BankForm);
        // Twenty frames outlast the fade-in, so the bank form is at full alpha before it gets
        // covered.
        _hub.RunFrames(20);
        var setting = Open(EnumUIForm.SettingForm);
        Assert.Equal("pause", bank.Calls[^1]);
        setting.Close(true);
        Assert.Equal("resume", bank.Calls[^1]);
        // Closing the cover without a fade resumes the bank form within the call. Its alpha starts
        // again from zero and has already taken one step.
        Assert.Equal(Frame / UGuiForm.FadeTime, bank.CanvasGroup!.Alpha, 3);
        _hub.RunFrames(20);
        Assert.Equal(1f, bank.CanvasGroup.Alpha);
    }

    [Fact]
    public void Opening_stops_the_routines_started_before_the_base_hook_and_keeps_those_started_after()
    {
        var form = Open(EnumUIForm.BankForm);
        _hub.RunFrames(5);
        // The routine started before the base open hook gets only its first step, then the hook
        // stops it. The later one ticks once per frame, 1 + 5 = 6, until Close stops it.
        Assert.Equal(1, form.EarlyTicks);
        Assert.Equal(6, form.LateTicks);
        form.Close();
        _hub.RunFrames(2);
        Assert.Equal(6, form.LateTicks);
    }

    [Fact]
    public void Closing_a_form_ends_its_subscriptions_but_its_items_stay_shown()
    {
        _hub.World.Assets.RegisterPrefab(_hub.AssetOf(EnumItem.MachineSelectionItem), r => r.AddComponent<RectTransform>());
        var form = Open(EnumUIForm.MachineForm);
        var heard = 0;
        form.Subscribe(OnEnterLobbyEventArgs.EventId, (_, _) => heard++);
        var serial = form.ShowItem(EnumItem.MachineSelectionItem, null);
        _hub.RunFrames(2);
        form.Close(true);
        // Fired after the close, so a surviving subscription would raise heard in the next frame.
        GameEntry.Event!.Fire(this, new OnEnterLobbyEventArgs());
        _hub.RunFrames(1);
        Assert.Equal(0, heard);
        // Items are not tied to the form's closing: both the form and the item component still
        // know the serial.
        Assert.True(form.HasItem(serial));
        Assert.True(_hub.Items.HasItem(serial));
    }

    /// <summary>
    /// The form has shown no item and made no subscription yet, so lookups give false or null and
    /// the hide and unsubscribe calls must do nothing without throwing.
    /// </summary>
    [Fact]
    public void Item_and_subscription_operations_before_the_first_use_answer_nothing()
    {
        var form = Open(EnumUIForm.BankForm);
        Assert.False(form.HasItem(1));
        Assert.Null(form.GetItem(1));
        form.HideItem(1);
        form.HideAllItem();
        form.UnSubscribeAll();
    }

    [Fact]
    public void Forms_live_on_the_canvas_under_the_framework_and_go_down_with_it()
    {
        var form = Open(EnumUIForm.BankForm);
        var root = UI.InstanceRoot;
        Assert.Equal(UIFormSetup.InstanceRootName, root.Name);
        Assert.NotNull(root.GetComponent<Canvas>());
        // The chain runs from the framework root through the instance root and the group object to
        // the form, so taking down the framework root takes the forms along.
        Assert.Same(root, UI.GetUIGroup("Popup")!.GroupObject.Parent);
        Assert.Same(UI.GetUIGroup("Popup")!.GroupObject, form.Owner.Parent);
        Assert.Same(_hub.Hub.Framework.Root.Owner, root.Parent);
    }
}
