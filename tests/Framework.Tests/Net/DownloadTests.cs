/*
 * Runs three downloads against a loopback server: one that succeeds, one that gets a 404 and one
 * whose connection breaks halfway. Events are recorded as text while RunUntil drives the
 * framework, and the test then looks at the disk. Serial ids returned by AddDownload link each
 * event to its request, so the order in which they finish does not matter.
 */
using Trovala.Framework.Downloads;
using Trovala.Framework.Events;
using Trovala.Framework.Tests.Support;
using Trovala.TestSupport;

namespace Trovala.Framework.Tests.Net;

public class DownloadTests
{
    [Fact]
    public void A_file_downloads_with_events_and_speed_and_a_failed_one_leaves_nothing()
    {
        using var temp = new TempFolder();
        var served = temp.Sub("served");
        File.WriteAllBytes(Path.Combine(served, "picture.png"), Enumerable.Range(0, 300_000).Select(i => (byte)i).ToArray());
        using var server = new LoopbackHttpServer(served);
        // Declared last, so it is disposed first: the framework stops before the server, and the
        // server before the folder it serves.
        using var f = new TestFramework();
        var downloads = f.Get<DownloadComponent>();
        var events = f.Get<EventComponent>();
        var log = new EventRecorder()
            .Listen<DownloadStartEventArgs>(events, DownloadStartEventArgs.EventId, e => $"start {e.SerialId}")
            .Listen<DownloadSuccessEventArgs>(events, DownloadSuccessEventArgs.EventId, e => $"success {e.SerialId} {e.CurrentLength} {e.UserData}")
            .Listen<DownloadFailureEventArgs>(events, DownloadFailureEventArgs.EventId, e => $"failure {e.SerialId} {e.ErrorMessage} {e.UserData}");
        float speed = 0;
        // The speed is sampled inside the success handler, while the download has only just ended,
        // and stays 0 if no success arrives.
        events.Subscribe(DownloadSuccessEventArgs.EventId, (_, _) => speed = downloads.CurrentSpeed);

        // Nothing here creates the Pictures folder, so the download has to make it.
        var target = Path.Combine(f.DataFolder, "Pictures", "picture.png");
        var ok = downloads.AddDownload(target, server.BaseUri + "picture.png", "form");
        var missing = downloads.AddDownload(Path.Combine(f.DataFolder, "nope.png"), server.BaseUri + "nope.png", "form");
        // The fault is set up before the request is queued; the file must exist too, or the server
        // would answer 404 instead of breaking off.
        server.DropConnectionMidBody("dropped.png");
        File.WriteAllBytes(Path.Combine(served, "dropped.png"), new byte[100_000]);
        var dropped = downloads.AddDownload(Path.Combine(f.DataFolder, "dropped.png"), server.BaseUri + "dropped.png", "form");
        f.RunUntil(() => log.Count("success") + log.Count("failure") == 3, 200);

        Assert.Contains($"success {ok} 300000 form", log.Texts);
        Assert.Contains($"failure {missing} HTTP status 404. form", log.Texts);
        // A broken connection can show up as a short body, 50000 of 100000 bytes, or as an error
        // thrown while reading, so either message passes.
        Assert.Contains(log.Texts, t => t.StartsWith($"failure {dropped} The connection closed after 50000 of 100000 bytes.")
            || t.StartsWith($"failure {dropped} Download failed:"));
        Assert.Equal(300_000, new FileInfo(target).Length);
        Assert.False(File.Exists(Path.Combine(f.DataFolder, "dropped.png")));
        // Partial data must be gone for both failures, and the successful download must not leave
        // its working file behind.
        Assert.Empty(Directory.EnumerateFiles(f.DataFolder, "*.download", SearchOption.AllDirectories));
        Assert.True(speed > 0f);
        // An address that is not http is refused by the call itself, with an exception and not a
        // failure event.
        Assert.Throws<FrameworkException>(() => downloads.AddDownload(target, "file:///etc/passwd"));
    }
}
