/*
 * Drives the whole client through GameProcess against a platform server and watches which image ad
 * is open, where its picture came from and what was downloaded. The first test follows one session
 * from sign-in through three machine visits, recording download events and ad keys on the way. The
 * second runs two games in turn on one folder and one server, so the first fills the cache that
 * the second must use. OpenAd finds the current ad in both, and the waits on it keep the checks
 * behind the picture's arrival.
 */
using Trovala.Backend.Platform;
using Trovala.Framework.Downloads;
using Trovala.Live.Bonus;
using Trovala.Live.Triggers;
using Trovala.Lobby.Forms;
using Trovala.Shell.Forms;
using Trovala.Shell.Hub;
using Trovala.Shell.Procedures;

namespace Trovala.EndToEnd.Tests;

/// <summary>
/// The platform's image ads in the app's own run, over real sockets and the real input path: the lobby-entry ad
/// downloaded from the platform's CDN into the cache, the rotation on each return from a machine, and a cached
/// picture while the CDN refuses.
/// </summary>
[Collection(LobbyDemoRuns.Name)]
public class ImageAdFlowTests
{
    /// <summary>
    /// Inactive forms are searched as well, so the filter matters: a closed form, or one not yet
    /// given its content, does not count. Null means no ad is open, which lets callers poll it with
    /// a property pattern.
    /// </summary>
    private static PopupImageAdForm? OpenAd(GameProcess game)
    {
        var forms = new List<PopupImageAdForm>();
        game.Host.World.FindObjectsOfType(forms, includeInactive: true);
        return forms.FirstOrDefault(f => f.Available && f.ContentData is not null);
    }

    private static string SeedPicture(string path) => Path.Combine(SeedLocator.Find(), "cdn", path);

    /// <summary>
    /// Returns only once the form is no longer available, so a following OpenAd cannot pick up the
    /// ad just closed.
    /// </summary>
    private static void CloseAd(GameProcess game, PopupImageAdForm ad)
    {
        GameProcess.Click(game.Host, ad.closeButton!);
        game.Host.RunUntil(() => !ad.Available, 120);
    }

    [Fact]
    public void The_lobby_entry_ad_comes_from_the_cdn_then_each_return_from_a_machine_shows_the_next_rotation_ad()
    {
        var dir = Path.Combine(Path.GetTempPath(), "trovala-e2e", Guid.NewGuid().ToString("N"));
        try
        {
            using var game = new GameProcess(dir) { ClosePlatformPopups = false };
            var host = game.Host;
            var downloads = new List<string>();
            host.RunUntil(() => GameEntry.Event is not null, 60);
            // Subscribed before the sign-in, as the welcome picture is fetched on lobby entry and
            // its start event would otherwise be missed.
            GameEntry.Event!.Subscribe(DownloadStartEventArgs.EventId, (_, e) => downloads.Add(((DownloadStartEventArgs)e).DownloadUri));
            var lobby = game.SignInAsGuest();

            game.RunUntilLive(() => OpenAd(game) is { IsPictureShown: true });
            var welcome = OpenAd(game)!;
            Assert.Equal("ad_enter_lobby_welcome", welcome.ContentData!.Key);
            var cached = Path.Combine(GameEntry.Resource!.ReadWritePath, "ads", "welcome.png");
            // A byte comparison with the seed file shows that the cached copy is complete, not
            // merely present.
            Assert.Equal(File.ReadAllBytes(SeedPicture("ads/welcome.png")), File.ReadAllBytes(cached));
            Assert.Equal((1280f, 720f), (welcome.backgroundImage!.Sprite!.Width, welcome.backgroundImage.Sprite.Height));
            // The daily bonus opened after the ad, over it.
            host.RunUntil(() => host.World.FindObjectOfType<DailyBonusForm>() is { CanvasGroup.Alpha: >= 1f }, 300);
            GameProcess.Click(host, host.World.FindObjectOfType<DailyBonusForm>()!.m_ReturnButton!);
            // Waiting for the ad to be visible again matters because the next click goes to its
            // close button.
            host.RunUntil(() => !GameEntry.UI!.HasUIForm(EnumUIForm.DailyBonusForm) && welcome.Visible, 120);
            CloseAd(game, welcome);

            var shown = new List<string>();
            for (var i = 0; i < 3; i++)
            {
                GameProcess.Click(host, lobby.ItemMachineSelectionList[0].m_Button!);
                // The procedure changes before the machine's bar need be fully faded in, so both
                // are awaited before leaving.
                game.RunUntilLive(() => GameEntry.Procedure!.CurrentProcedure is ProcedureMachineEnter
                                        && host.World.FindObjectOfType<UserBarMachineForm>() is { CanvasGroup.Alpha: >= 1f });
                game.LeaveMachine();
                // The lobby is taken afresh after each return, so the next round clicks the
                // machine list of the form now shown.
                lobby = game.WaitForLobby();
                game.RunUntilLive(() => OpenAd(game) is { IsPictureShown: true, CanvasGroup.Alpha: >= 1f });
                var ad = OpenAd(game)!;
                shown.Add(ad.ContentData!.Key);
                CloseAd(game, ad);
            }

            Assert.Equal(["ad_back_lobby_bingo_em_dobro", "ad_back_lobby_novas_maquinas", "ad_back_lobby_torneio_semanal"], shown);
            var cdn = game.Server.BaseUrl + "/cdn/";
            // Four ads, four downloads in the order shown: the welcome picture once, then one per
            // return. A repeated fetch would lengthen the list and fail.
            Assert.Equal([cdn + "ads/welcome.png", cdn + "ads/rotation_9.png", cdn + "ads/rotation_5.png", cdn + "ads/rotation_1.jpg"], downloads);
            // The JPEG of the third stays in the cache for its next showing.
            Assert.True(File.Exists(Path.Combine(GameEntry.Resource!.ReadWritePath, "ads", "rotation_1.jpg")));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    [Fact]
    public async Task With_the_cdn_refusing_a_cached_ad_still_shows()
    {
        var dir = Path.Combine(Path.GetTempPath(), "trovala-e2e", Guid.NewGuid().ToString("N"));
        var faults = new PlatformFaults();
        // The server is started apart from the games so that it outlives the first one; port 0
        // lets the system pick a free port, and both games get the address from BaseUrl.
        var server = await PlatformServer.StartAsync(new PlatformServerOptions { DataFolder = Path.Combine(dir, "platform"), Port = 0, Faults = faults });
        try
        {
            // The block disposes the first game before the second starts on the same folder.
            // Waiting for the picture ensures the file is cached by then.
            using (var first = new GameProcess(dir, server.BaseUrl) { ClosePlatformPopups = false })
            {
                first.SignInAsGuest();
                first.RunUntilLive(() => OpenAd(first) is { IsPictureShown: true });
            }

            // Set only after the first run has its copy; from here a request for this picture is
            // answered with 503.
            faults.Refuse("/cdn/ads/welcome.png", 503);
            using var second = new GameProcess(dir, server.BaseUrl) { ClosePlatformPopups = false };
            second.WaitForLobby();
            second.RunUntilLive(() => OpenAd(second) is { IsPictureShown: true });
            // A null serial id shows that the form asked for no download, so the picture came from
            // the cache and not from a retry.
            Assert.Null(OpenAd(second)!.DownloadSerialId);
        }
        finally
        {
            // The second game is disposed on leaving the try, before this runs. The server stops
            // next, as its data lies inside the folder deleted below.
            await server.StopAsync();
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
