/*
 * Tests how UIComponent runs forms and groups: depth, loading, covering and pausing, pooling,
 * cancelling and failures. Start registers three prefabs that carry JournalForm, whose hooks add
 * lines to one static journal; tests clear it just before the step they look at and then compare
 * or search its lines. A new form opens in a later frame, so OpenAndLoad runs one, while closing,
 * refocusing and depth changes act during the call.
 */
using Trovala.Engine.Core;
using Trovala.Framework.Events;
using Trovala.Framework.Tests.Support;
using Trovala.Framework.UI;

namespace Trovala.Framework.Tests.UI;

public class UIComponentTests
{
    private const string Lobby = "Assets/GameMain/UI/UIForms/LobbyForm.prefab";
    private const string Dialog = "Assets/GameMain/UI/UIForms/DialogForm.prefab";
    private const string Toast = "Assets/GameMain/UI/UIForms/ToastForm.prefab";

    /// <summary>Writes every hook it hears into one shared journal, tagged with its form's serial id.</summary>
    public sealed class JournalForm : UIFormLogic
    {
        /// <summary>
        /// Static because the prefab builder creates the forms and all of them must write to one
        /// list. It outlives each framework, so a test that reads it clears it first.
        /// </summary>
        public static readonly List<string> Journal = new();
        /// <summary>
        /// Read afresh for each line, because a pooled instance gets a new serial id when it is
        /// opened again.
        /// </summary>
        private string Tag => $"{UIForm.SerialId}";

        protected override void OnInit(object? userData) { base.OnInit(userData); Journal.Add($"{Tag} init"); }
        protected override void OnOpen(object? userData) { base.OnOpen(userData); Journal.Add($"{Tag} open {userData}"); }
        protected override void OnClose(bool isShutdown, object? userData) { base.OnClose(isShutdown, userData); Journal.Add($"{Tag} close"); }
        protected override void OnPause() { base.OnPause(); Journal.Add($"{Tag} pause"); }
        protected override void OnResume() { base.OnResume(); Journal.Add($"{Tag} resume"); }
        protected override void OnCover() { base.OnCover(); Journal.Add($"{Tag} cover"); }
        protected override void OnReveal() { base.OnReveal(); Journal.Add($"{Tag} reveal"); }
        protected override void OnRecycle() { base.OnRecycle(); Journal.Add($"{Tag} recycle"); }
        protected override void OnRefocus(object? userData) { base.OnRefocus(userData); Journal.Add($"{Tag} refocus"); }
        protected override void OnDepthChanged(int groupDepth, int depthInGroup) { base.OnDepthChanged(groupDepth, depthInGroup); Journal.Add($"{Tag} depth {groupDepth}/{depthInGroup}"); }
    }

    public sealed class SortingGroupHelper : UIGroupHelperBase
    {
        public int SortingOrder { get; private set; }
        /// <summary>
        /// Gets the depth when the group is set up and again when Depth changes; depth 3 gives
        /// 3000.
        /// </summary>
        public override void SetDepth(int depth) => SortingOrder = 1000 * depth;
    }

    /// <summary>
    /// The helper type and the groups are part of the setup because they must be known when the
    /// framework starts. The depths 1 and 3 place "Popup" above "Default".
    /// </summary>
    private static TestFramework Start() => new(
        s => s.Configure<UIComponent>(ui =>
        {
            ui.UseUIGroupHelper<SortingGroupHelper>();
            ui.InitialGroups.Add(("Default", 1));
            ui.InitialGroups.Add(("Popup", 3));
        }),
        beforeStart: h =>
        {
            foreach (var asset in new[] { Lobby, Dialog, Toast })
                h.World.Assets.RegisterPrefab(asset, o => o.AddComponent<JournalForm>());
        });

    /// <summary>
    /// Returns the serial id whether or not the load succeeds; after a failed load no open form has
    /// that id.
    /// </summary>
    private static int OpenAndLoad(TestFramework f, string asset, string group, bool pauseCovered = false, object? userData = null)
    {
        var id = f.Get<UIComponent>().OpenUIForm(asset, group, 0, pauseCovered, userData);
        f.RunFrames(1);
        return id;
    }

    [Fact]
    public void Groups_hand_their_depth_to_their_helper_and_forms_get_their_place_in_the_group()
    {
        JournalForm.Journal.Clear();
        using var f = Start();
        var ui = f.Get<UIComponent>();
        var popup = ui.GetUIGroup("Popup")!;
        Assert.Equal(3000, ((SortingGroupHelper)popup.Helper).SortingOrder);
        Assert.Equal("UI Group - Popup", popup.GroupObject.Name);
        // A name already in use gives false, not an exception.
        Assert.False(ui.AddUIGroup("Popup", 9));
        popup.Depth = 4;
        Assert.Equal(4000, ((SortingGroupHelper)popup.Helper).SortingOrder);

        var a = OpenAndLoad(f, Lobby, "Popup");
        var b = OpenAndLoad(f, Dialog, "Popup");
        // Places count from 1 at the bottom, so the form opened last has the highest place and is
        // the group's current form.
        Assert.Equal(2, ui.GetUIForm(b)!.DepthInUIGroup);
        Assert.Equal(1, ui.GetUIForm(a)!.DepthInUIGroup);
        Assert.Same(ui.GetUIForm(b), popup.CurrentUIForm);
        Assert.Same(popup.GroupObject, ui.GetUIForm(a)!.Owner.Parent);

        JournalForm.Journal.Clear();
        popup.Depth = 5;
        // Setting the depth tells the forms during the call, with no frame run, and goes from the
        // top form down. The comparison is exact, so a change in that order breaks it.
        Assert.Equal([$"{b} depth 5/2", $"{a} depth 5/1"], JournalForm.Journal);
    }

