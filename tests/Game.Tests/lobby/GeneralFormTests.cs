/*
 * Opens the start-up, dialog, user bar and background screens in a lobby hub without a platform
 * and checks what they show and do. Setup replaces two effects on the outside world with lists:
 * addresses the game would open go to _opened, and sounds that start playing go to _sounds. Most
 * forms are opened through the UI component by id, but the force-update and status screens are
 * instantiated from the templates in BuiltinData. Events, fades and counting take frames, so tests
 * run the hub between an action and its check.
 */
using System.Diagnostics;
using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Platform;
using Trovala.Engine.Sprites;
using Trovala.Engine.UI;
using Trovala.Framework.Sounds;
using Trovala.Lobby;
using Trovala.Lobby.Forms;
using Trovala.Platform;
using Trovala.Platform.KeyValue;
using Trovala.Platform.Records;
using Trovala.Shell.Forms;
using Trovala.Shell.GameData;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Tests.Audio;
using Trovala.Toolkit.Effects;
using Trovala.Toolkit.LocalTexts;
using Trovala.Toolkit.Utilities;
using Trovala.Toolkit.Widgets;
using Trovala.Audio.Library;

namespace Trovala.Tests.Lobby;

/// <summary>The start-up screens, the loading form, the message dialog's texts, the user bars and the sound button.</summary>
[Collection(ProcessSingletons.Name)]
public sealed class GeneralFormTests : IAsyncLifetime
{
    private LobbyHub _hub = null!;
    private readonly List<ProcessStartInfo> _opened = new();
    private readonly List<string> _sounds = new();

    public async Task InitializeAsync()
    {
        // Audio singletons outlive a hub, so they are reset before it starts and once more after
        // it has gone.
        AudioWorld.ResetSingletons();
        _hub = await LobbyHub.StartAsync(platform: false, configure: s => s.Configure<SoundComponent>(GameSoundGroups.AddTo).UseLobbyBuiltinTemplates());
        // The launcher only stores the start info and reports success, so no browser opens during
        // a test.
        _hub.World.Register(new DeviceInfo(_hub.Forms.Hub.Framework.DataFolder, launcher: psi => { _opened.Add(psi); return true; }));
        // A sound button knows its sound by id only; this table turns the id into the asset name
        // that the sound test expects.
        GameEntry.DataTable!.LoadDataTable("UISound", AssetUtility.GetDataTableAsset("UISound", true), null);
        GameEntry.Event!.Subscribe(PlaySoundSuccessEventArgs.EventId, (_, e) => _sounds.Add(((PlaySoundSuccessEventArgs)e).SoundAssetName));
        _hub.RunFrames(1);
    }

    public async Task DisposeAsync()
    {
        await _hub.DisposeAsync();
        AudioWorld.ResetSingletons();
    }

    // ---- start-up loading form ----

    [Theory]
    [InlineData(0, 0, 0f, "0%")]
    [InlineData(5, 0, 0f, "0%")]
    [InlineData(1, 8, 0.125f, "12%")]
    [InlineData(199, 200, 0.995f, "99%")]
    [InlineData(8, 8, 1f, "100%")]
    public void The_start_up_bar_shows_finished_over_all_and_nothing_while_there_are_no_tasks(int finished, int all, float value, string percent)
    {
        // The bar value is finished divided by all, and the percentage is cut off, not rounded:
        // 199 of 200 is 0.995 and shows 99%, so 100% appears only at the end. With all at 0 the
        // value stays 0 even for 5 finished, which avoids dividing by zero.
        var form = _hub.Open<AppLoadingForm>(EnumUIForm.LoadingAppForm);
        GameEntry.Event!.Fire(this, new LoadingFinishTasksEventArgs(finished, all));
        _hub.RunFrames(1);
        Assert.Equal((finished, all, value, percent), (form.FinishTaskAmount, form.AllTaskAmount, form.m_ProgressSlider!.Value, form.m_PercentText!.Text));
    }

