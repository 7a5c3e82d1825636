/*
 * Runs the dialog demo twice: as a separate process that writes a screenshot, and headless in this
 * process to learn where the dialog's parts lie. Pixels are then sampled and counted inside those
 * rectangles to show that the lobby is dimmed and that the panel, texts and buttons are drawn.
 * This works only while both runs lay the dialog out alike, so a change to the size or layout of
 * one must reach the other.
 */
using System.Diagnostics;
using Trovala.App.Demos;
using Trovala.Engine.Hosts;
using Trovala.Engine.Rendering;
using Trovala.Engine.UI;
using Trovala.Shell.Forms;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;

namespace Trovala.EndToEnd.Tests;

[Collection(LobbyDemoRuns.Name)]
public class DialogScreenshotTests
{
    [DisplayFact]
    public void The_dialog_demo_draws_a_mode_two_message_dialog_over_a_dimmed_lobby()
    {
        var dir = Path.Combine(Path.GetTempPath(), "trovala-e2e", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var shot = Path.Combine(dir, "dialog.png");
        try
        {
            // Forty frames have to be enough for the dialog to finish appearing, because the
            // colour checks below expect it at full strength.
            var (exit, output) = AppRunner.Run("--frames", "40", "--fixed-step", "--screenshot", shot, "--demo", "dialog");
            Assert.True(exit == 0, $"the app exited with {exit}:\n{output}");
            var pixels = Screenshot.Read(shot);
            Assert.Equal((1280, 720), (pixels.Width, pixels.Height));

            var layout = Layout(Path.Combine(dir, "data"));

            // The lobby's first machine (a bright green button) lies half outside the panel: dimmed there.
            var dimmed = pixels.At(layout.Machine.X + 30, layout.Machine.Center.Y);
            // Green below 110 shows the darkening, and green above red shows that the button is
            // still visible through it and not simply painted over.
            Assert.True(dimmed.G < 110 && dimmed.G > dimmed.R, $"the lobby beneath is not dimmed: {dimmed}");

            // The panel's dark purple body between the title and the message.
            var body = pixels.At(layout.Panel.X + 40, layout.Panel.Center.Y);
            Assert.True(body.B > body.G + 20 && body.B > 60 && body.R < 90, $"panel body {body}");

            // Gold is high red and green with low blue. The counts are lower bounds, since the
            // blended edges of the letters miss the thresholds.
            Assert.True(pixels.Count(layout.Title, c => c.R > 200 && c.G > 160 && c.B < 120) > 800, "the gold title is missing");
            Assert.True(pixels.Count(layout.Message, c => c.R > 200 && c.G > 200 && c.B > 200) > 1500, "the message text is missing");
            var confirm = pixels.Count(layout.Confirm, c => c.G > 150 && c.G > c.R + 60 && c.G > c.B + 60);
            var cancel = pixels.Count(layout.Cancel, c => c.R > 170 && c.R > c.G + 80 && c.R > c.B + 80);
            // The bound is a share of the button's area, so it follows the layout: a 200 by 50
            // button would need more than 4000 green pixels. The label and the edges take up part
            // of the rest.
            Assert.True(confirm > layout.Confirm.Width * layout.Confirm.Height * 0.4f, $"only {confirm} green pixels on the confirm button");
            Assert.True(cancel > layout.Cancel.Width * layout.Cancel.Height * 0.4f, $"only {cancel} red pixels on the cancel button");
            Assert.True(pixels.Count(layout.Confirm, c => c.R > 235 && c.G > 235 && c.B > 235) > 150, "the confirm label is missing");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// World rectangles from the headless run, used unscaled as pixel coordinates in the
    /// screenshot.
    /// </summary>
    private sealed record DialogLayout(RectF Panel, RectF Title, RectF Message, RectF Confirm, RectF Cancel, RectF Machine);

    /// <summary>
    /// Where the dialog's parts are, from the same demo run headless; its buttons are pressed there through the
    /// real input path to show they answer.
    /// </summary>
    private static DialogLayout Layout(string dataFolder)
    {
        // GameEntry and Events hold process-wide state that outlives a host, so it is reset before
        // the run, against leftovers of earlier tests, and again in the finally block for later
        // ones.
        GameEntry.Reset();
        Events.ResetInstance();
        try
        {
            using var host = new HeadlessHost(new HostOptions { DataFolder = dataFolder });
            DemoCatalog.Install(host.World, "dialog");
            host.RunUntil(() => host.World.FindObjectOfType<DialogMessageForm>() is { CanvasGroup.Alpha: >= 1f }, 60);
            var form = host.World.FindObjectOfType<DialogMessageForm>()!;
            Assert.Equal(DialogDemo.Title, form.m_TitleText!.Text);
            Assert.Equal((DialogDemo.ConfirmLabel, DialogDemo.CancelLabel), (form.m_ConfirmText!.Text, form.m_CancelText!.Text));
            Assert.False(form.m_OtherButton!.Owner.ActiveSelf);
            // The rectangles are taken before the press below, which closes the form.
            var layout = new DialogLayout(Rect(form, "Panel"), form.m_TitleText.RectTransform.WorldRect, form.m_MessageText!.RectTransform.WorldRect,
                form.m_ConfirmButton!.RectTransform.WorldRect, form.m_CancelButton!.RectTransform.WorldRect, MachineRect(host));

            var answer = AnswerLabel(host);
            // The press goes by screen position, so it also shows that the measured rectangle is
            // where the button takes input. The answer is there after one frame, but the form gets
            // 25 more to close.
            host.Click(layout.Cancel.Center.X, layout.Cancel.Center.Y);
            host.RunFrames(1);
            Assert.Equal("Você ficou no jogo.", answer.Text);
            host.RunFrames(25);
            Assert.False(form.Available);
            return layout;
        }
        finally
        {
            GameEntry.Reset();
            Events.ResetInstance();
        }
    }

    /// <summary>
    /// Looks the child up by object name; renaming "Panel" in the form makes this fail with a null
    /// reference, as the "!" only quiets the compiler.
    /// </summary>
    private static RectF Rect(DialogMessageForm form, string child) => form.Owner.Find(child)!.GetComponent<RectTransform>()!.WorldRect;

    /// <summary>
    /// Finds the machine by its object name among all RectTransforms in the world; First throws if
    /// the demo's lobby has none called "Machine0".
    /// </summary>
    private static RectF MachineRect(HeadlessHost host)
    {
        var rects = new List<RectTransform>();
        host.World.FindObjectsOfType(rects);
        return rects.First(r => r.Owner.Name == "Machine0").WorldRect;
    }

    /// <summary>
    /// The label in which the demo writes the reply to the pressed button, found by object name;
    /// First throws when it is absent.
    /// </summary>
    private static Label AnswerLabel(HeadlessHost host)
    {
        var labels = new List<Label>();
        host.World.FindObjectsOfType(labels);
        return labels.First(l => l.Owner.Name == "Answer");
    }
}
