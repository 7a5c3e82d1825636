/*
 * Plays a UI sound through the open sign-in form and looks for it in the world's recorded audio.
 * Two recordings of six frames each, one before the sound and one around it, are saved as WAV and
 * compared by peak.
 */
using Trovala.Engine.Audio;
using Trovala.Lobby.Account;
using Trovala.Shell.Procedures;

namespace Trovala.Tests.Procedures;

[Collection(ProcessSingletons.Name)]
public sealed class FormSoundTests
{
    [Fact]
    public async Task A_form_playing_a_ui_sound_is_heard_in_the_games_own_run()
    {
        await using var rig = await StartupRig.StartAsync();
        rig.RunUntilProcedure<ProcedureLogin>();
        rig.RunUntil(() => rig.World.FindObjectOfType<LoginForm>() is { Available: true }, name: "the sign-in form is open");
        var form = rig.World.FindObjectOfType<LoginForm>()!;
        rig.RunFrames(30);   // the form's fade-in and the start-up's own sounds are over

        var quiet = rig.World.Audio.StartRecording();
        rig.RunFrames(6);
        quiet.Stop();
        var recording = rig.World.Audio.StartRecording();
        form.PlayUISound(1);   // as a control bound to it would, on a click
        rig.RunFrames(6);
        recording.Stop();

        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, "mix.wav");
        quiet.SaveWav(path);
        var before = AudioClip.Load(path).Peak();
        recording.SaveWav(path);
        var click = AudioClip.Load(path).Peak();
        // The floor of 0.3 rejects a faint click, the ratio a loud background: with 0.2 before,
        // the click must exceed 0.6.
        Assert.True(click > 0.3f && click > before * 3, $"peak {click} after the sound, {before} before it");
    }
}