    [Fact]
    public void Reopening_the_start_up_form_resets_its_counts_and_a_closed_one_hears_nothing()
    {
        var form = _hub.Open<AppLoadingForm>(EnumUIForm.LoadingAppForm);
        GameEntry.Event!.Fire(this, new LoadingFinishTasksEventArgs(3, 4));
        _hub.RunFrames(1);
        form.Close(true);
        GameEntry.Event.Fire(this, new LoadingFinishTasksEventArgs(4, 4));
        _hub.RunFrames(1);
        // Checked before the form is opened again, as opening sets the counts back to zero. The 3
        // shows that the event with 4 finished, fired after the close, was not heard.
        Assert.Equal(3, form.FinishTaskAmount);
        form = _hub.Open<AppLoadingForm>(EnumUIForm.LoadingAppForm);
        Assert.Equal((0, 0, 0f), (form.FinishTaskAmount, form.AllTaskAmount, form.m_ProgressSlider!.Value));
    }

    // ---- force-update and status screens ----

    private DialogForceUpdateForm ForceUpdate(string? url = null)
    {
        // Instantiated from its template, so it belongs to no form group and is not reachable by
        // form id.
        var screen = _hub.World.Instantiate(GameEntry.BuiltinData!.ForceUpdateFormTemplate!);
        var form = screen.GetComponent<DialogForceUpdateForm>()!;
        // Set before the first frames run; null leaves the address the form takes from the
        // settings, so a test for a missing address has to pass a blank text.
        if (url is not null) form.m_StorePageUrl = url;
        _hub.RunFrames(2);
        return form;
    }

