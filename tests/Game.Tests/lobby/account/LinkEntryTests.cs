/*
 * Tests the Facebook and Google entries of the settings form by raising link events directly, so
 * no account is really linked. InitializeAsync starts the hub and then fills the static config,
 * contents and player; a test that needs other data replaces them before it opens the form.
 * Requests for pending rewards are counted by a substituted delegate. DisposeAsync empties the
 * statics again so that the next test in the collection does not inherit them.
 */
using System.Text.Json.Nodes;
using Trovala.Framework.Events;
using Trovala.Lobby.Account;
using Trovala.Platform;
using Trovala.Platform.KeyValue;
using Trovala.Platform.Records;
using Trovala.Shell;
using Trovala.Shell.Forms;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;

namespace Trovala.Tests.Lobby.Account;

/// <summary>The account-link entries of the settings form: who sees them, their bonus label, and a link's success and failure.</summary>
[Collection(ProcessSingletons.Name)]
public sealed class LinkEntryTests : IAsyncLifetime
{
    /// <summary>
    /// Bonus labels group thousands the Brazilian way, as in 1.000.000, so the culture is fixed. As
    /// a field initialiser it is in force before the hub starts.
    /// </summary>
    private readonly CultureScope _culture = new("pt-BR");
    private LobbyHub _hub = null!;
    /// <summary>
    /// Starts at zero for each test, since xUnit creates a new instance of the class for every one.
    /// </summary>
    private int _pendingRequests;

    public async Task InitializeAsync()
    {
        _hub = await LobbyHub.StartAsync();
        AccountFixtures.UseConfig();
        AccountFixtures.UseContents();
        // Must come after the hub has started, because UsePlayer also initialises the player data
        // on GameEntry.User.
        AccountFixtures.UsePlayer(9, "Caio");
        GameEntry.GenericReward!.PendingRewardsRequest = _ => _pendingRequests++;
    }

    public async Task DisposeAsync()
    {
        // The hub goes first, so that its forms are gone before the data they read becomes null.
        await _hub.DisposeAsync();
        AccountFixtures.Clear();
        _culture.Dispose();
    }

    private SettingsForm Open() => _hub.Open<SettingsForm>(EnumUIForm.SettingForm);

    /// <summary>
    /// Finds the entry even when it is hidden, and throws unless the form holds exactly one of that
    /// type.
    /// </summary>
    private static T Entry<T>(SettingsForm form) where T : BaseLinkComponent
    {
        var found = new List<T>();
        form.Owner.GetComponentsInChildren(found, includeInactive: true);
        return found.Single();
    }

    /// <summary>
    /// The two frames let the handlers run, and whatever they open appear, before the caller checks
    /// anything.
    /// </summary>
    private void Fire(GameEventArgs e)
    {
        GameEntry.Event!.Fire(this, e);
        _hub.RunFrames(2);
    }

    /// <summary>
    /// A link to either platform hides both entries whatever the switches say, while for an
    /// unlinked player each switch governs its own entry alone.
    /// </summary>
    [Theory]
    [InlineData("", true, true, true, true)]
    [InlineData("google", true, true, false, false)]
    [InlineData("facebook", true, true, false, false)]
    [InlineData("", false, true, false, true)]
    [InlineData("", true, false, true, false)]
    [InlineData("google", false, true, false, false)]
    public void An_entry_shows_for_a_player_linked_nowhere_and_only_with_its_switch_on(string linked, bool facebookSwitch,
        bool googleSwitch, bool facebookShown, bool googleShown)
    {
        AccountFixtures.UseConfig(("facebook_display", facebookSwitch), ("google_display", googleSwitch));
        // An empty string means no link at all, so no uid field is written; "google" writes
        // google_uid.
        AccountFixtures.UsePlayer(9, "Caio", linked.Length == 0 ? [] : [linked]);
        var form = Open();
        var facebook = Entry<FacebookLinkComponent>(form);
        var google = Entry<GoogleLinkComponent>(form);

        Assert.Equal((facebookShown, googleShown), (facebook.Owner.ActiveSelf, google.Owner.ActiveSelf));
        // A shown entry has exactly one listener, as a second would start the link twice on one
        // press. A hidden entry has none.
        Assert.Equal((facebookShown ? 1 : 0, googleShown ? 1 : 0), (facebook.m_Button!.OnClick.ListenerCount, google.m_Button!.OnClick.ListenerCount));
    }

    [Fact]
    public void After_a_facebook_link_both_entries_hide_and_only_the_facebook_entry_asks_for_the_pending_rewards()
    {
        bool? signedIn = null;
        Qarn.Apis.GetLoginApi(EPlatformLoginApiEnum.GUEST).Login().OnResponse(ok => signedIn = ok);
        _hub.RunUntil(() => signedIn.HasValue);
        var fetched = 0;
        // Subscribed before the event is fired, so the fetch that follows the link cannot be
        // missed.
        GameEntry.Event!.Subscribe(OnGetSelfPlayerDataEventArgs.EventId, (_, _) => fetched++);
        var form = Open();
        var facebook = Entry<FacebookLinkComponent>(form);
        var google = Entry<GoogleLinkComponent>(form);

        Fire(new LinkSuccessEventArgs(ELoginPlatformType.Facebook));

        Assert.Equal((false, false), (facebook.Owner.ActiveSelf, google.Owner.ActiveSelf));
        // Both entries receive the event, yet only one request is made: the entry of the other
        // platform hides without asking.
        Assert.Equal(1, _pendingRequests);
        _hub.RunUntil(() => fetched == 1);
        Assert.False(GameEntry.User!.MySelf!.IsLinked(), "the stand-in was never asked to link: the record is fetched, not made up");
    }

