/*
 * Drives the image-ad popup through a real lobby hub and checks which picture it shows, what it
 * fetches and what it leaves in the cache folder. Each test prepares the cache or the server's
 * faults, opens the form with an entry from AdFixtures and steps frames until the expected state
 * appears. Two recorders, filled by handlers installed in InitializeAsync, show the outcome: the
 * addresses of started downloads and the targets handed to the system launcher. Results are
 * compared with the seed files behind the CDN.
 */
using System.Diagnostics;
using Trovala.Backend.Platform;
using Trovala.Engine.Platform;
using Trovala.Engine.UI;
using Trovala.Framework.Downloads;
using Trovala.Live.Triggers;
using Trovala.Platform;
using Trovala.Platform.ServerData;
using Trovala.Shell.Forms;
using Trovala.Shell.Hub;
using static Trovala.Tests.Live.Triggers.AdFixtures;

namespace Trovala.Tests.Live.Triggers;

/// <summary>The image-ad form against the platform stand-in's CDN: the cache, the download, broken pictures, the landing page.</summary>
[Collection(ProcessSingletons.Name)]
public sealed class ImageAdFormTests : IAsyncLifetime
{
    private LiveHub _hub = null!;
    /// <summary>
    /// Filled from download-start events, so an empty list proves that a picture came from the
    /// cache or was refused before any request.
    /// </summary>
    private readonly List<string> _downloads = new();
    private readonly List<string> _opened = new();
    private readonly TempFolder _device = new();

    public async Task InitializeAsync()
    {
        _hub = await LiveHub.StartAsync();
        _hub.Lobby.FetchSettings();
        GameEntry.Event!.Subscribe(DownloadStartEventArgs.EventId, (_, e) => _downloads.Add(((DownloadStartEventArgs)e).DownloadUri));
        // Registering a DeviceInfo with its own launcher keeps a tap from starting a browser. The
        // target is taken from the last argument, or from the file name when there are no
        // arguments; returning true reports a successful launch.
        _hub.Lobby.World.Register(new DeviceInfo(_device.Path, launcher: start =>
        {
            _opened.Add(start.ArgumentList.LastOrDefault() ?? start.FileName);
            return true;
        }));
    }

    public async Task DisposeAsync()
    {
        // The hub goes before the folder because the DeviceInfo registered in its world points
        // there.
        await _hub.DisposeAsync();
        _device.Dispose();
    }

    private string Cache => GameEntry.Resource!.ReadWritePath;
    private string CachedFile(string path) => Path.Combine(Cache, path);
    /// <summary>
    /// The file the CDN is expected to serve for a path, used to compare downloaded bytes with
    /// their source.
    /// </summary>
    private static string SeedFile(string path) => Path.Combine(SeedLocator.Find(), "cdn", path);