    [Fact]
    public void The_force_update_screen_shows_its_three_texts_and_one_button_that_opens_the_store_page()
    {
        var form = ForceUpdate();
        Assert.Equal("Necessidade de Atualização", form.m_TitleText!.Text);
        Assert.Equal("Por favor atualize a sua versão do jogo. Caso tenha dúvidas entre em contato com o Suporte!", form.m_MessageText!.Text);
        Assert.Equal("Atualize agora", form.m_ButtonText!.Text);
        var buttons = new List<Button>();
        form.Owner.GetComponentsInChildren(buttons, true);
        Assert.Single(buttons);
        // A force-update screen has to cover the status screen as well, should both be up.
        Assert.True(form.GetComponent<Canvas>()!.SortingOrder > GameStatusFormTemplate.SortingOrder);

        _hub.Click(form.m_ConfirmButton!);
        // The second press shows that the button neither closes the screen nor disables itself
        // after the first one.
        _hub.Click(form.m_ConfirmButton!);
        Assert.Equal(2, _opened.Count);
        // The start info may carry the address as a list entry or as plain arguments, so the list
        // is tried first and the other used when it is empty.
        Assert.Equal(_hub.Settings.StorePageUrl, _opened[0].ArgumentList.LastOrDefault() ?? _opened[0].Arguments);
        Assert.True(form.Owner.IsAlive && form.Owner.ActiveInHierarchy, "the screen has no way out");
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://store.example/app")]
    [InlineData("store.example/app")]
    [InlineData("https://store.example/app\n--flag")]
    public void The_store_page_opens_only_for_an_http_or_https_address(string url)
    {
        // The cases cover three other schemes, an address without one, and an https address with a
        // line break inside. The last shows that a right scheme alone is not enough.
        var form = ForceUpdate(url);
        using var log = EngineLog.Capture();
        _hub.Click(form.m_ConfirmButton!);
        Assert.Empty(_opened);
        // The form's own counter must agree with the launcher list, so a refused address does not
        // count as opened.
        Assert.Equal(0, form.StorePageOpens);
        Assert.Single(log.At(LogLevel.Warning));
    }

    [Fact]
    public void Without_a_store_page_the_button_does_nothing()
    {
        // A blank, not null, because null would make the helper keep the default address.
        var form = ForceUpdate(" ");
        _hub.Click(form.m_ConfirmButton!);
        Assert.Empty(_opened);
    }

    [Fact]
    public void The_status_screen_is_a_plain_template_drawn_above_the_form_groups()
    {
        var screen = _hub.World.Instantiate(GameEntry.BuiltinData!.GameStatusFormTemplate!);
        Assert.NotNull(screen.GetComponent<GameStatusForm>());
        var uiDepths = GameEntry.Data!.GetData<DataUI>().GetAllUIGroupData().Max(g => g.Depth);
        // Form groups are drawn at their depth times DepthFactor, so one step above the deepest
        // group clears the forms within that group too.
        Assert.True(screen.GetComponent<Canvas>()!.SortingOrder > (uiDepths + 1) * UGuiGroupHelper.DepthFactor);
        var buttons = new List<Button>();
        screen.GetComponentsInChildren(buttons, true);
        Assert.Empty(buttons);
    }

    [Theory]
    [InlineData(EnumUIForm.BackgroundForm, typeof(BackgroundForm))]
    [InlineData(EnumUIForm.LobbyBackgroundForm, typeof(LobbyBackgroundForm))]
    [InlineData(EnumUIForm.AppCheckForm, typeof(AppCheckForm))]
    public void The_forms_without_behaviour_open_by_id(EnumUIForm id, Type type)
    {
        Assert.NotNull(_hub.UI.OpenUIForm(id));
        // A form is present before its fade-in has ended, so the wait is for full alpha and not
        // just for the form.
        _hub.RunUntil(() => _hub.UI.GetUIForm(id) is { CanvasGroup.Alpha: >= 1f });
        Assert.IsType(type, _hub.UI.GetUIForm(id));
    }

    // ---- message dialog texts ----

    [Fact]
    public void A_dialog_shows_a_title_key_as_it_is_and_looks_the_same_key_up_for_a_button_label()
    {
        // The key has a translation, so the raw title proves that titles are not looked up, while
        // the same key as button label gives the translated text.
        Qarn.Data.ConfigData = new ConfigData(BaseData.Wrap(QarnObject.NewFromJsonData("""{"language": {"logout_yes": "Sim, sair"}}""")));
        var serial = _hub.UI.OpenDialog(new DialogParams { Mode = 1, Title = "logout_yes", Message = "m", ConfirmText = "logout_yes" });
        _hub.RunFrames(20);
        var dialog = (DialogMessageForm)_hub.UI.GetUIForm(serial!.Value)!.Logic;
        Assert.Equal(("logout_yes", "Sim, sair"), (dialog.m_TitleText!.Text, dialog.m_ConfirmText!.Text));
    }

    // ---- user bars ----

    [Fact]
    public void The_lobby_bar_shows_the_player_counts_up_to_a_new_balance_and_puts_its_icons_where_rewards_fly()
    {
        GameEntry.User!.InitPlayerData();
        var me = GameEntry.User.MySelf!;
        (me.FirstName, me.Level, me.Coins, me.Dinero) = ("Ana", 7, 1500, 12);
        var bar = _hub.Open<UserBarLobbyForm>(EnumUIForm.UserBarLobbyForm);
        Assert.Equal(("Ana", "Nível 7", Utils.FormatBalance(1500), "12"),
            (bar.m_NameText!.Text, bar.m_LevelText!.Text, bar.m_CoinsBar!.m_ValueText!.Text, bar.m_DineroBar!.m_ValueText!.Text));

        // Raises the balance from 1500 to 2000, which the bar must reach by counting and not in
        // one jump.
        GameEntry.User.AddCoins(500);
        me.Level = 8;
        GameEntry.Event!.Fire(this, new OnGetSelfPlayerDataEventArgs());
        _hub.RunFrames(30);
        Assert.Equal("Nível 8", bar.m_LevelText.Text);
        // After 30 frames the count must still be under way: it may not have reached 2000 yet, nor
        // fallen below 1500. A further 120 frames let it finish.
        Assert.InRange(bar.m_CoinsBar.CurrentAmount, 1500.0, 1999.0);
        _hub.RunFrames(120);
        Assert.Equal(Utils.FormatBalance(2000), bar.m_CoinsBar.m_ValueText.Text);

        Vector2 Centre(AssetBarBase b) => b.m_IconImage!.RectTransform.WorldRect.Center;
        // Rewards fly to a target kept apart from the bar, so moving the bar's icons without
        // moving the targets fails here; up to 6 units of difference are allowed.
        Assert.True(Vector2.Distance(FlyEffectTemplates.CoinTarget, Centre(bar.m_CoinsBar)) < 6, $"coin icon at {Centre(bar.m_CoinsBar)}");
        Assert.True(Vector2.Distance(FlyEffectTemplates.ChipTarget, Centre(bar.m_DineroBar)) < 6, $"chip icon at {Centre(bar.m_DineroBar)}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_machine_bar_return_button_asks_first_and_only_its_confirm_leaves_the_machine(bool confirm)
    {
        Qarn.Data.ConfigData = new ConfigData(BaseData.Wrap(QarnObject.NewFromJsonData(
            """{"language": {"ingame_back_lobby_title": "Voltar ao lobby", "ingame_back_lobby_msg": "Deseja mesmo sair da máquina?", "ingame_back_lobby_ok": "Sair", "ingame_back_lobby_cancel": "Ficar"}}""")));
        var bar = _hub.Open<UserBarMachineForm>(EnumUIForm.UserBarMachineForm);
        _hub.Click(bar.m_ReturnButton!);
        // The dialog is pressed only once it has faded in fully.
        _hub.RunUntil(() => _hub.UI.GetUIForm(EnumUIForm.DialogMessageForm) is { CanvasGroup.Alpha: >= 1f });
        var dialog = Assert.IsType<DialogMessageForm>(_hub.UI.GetUIForm(EnumUIForm.DialogMessageForm));
        // The press on the return button alone must not leave the machine; it only asks.
        Assert.Empty(_hub.Fired);
        Assert.Equal(("Voltar ao lobby", "Deseja mesmo sair da máquina?"), (dialog.m_TitleText!.Text, dialog.m_MessageText!.Text));
        Assert.True(dialog.m_CancelButton!.Owner.ActiveInHierarchy);
        Assert.Equal(("Sair", "Ficar"), (dialog.m_ConfirmText!.Text, dialog.m_CancelText!.Text));

        _hub.Click(confirm ? dialog.m_ConfirmButton! : dialog.m_CancelButton!);
        _hub.RunUntil(() => !_hub.UI.HasUIForm(EnumUIForm.DialogMessageForm));
        _hub.RunFrames(2);

        // Confirm fires exactly one leave event and cancel fires none, although both close the
        // dialog.
        Assert.Equal(confirm ? [nameof(OnLeaveMachineEventArgs)] : [], _hub.Fired);
        bar.Close(true);
        _hub.RunFrames(1);
        bar = _hub.Open<UserBarMachineForm>(EnumUIForm.UserBarMachineForm);
        // Opening the bar a second time must not add a second listener, or one press would ask
        // twice.
        Assert.Equal(1, bar.m_ReturnButton!.OnClick.ListenerCount);
        Qarn.Data.ConfigData = null;
    }

    // ---- sound button ----

    [Fact]
    public void A_sound_button_plays_its_interface_sound_on_press_the_form_open_sound_by_default()
    {
        // The button gets a canvas of its own with a high sorting order, so the test depends on no
        // form.
        var canvas = Ui.CreateCanvas(_hub.World, "Probe", 30000);
        var image = Ui.CreateImage(canvas.Owner, "Button", DefaultSprites.Atlas.Get(DefaultSprites.ButtonName("green")));
        image.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 80));
        var button = image.Owner.AddComponent<SoundButton>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        _hub.Click(button);
        _hub.RunFrames(2);
        // No sound was chosen for the button, so 2 is the default id, and the loaded table
        // resolves it to ui_open.ogg.
        Assert.Equal(2, button.m_UISoundId);
        // The sound comes in addition to the press: the listener still runs, and only once.
        Assert.Equal(1, clicks);
        Assert.Equal(["Assets/GameMain/UI/UISounds/ui_open.ogg"], _sounds);
    }

    [Fact]
    public void Every_lobby_text_is_in_the_local_text_table_with_the_same_Portuguese()
    {
        var localization = Localization.Create(_hub.World);
        // The two tables are kept separately, so a text changed or added in LobbyTexts alone fails
        // here.
        foreach (var (key, portuguese) in LobbyTexts.Portuguese)
            Assert.Equal(portuguese, localization.Get(key));
        // Get takes the key constant, not the Portuguese text, so callers stay the same when a
        // wording changes.
        Assert.Equal("Entrar com Facebook", LobbyTexts.Get(LobbyTexts.SignInFacebook));
    }
}
