using Trovala.Backend.GameServer;
using Trovala.Engine.Audio;
using Trovala.Lobby.Forms;

namespace Trovala.EndToEnd.Tests;

/// <summary>
/// The app's own run, listened to: the mix is recorded from the silent back end (the same mixer a device would
/// play), so what a player would hear is measured without a sound card.
/// </summary>
[Collection(LobbyDemoRuns.Name)]
public class GameSoundTests
{
    [Fact]
    public void The_lobby_plays_its_music_and_a_machine_press_clicks()
    {
        var dir = Path.Combine(Path.GetTempPath(), "trovala-e2e", Guid.NewGuid().ToString("N"));
        try
        {
            // The machine login is held, so the loading form waits for its back button. Without the hold the press
            // raced the load: a machine load in a warm process (a machine entered by an earlier test) finishes
            // in fewer frames than the form's fade-in, and the form was gone before the back button could be pressed.
            var faults = new GameServerFaults();
            faults.Hold("iniciar");
            using var game = new GameProcess(dir, gameServerFaults: faults);
            var lobby = game.SignInAsGuest();
            var audio = game.Host.World.Audio;

            var music = audio.StartRecording();
            game.Host.RunFrames(120);
            music.Stop();
            Assert.True(music.Seconds >= 1.9, $"recorded {music.Seconds:0.00} s");
            Assert.True(music.Rms() > 0.01f, $"lobby music RMS {music.Rms():0.0000}");

            // The machine loading form's back button is a sound button: the frame of its press starts one more
            // voice (the click), before the lobby's return brings its music back.
            GameProcess.Click(game.Host, lobby.ItemMachineSelectionList[0].m_Button!);
            game.Host.RunUntil(() => game.Host.World.FindObjectOfType<MachineLoadingForm>() is { CanvasGroup.Alpha: >= 1f, m_BackToLobbyButton.Owner.ActiveSelf: true }, 900);
            var back = game.Host.World.FindObjectOfType<MachineLoadingForm>()!.m_BackToLobbyButton!;
            var voices = audio.LiveVoiceCount;
            var press = audio.StartRecording();
            GameProcess.Click(game.Host, back);
            Assert.True(audio.LiveVoiceCount > voices, $"voices {voices} before the press, {audio.LiveVoiceCount} after");
            game.Host.RunFrames(10);
            press.Stop();
            Assert.True(press.Peak() > 0.05f, $"peak around the press {press.Peak():0.000}");
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