    private void WriteCached(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(CachedFile(path))!);
        File.WriteAllBytes(CachedFile(path), bytes);
    }

    /// <summary>
    /// Opens the form and waits until it is present, since opening yields only a serial number at
    /// first. The two extra frames give a cached picture time to appear, so callers may check
    /// IsPictureShown directly for cached files but must wait for downloads.
    /// </summary>
    private PopupImageAdForm Open(ContentData ad)
    {
        var serial = GameEntry.UI!.OpenUIForm(EnumUIForm.ImageAd, ad);
        Assert.NotNull(serial);
        _hub.RunUntil(() => GameEntry.UI!.GetUIForm(serial!.Value) is not null);
        var form = Assert.IsType<PopupImageAdForm>(GameEntry.UI!.GetUIForm(serial!.Value)!.Logic);
        _hub.RunFrames(2);
        return form;
    }

    /// <summary>
    /// Shared by two tests: the rows marked false are also opened as real ads in the refusal test,
    /// so a new refused row is covered by both.
    /// </summary>
    public static TheoryData<string, bool> CachePaths => new()
    {
        { "ads/a.png", true },
        { "../x.png", false },
        { "ads/../../x.png", false },
        { "/x.png", false },
        { "C:\\x", false },
        { "\\\\host\\x", false },
        { "ads\\..\\x", false },
        { "", false },
    };

    [Theory]
    [MemberData(nameof(CachePaths))]
    public void A_picture_path_is_used_only_inside_the_cache_folder(string path, bool accepted)
    {
        var local = PopupImageAdForm.LocalPathOf(Cache, path);
        Assert.Equal(accepted, local is not null);
        // The accepted result is compared in forward-slash form, so the check holds on Windows
        // too, where Path.Combine inserts backslashes.
        if (accepted) Assert.Equal(Path.Combine(Cache, "ads", "a.png").Replace('\\', '/'), local);
    }

    [Fact]
    public void A_refused_path_shows_no_picture_and_downloads_nothing()
    {
        foreach (var row in CachePaths.Where(r => !(bool)r[1]))
        {
            var form = Open(Ad("bad", (string)row[0]));
            _hub.RunFrames(5);
            Assert.Null(form.LocalAssetFile);
            Assert.False(form.IsPictureShown);
            Assert.True(form.Available);
            form.Close();
            // Waiting for the close keeps one row's form from still being open when the next row
            // opens its own.
            _hub.RunUntil(() => !form.Available);
        }
        Assert.Empty(_downloads);
    }

    [Fact]
    public void A_cached_picture_shows_at_once_at_its_own_size_without_a_download()
    {
        WriteCached("ads/welcome.png", Png(640, 360));
        var form = Open(Ad("cached"));

        Assert.True(form.IsPictureShown);
        Assert.Equal((640f, 360f), (form.backgroundImage!.Sprite!.Width, form.backgroundImage.Sprite.Height));
        // The rectangle follows the picture's pixel size, here 640 by 360, rather than a fixed
        // frame.
        Assert.Equal(new System.Numerics.Vector2(640, 360), form.backgroundImage.RectTransform.SizeDelta);
        Assert.Empty(_downloads);
    }

    [Theory]
    [InlineData("ads/welcome.png")]
    [InlineData("ads/rotation_1.jpg")]
    public void A_missing_picture_is_downloaded_once_from_the_cdn_root_into_the_cache_and_shown(string path)
    {
        var form = Open(Ad("fresh", path));
        _hub.RunUntil(() => form.IsPictureShown);

        // Exactly one request, whose address is the CDN root and the path joined with no separator
        // added.
        Assert.Equal([Qarn.Data.SettingsData!.GetCdnRoot() + path], _downloads);
        Assert.Equal(File.ReadAllBytes(SeedFile(path)), File.ReadAllBytes(CachedFile(path)));
        Assert.Equal((1280f, 720f), (form.backgroundImage!.Sprite!.Width, form.backgroundImage.Sprite.Height));

        // Shown again, it comes from the cache: a JPEG is a picture like any other, not a broken file.
        form.Close();
        _hub.RunUntil(() => !form.Available);
        var again = Open(Ad("fresh", path));
        // Checked without waiting for a download; together with the single recorded request this
        // shows that the second opening read the cache.
        Assert.True(again.IsPictureShown);
        Assert.Single(_downloads);
    }

    [Fact]
    public void Another_form_s_download_is_ignored()
    {
        WriteCached("other/p.png", Png(320, 200));
        var form = Open(Ad("elsewhere", "ads/nothing.png"));

        // Three kinds of foreign user data: none, a wrong type, and a proper AdDownload that
        // carries this form's own content but belongs to another form instance. The last one shows
        // that matching content is not enough.
        var strangers = new object?[] { null, "a text", new PopupImageAdForm.AdDownload(new PopupImageAdForm(), form.ContentData!) };
        foreach (var userData in strangers)
            GameEntry.Event!.Fire(this, DownloadSuccessEventArgs.Create(999, CachedFile("other/p.png"), "http://x/", 1, userData));
        _hub.RunFrames(3);

        Assert.False(form.IsPictureShown);
        // The foreign file must survive as well: ignoring the event includes not deleting what it
        // points to.
        Assert.True(File.Exists(CachedFile("other/p.png")));
    }

    [Fact]
    public void A_reused_form_never_shows_the_late_picture_of_the_ad_it_showed_before()
    {
        // Holding the response keeps the first ad's download in flight while its form closes and
        // the second ad opens; waiting for a count of 1 ensures the request has really reached the
        // server.
        var hold = _hub.Lobby.Faults.Hold("/cdn/ads/rotation_9.png", times: 1);
        var first = Open(Ad("first", "ads/rotation_9.png"));
        _hub.RunUntil(() => hold.Count == 1);
        first.Close();
        _hub.RunUntil(() => !_hub.IsOpen(EnumUIForm.ImageAd));
        _hub.RunFrames(2);

        WriteCached("ads/second.png", Png(400, 300));
        var second = Open(Ad("second", "ads/second.png"));
        // The test depends on the instance being reused; with a fresh form, a late picture could
        // not reach the old object's successor and the rest would prove nothing.
        Assert.Same(first, second);
        Assert.True(second.IsPictureShown);

        hold.Release();
        // The late download still completes into the cache. The frames after it give the form a
        // chance to react wrongly before its content and 400 by 300 picture are checked.
        _hub.RunUntil(() => File.Exists(CachedFile("ads/rotation_9.png")));
        _hub.RunFrames(5);

        Assert.Equal("second", second.ContentData!.Key);
        Assert.Equal((400f, 300f), (second.backgroundImage!.Sprite!.Width, second.backgroundImage.Sprite.Height));
    }

    [Fact]
    public void A_failed_download_leaves_the_form_open_and_empty_and_the_close_button_closes_it()
    {
        _hub.Lobby.Faults.Refuse("/cdn/ads/welcome.png", 404);
        var form = Open(Ad("refused"));
        // A cleared serial marks the download as finished, which is the signal here because no
        // picture will ever appear.
        _hub.RunUntil(() => form.DownloadSerialId is null);

        Assert.True(form.Available);
        Assert.False(form.IsPictureShown);
        Assert.False(File.Exists(CachedFile("ads/welcome.png")));

        _hub.Click(form.closeButton!);
        _hub.RunUntil(() => !form.Available);
        Assert.Contains("popup_close {popup_name=ImageAd,popup_content_key=refused}", _hub.Analytics);
    }

    [Theory]
    [InlineData("8 pixels high, cached")]
    [InlineData("not a picture, cached")]
    [InlineData("8 pixels high, downloaded")]
    public void A_broken_picture_closes_the_form_and_leaves_the_cache(string row)
    {
        // The row text steers the setup. "8 pixels high, cached" writes a 1280 by 8 PNG to
        // ads/broken.png, while the "downloaded" row writes nothing, so its strip has to come from
        // the CDN.
        var path = row.EndsWith("downloaded") ? "ads/broken_strip.png" : "ads/broken.png";
        if (row.StartsWith("8 pixels") && row.EndsWith("cached")) WriteCached(path, Png(1280, 8));
        if (row.StartsWith("not a picture")) WriteCached(path, "<html>not found</html>"u8.ToArray());

        var form = Open(Ad("broken", path));
        _hub.RunUntil(() => !form.Available);

        // The bad file has to be gone, or later openings would find it in the cache again.
        Assert.False(File.Exists(CachedFile(path)));
        Assert.False(form.IsPictureShown);
    }

    [Theory]
    [InlineData("https://www.example.com/trovala/novidades", true)]
    [InlineData("http://www.example.com/x", true)]
    [InlineData("file:///x", false)]
    [InlineData("javascript:x", false)]
    [InlineData("/bin/x", false)]
    [InlineData("calc", false)]
    [InlineData("", false)]
    public void A_tap_opens_only_a_web_landing_page_and_the_form_stays(string landing, bool opens)
    {
        // A cached picture keeps downloads out of the test, leaving the tap as the only thing
        // under examination.
        WriteCached("ads/welcome.png", Png(1280, 720));
        var form = Open(Ad("landing", landing: landing));

        _hub.Click(form.openURLButton!);
        _hub.RunFrames(2);

        // An accepted address must reach the launcher unchanged and once; for the refused rows,
        // which include a file address, a script and bare program names, the launcher must not be
        // called.
        Assert.Equal(opens ? [landing] : [], _opened);
        Assert.True(form.Available);
    }
}