    [Fact]
    public void Opening_loads_in_a_later_update_then_raises_the_form_opened_event_with_the_openers_data()
    {
        JournalForm.Journal.Clear();
        using var f = Start();
        var ui = f.Get<UIComponent>();
        var opened = new List<string>();
        f.Get<EventComponent>().Subscribe(OpenUIFormSuccessEventArgs.EventId, (_, e) =>
        {
            var x = (OpenUIFormSuccessEventArgs)e;
            opened.Add($"{x.UIForm.SerialId} {x.UIForm.UIFormAssetName} {x.UserData}");
        });
        var id = ui.OpenUIForm(Lobby, "Default", "procedure");
        // Until the load completes a form is known as loading, both by id and by asset name, and
        // HasUIForm denies it. One frame turns both answers round.
        Assert.True(ui.IsLoadingUIForm(id));
        Assert.True(ui.IsLoadingUIForm(Lobby));
        Assert.False(ui.HasUIForm(Lobby));
        f.RunFrames(1);
        Assert.False(ui.IsLoadingUIForm(Lobby));
        Assert.True(ui.HasUIForm(Lobby));
        Assert.Equal([$"{id} {Lobby} procedure"], opened);
        // Resume and reveal belong to a normal opening, after open and depth. Tests about covering
        // must therefore clear the journal once the form is open, or these lines would mix with
        // their own.
        Assert.Equal([$"{id} init", $"{id} open procedure", $"{id} depth 1/1", $"{id} resume", $"{id} reveal"], JournalForm.Journal);
    }

    [Fact]
    public void The_single_instance_rule_can_be_kept_and_multiple_instances_each_get_their_own_serial_id()
    {
        using var f = Start();
        var ui = f.Get<UIComponent>();
        // What a single-instance opener checks before opening: loading or already open means "do not open".
        int? OpenOnce(string asset) => ui.IsLoadingUIForm(asset) || ui.HasUIForm(asset) ? null : ui.OpenUIForm(asset, "Default");
        Assert.NotNull(OpenOnce(Dialog));
        // Refused because the first request is still loading; after the frame, the same call is
        // refused because the form is open.
        Assert.Null(OpenOnce(Dialog));
        f.RunFrames(1);
        Assert.Null(OpenOnce(Dialog));
        Assert.Single(ui.GetUIForms(Dialog));

        // The component sets no limit of its own. The first toast is still in use, so the second
        // cannot take its object from the pool and gets a new one.
        var first = OpenAndLoad(f, Toast, "Default");
        var second = OpenAndLoad(f, Toast, "Default");
        Assert.NotEqual(first, second);
        Assert.Equal(2, ui.GetUIForms(Toast).Length);
        Assert.NotSame(ui.GetUIForm(first)!.Owner, ui.GetUIForm(second)!.Owner);
    }

    [Fact]
    public void A_form_that_pauses_what_it_covers_pauses_and_covers_the_forms_below_until_it_closes()
    {
        JournalForm.Journal.Clear();
        using var f = Start();
        var ui = f.Get<UIComponent>();
        var lobby = OpenAndLoad(f, Lobby, "Default");
        // Kept to show that pausing also switches the form's object off and that resuming switches
        // it on again.
        var lobbyObject = ui.GetUIForm(lobby)!.Owner;
        JournalForm.Journal.Clear();
        var dialog = OpenAndLoad(f, Dialog, "Default", pauseCovered: true);
        Assert.Contains($"{lobby} cover", JournalForm.Journal);
        Assert.Contains($"{lobby} pause", JournalForm.Journal);
        Assert.False(lobbyObject.ActiveSelf);

        // A form opened above without pausing covers the dialog but leaves it running.
        JournalForm.Journal.Clear();
        var toast = OpenAndLoad(f, Toast, "Default");
        Assert.Contains($"{dialog} cover", JournalForm.Journal);
        Assert.DoesNotContain($"{dialog} pause", JournalForm.Journal);

        JournalForm.Journal.Clear();
        // Closes the middle one of three. Nothing above the lobby pauses it now, so it resumes,
        // but the toast still covers it, so reveal has to wait until the toast closes too.
        ui.CloseUIForm(dialog);
        Assert.Contains($"{dialog} close", JournalForm.Journal);
        Assert.Contains($"{lobby} resume", JournalForm.Journal);
        Assert.DoesNotContain($"{lobby} reveal", JournalForm.Journal);
        Assert.True(lobbyObject.ActiveSelf);
        JournalForm.Journal.Clear();
        ui.CloseUIForm(toast);
        Assert.Contains($"{lobby} reveal", JournalForm.Journal);

        JournalForm.Journal.Clear();
        // Pausing a group covers and pauses its forms as if a pausing form lay on top. The depth
        // line comes first even though the place has not changed.
        ui.GetUIGroup("Default")!.Pause = true;
        Assert.Equal([$"{lobby} depth 1/1", $"{lobby} cover", $"{lobby} pause"], JournalForm.Journal);
    }

