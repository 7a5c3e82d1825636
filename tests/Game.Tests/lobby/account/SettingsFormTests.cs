using Trovala.Audio;
using Trovala.Engine.UI;
using Trovala.Framework.Sounds;
using Trovala.Lobby.Account;
using Trovala.Shell.Forms;
using Trovala.Shell.Hub;

namespace Trovala.Tests.Lobby.Account;

/// <summary>The settings form: how it opens, its switches and what it shows of the player.</summary>
[Collection(ProcessSingletons.Name)]
public sealed class SettingsFormTests : IAsyncLifetime
{
    private LobbyHub _hub = null!;

    public async Task InitializeAsync() =>
        _hub = await LobbyHub.StartAsync(platform: false, configure: s => s.Configure<SoundComponent>(GameSoundGroups.AddTo));

    public async Task DisposeAsync() => await _hub.DisposeAsync();

    [Fact]
    public void A_button_carrying_the_open_component_opens_the_settings_form_once()
    {
        var canvas = Ui.CreateCanvas(_hub.World, "Bar", 5);
        var gear = Ui.CreateButton(canvas.Owner, "Gear", null, "*", new System.Numerics.Vector2(80, 80));
        gear.Owner.AddComponent<OpenSettingComponent>();
        _hub.RunFrames(1);

        _hub.Click(gear);
        _hub.RunUntil(() => _hub.UI.GetUIForm(EnumUIForm.SettingForm) is { CanvasGroup.Alpha: >= 1f });
        Assert.IsType<SettingsForm>(_hub.UI.GetUIForm(EnumUIForm.SettingForm));

        // A second press while it is open opens no second form.
        OpenSettingComponent.Open();
        _hub.RunFrames(2);
        Assert.Single(_hub.UI.GetUIForms(SettingsFormTemplate.AssetName));
    }
}
