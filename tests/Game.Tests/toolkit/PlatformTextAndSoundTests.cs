/*
 * Checks toolkit components that need the running hub: a toggle with a click sound, labels that
 * take their text from the platform configuration, and a popup with an opening clip. The
 * constructor subscribes to the event for sounds played, so _played collects the asset names in
 * order. Each test builds its objects in the hub's world, runs frames where a component needs them
 * and compares the result.
 */
using System.Numerics;
using Trovala.Audio;
using Trovala.Engine.Audio;
using Trovala.Engine.UI;
using Trovala.Framework.Sounds;
using Trovala.Platform;
using Trovala.Platform.Records;
using Trovala.Shell.Hub;
using Trovala.Toolkit;
using Trovala.Toolkit.LocalTexts;
using Trovala.Toolkit.Popups;
using Trovala.Toolkit.Widgets;
using Trovala.Audio.Sources;

namespace Trovala.Tests.Toolkit;

[Collection(ProcessSingletons.Name)]
public sealed class PlatformTextAndSoundTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the hub exists by the time the
    /// constructor subscribes to GameEntry.Event.
    /// </summary>
    private readonly ToolkitHub _h = new();
    private readonly List<string> _played = new();

    public PlatformTextAndSoundTests() =>
        GameEntry.Event!.Subscribe(PlaySoundSuccessEventArgs.EventId, (_, e) => _played.Add(((PlaySoundSuccessEventArgs)e).SoundAssetName));

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// With false the toggle stays off but the sound must still play, so the sound cannot depend on
    /// the toggle's value changing.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_common_toggle_clicks_with_its_sound_even_when_the_toggle_ignores_the_click(bool interactable)
    {
        var canvas = Ui.CreateCanvas(_h.World, "Settings").Owner;
        var toggle = Ui.CreateToggle(canvas, "Music", null, null, new Vector2(60, 60));
        toggle.RectTransform.PlaceTopLeft(new Vector2(100, 100), new Vector2(60, 60));
        toggle.Interactable = interactable;
        toggle.Owner.AddComponent<CommonToggle>();
        _h.Frames();
        // The toggle covers 100 to 160 both ways, so this is its centre.
        _h.Hub.Host.Click(130, 130);
        _h.Frames(3);
        Assert.Equal(interactable, toggle.IsOn);
        Assert.Equal(["Assets/GameMain/UI/UISounds/ui_click.ogg"], _played);
    }

    [Fact]
    public void A_platform_text_label_shows_the_configurations_text_or_the_key()
    {
        var canvas = Ui.CreateCanvas(_h.World, "Lobby").Owner;
        var known = Ui.CreateLabel(canvas, "Title", "", 30);
        known.Owner.AddComponent<TrovalaLocalizationText>(t => { t.m_Key = "general_prize"; t.m_IsCaps = true; t.appendText = ":"; });
        var unknown = Ui.CreateLabel(canvas, "Other", "", 30);
        unknown.Owner.AddComponent<TrovalaLocalizationText>(t => t.m_Key = "general_nothing");
        // Set after the labels are made but before the first frame, when they look up their texts.
        // "general_nothing" has no entry, so its label shows the key, unchanged because capitals
        // were not asked for there.
        Qarn.Data.ConfigData = new ConfigData(BaseData.Wrap(ToolkitHub.Json("{\"language\": {\"general_prize\": \"Prêmio\"}}")));
        _h.Frames();
        Assert.Equal("PRÊMIO:", known.Text);
        Assert.Equal("general_nothing", unknown.Text);
    }

    [Fact]
    public void A_text_popup_plays_its_opening_clip_on_its_own_voice()
    {
        var popups = PopupManager.Create(_h.World);
        var popup = (TextPopup)popups.AddPopup(ToolkitPrefabs.TextPopupName, true, null, false)!;
        var clip = AudioClip.Create("opening", 44100, 1, 44100);
        // The sound manager is in place before SetupBox is given the clip.
        _h.World.CreateObject("Sound Manager").AddComponent<SoundManager>();
        popup.SetupBox("", "Aposta bloqueada", true, popup.ClosePopup, "OK", clip);
        // The voice is a component of the popup itself and holds the very clip passed in, with no
        // frame run in between.
        var voice = popup.GetComponent<VOSource>()!;
        Assert.Same(clip, voice.Source.Clip);
    }
}