    [Fact]
    public void A_closed_instance_returns_to_the_pool_in_the_next_update_and_is_reused_without_a_second_init()
    {
        JournalForm.Journal.Clear();
        using var f = Start();
        var ui = f.Get<UIComponent>();
        var closed = new List<int>();
        f.Get<EventComponent>().Subscribe(CloseUIFormCompleteEventArgs.EventId, (_, e) => closed.Add(((CloseUIFormCompleteEventArgs)e).SerialId));
        var first = OpenAndLoad(f, Dialog, "Popup");
        var instance = ui.GetUIForm(first)!.Owner;
        // The form is gone for lookups at once, so a second close throws, while recycle and the
        // close-complete event wait for the next frame.
        ui.CloseUIForm(first, "bye");
        Assert.False(ui.HasUIForm(first));
        Assert.Throws<FrameworkException>(() => ui.CloseUIForm(first));
        f.RunFrames(1);
        Assert.Equal([first], closed);
        Assert.Contains($"{first} recycle", JournalForm.Journal);

        JournalForm.Journal.Clear();
        var second = ui.OpenUIForm(Dialog, "Default", "again");
        // The pooled instance opens at once, in its new group, without init.
        Assert.True(ui.HasUIForm(second));
        Assert.Same(instance, ui.GetUIForm(second)!.Owner);
        Assert.Same(ui.GetUIGroup("Default")!.GroupObject, instance.Parent);
        // Init belongs to the instance and not to the opening, so setup done there is not repeated
        // on reuse; what depends on the opening must go in OnOpen.
        Assert.DoesNotContain(JournalForm.Journal, j => j.EndsWith("init"));
        Assert.Contains($"{second} open again", JournalForm.Journal);
    }

    [Fact]
    public void Closing_a_form_still_loading_cancels_it_quietly()
    {
        JournalForm.Journal.Clear();
        using var f = Start();
        var ui = f.Get<UIComponent>();
        // Counts successes and failures alike, since a cancelled load must raise neither.
        var events = 0;
        f.Get<EventComponent>().Subscribe(OpenUIFormSuccessEventArgs.EventId, (_, _) => events++);
        f.Get<EventComponent>().Subscribe(OpenUIFormFailureEventArgs.EventId, (_, _) => events++);
        var id = ui.OpenUIForm(Lobby, "Default");
        ui.CloseUIForm(id);
        Assert.False(ui.IsLoadingUIForm(id));
        // Lets frames pass in which the load would have come in. The empty journal then shows that
        // no form was even initialised.
        f.RunFrames(2);
        Assert.Equal(0, events);
        Assert.Empty(JournalForm.Journal);
        Assert.Empty(ui.GetAllLoadedUIForms());
    }

    [Fact]
    public void Close_all_refocus_and_failures()
    {
        JournalForm.Journal.Clear();
        using var f = Start();
        var ui = f.Get<UIComponent>();
        var failures = new List<string>();
        f.Get<EventComponent>().Subscribe(OpenUIFormFailureEventArgs.EventId, (_, e) => failures.Add(((OpenUIFormFailureEventArgs)e).ErrorMessage));
        var a = OpenAndLoad(f, Lobby, "Default");
        var b = OpenAndLoad(f, Dialog, "Default");
        JournalForm.Journal.Clear();
        // Puts the lower form on top without reopening it: it becomes the current form and hears
        // refocus, and the dialog that was above it is now covered.
        ui.RefocusUIForm(ui.GetUIForm(a)!, null);
        Assert.Same(ui.GetUIForm(a), ui.GetUIGroup("Default")!.CurrentUIForm);
        Assert.Contains($"{a} refocus", JournalForm.Journal);
        Assert.Contains($"{b} cover", JournalForm.Journal);

        ui.CloseAllLoadedUIForms();
        Assert.Empty(ui.GetAllLoadedUIForms());

        // An unknown group throws in the call itself, while a missing asset is reported later
        // through the failure event, so callers have to deal with both.
        Assert.Equal("UI group 'Nope' is not exist.", Assert.Throws<FrameworkException>(() => ui.OpenUIForm(Lobby, "Nope")).Message);
        OpenAndLoad(f, "Assets/GameMain/UI/UIForms/Missing.prefab", "Default");
        f.RunFrames(1);
        // One failed load must give exactly one failure event, even after a further frame.
        Assert.Single(failures);
        Assert.StartsWith("Load UI form failure, asset name 'Assets/GameMain/UI/UIForms/Missing.prefab', status 'NotExist'", failures[0]);
    }
}