    /// <summary>
    /// The last field that is coins or dinero wins, so swapping the same two fields changes the
    /// label from 50 dinero to 1.000.000 coins. With only xp, or with no content entry, the label
    /// stays empty.
    /// </summary>
    public static TheoryData<string, string> BonusFields => new()
    {
        { """[{"field_name": "coins", "value": 1000000}, {"field_name": "dinero", "value": 50}]""", "<sprite=\"ic_dinero\" index=1>50" },
        { """[{"field_name": "dinero", "value": 50}, {"field_name": "coins", "value": 1000000}]""", "<sprite=\"ic_coins\" index=1>1.000.000" },
        { """[{"field_name": "xp", "value": 10}]""", "" },
        { "missing", "" },
    };

    [Theory]
    [MemberData(nameof(BonusFields))]
    public void The_bonus_label_shows_the_last_coin_or_chip_field_of_the_platforms_bundle(string fields, string label)
    {
        var contents = new JsonObject { ["contents"] = new JsonArray() };
        // "missing" is a marker and not JSON, so it has to be sorted out before the fields are
        // parsed.
        if (fields != "missing")
        {
            // The first bundle is a decoy: its 7 coins would show if the bundle were taken by
            // position and not by name.
            var bonus = new JsonArray(
                new JsonObject { ["name"] = "other", ["fields"] = JsonNode.Parse("""[{"field_name": "coins", "value": 7}]""") },
                new JsonObject { ["name"] = "bind_facebook_bonus", ["fields"] = JsonNode.Parse(fields) });
            contents["contents"]!.AsArray().Add(new JsonObject
            {
                ["id"] = 4, ["key"] = "bind_facebook_bonus",
                ["payload"] = new JsonObject { ["bonus_bundles"] = new JsonArray(new JsonObject { ["name"] = "bind_facebook_bonus", ["bonus"] = bonus }) },
            });
        }
        Qarn.Data.ContentsData = new ContentsData(BaseData.Wrap(QarnObject.NewFromJsonData(contents.ToJsonString())));

        var form = Open();

        Assert.Equal(label, Entry<FacebookLinkComponent>(form).m_RewardText!.Text);
    }

    [Fact]
    public void The_shipped_bonuses_show_on_both_entries()
    {
        var form = Open();
        // Facebook is compared as the label is drawn, with the sprite tag turned into a chip, and
        // Google as the raw text with the tag still in it.
        Assert.Equal("[chip]50", DrawnLabel.Of(Entry<FacebookLinkComponent>(form).m_RewardText!));
        Assert.Equal("<sprite=\"ic_dinero\" index=1>50", Entry<GoogleLinkComponent>(form).m_RewardText!.Text);
    }

    [Theory]
    [InlineData(ELoginPlatformType.Facebook, "Não foi possível vincular ao Facebook. A conta pode já estar vinculada a outro jogador. Reiniciar o jogo?", "Reiniciar")]
    [InlineData(ELoginPlatformType.Google, "Não foi possível vincular ao Google. A conta pode já estar vinculada a outro jogador. Reiniciar o jogo?", "Reiniciar")]
    public void A_failed_link_asks_once_whether_to_restart_and_its_first_button_restarts(ELoginPlatformType platform, string message,
        string restartLabel)
    {
        var form = Open();
        var generation = GameEntry.CurrentFramework!.Generation;

        Fire(new LinkFailureEventArgs(platform));

        var dialog = Assert.IsType<DialogMessageForm>(_hub.UI.GetUIForm(EnumUIForm.DialogMessageForm));
        Assert.Equal((2, "Erro", message, restartLabel),
            (dialog.DialogMode, dialog.m_TitleText!.Text, dialog.m_MessageText!.Text, dialog.m_ConfirmText!.Text));
        // A failed link leaves the player unlinked, so both entries stay.
        Assert.True(Entry<FacebookLinkComponent>(form).Owner.ActiveSelf && Entry<GoogleLinkComponent>(form).Owner.ActiveSelf);

        // The dialog is pressed only after it has faded in fully.
        _hub.RunUntil(() => dialog.CanvasGroup!.Alpha >= 1f);
        _hub.Click(dialog.m_ConfirmButton!);
        _hub.RunUntil(() => GameEntry.CurrentFramework?.Generation > generation);
    }

    [Fact]
    public void The_failure_dialogs_second_button_only_closes_it()
    {
        Open();
        var generation = GameEntry.CurrentFramework!.Generation;
        Fire(new LinkFailureEventArgs(ELoginPlatformType.Facebook));
        var dialog = (DialogMessageForm)_hub.UI.GetUIForm(EnumUIForm.DialogMessageForm)!;
        Assert.Equal("Agora não", dialog.m_CancelText!.Text);
        _hub.RunUntil(() => dialog.CanvasGroup!.Alpha >= 1f);

        _hub.Click(dialog.m_CancelButton!);
        _hub.RunUntil(() => !_hub.UI.HasUIForm(EnumUIForm.DialogMessageForm));
        // Gives a restart time to happen before the generation is checked to be unchanged.
        _hub.RunFrames(30);

        Assert.Equal(generation, GameEntry.CurrentFramework!.Generation);
        Assert.True(_hub.UI.HasUIForm(EnumUIForm.SettingForm));
    }
}
