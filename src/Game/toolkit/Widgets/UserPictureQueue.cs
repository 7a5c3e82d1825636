using Trovala.Engine.Core;
using Trovala.Engine.Platform;
using Trovala.Engine.Sprites;
using Trovala.Toolkit.Sprites;

namespace Trovala.Toolkit.Widgets;

/// <summary>
/// Downloads user pictures one at a time and hands each to its request's callback as a sprite: Facebook users'
/// from the graph address (<see cref="m_GraphBaseUrl"/>, a deployment setting), Google users' from their picture
/// address; other platforms have no picture. Each download gives up after <see cref="DownloadTimeout"/>, so a
/// download that never ends cannot hold the queue.
/// </summary>
public sealed class UserPictureQueue : Component
{
    public const string FacebookTag = "facebook";
    public const string GoogleTag = "google";
    public const string GraphPictureQuery = "/picture?width=128&height=128";

    /// <summary>Pictures this high or lower count as no picture.</summary>
    public const int MinPictureHeight = 8;

    /// <summary>The graph address new queues use; the application sets it from its settings.</summary>
    public static string DefaultGraphBaseUrl { get; set; } = "";

    /// <summary>One request.</summary>
    public sealed class PictureToGet
    {
        public string PlatformID = "";
        public string Platform = "";
        public string? PictureUrl;
        public string? BotPic;
        public Action<Sprite>? m_PictureFieldReference;

        /// <summary>
        /// The graph path of a Facebook user (only for an id made of digits: it goes into the address), the picture
        /// address of a Google user, else the empty text.
        /// </summary>
        public string URL => Platform.ToLowerInvariant() switch
        {
            FacebookTag => IsGraphId(PlatformID) ? PlatformID + GraphPictureQuery : "",
            GoogleTag => PictureUrl ?? "",
            _ => "",
        };
    }

    public readonly Queue<PictureToGet> m_Queue = new();
    public bool m_IsFree = true;
    public TextureDownload? m_WebRequest;

    /// <summary>The graph's base address, to which a Facebook request's path is appended.</summary>
    public string m_GraphBaseUrl = DefaultGraphBaseUrl;

    public TimeSpan DownloadTimeout = TimeSpan.FromSeconds(5);

    public void Queue(string platformId, string platform, Action<Sprite>? callback, string? botPic) =>
        Queue(platformId, platform, null, callback, botPic);

    public void Queue(string platformId, string platform, string? pictureUrl, Action<Sprite>? callback, string? botPic) =>
        m_Queue.Enqueue(new PictureToGet
        {
            PlatformID = platformId ?? "",
            Platform = platform ?? "",
            PictureUrl = pictureUrl,
            BotPic = botPic,
            m_PictureFieldReference = callback,
        });

    public void ClearList() => m_Queue.Clear();

    public static bool IsGraphId(string? id)
    {
        if (string.IsNullOrEmpty(id)) return false;
        foreach (var c in id)
            if (!char.IsAsciiDigit(c)) return false;
        return true;
    }

    protected override void OnFixedTick(float fixedDeltaTime)
    {
        if (m_Queue.Count == 0 || !m_IsFree || (m_WebRequest is not null && !m_WebRequest.IsDone)) return;
        Dequeue();
    }

    protected override void OnTeardown()
    {
        m_Queue.Clear();
        StopAllRoutines();
        m_WebRequest?.Abort();
        m_WebRequest = null;
    }

    private void Dequeue()
    {
        var request = m_Queue.Dequeue();
        var url = request.URL;
        if (url.Length == 0) return;
        switch (request.Platform.ToLowerInvariant())
        {
            case FacebookTag:
                GetGraphPicture(request, url);
                break;
            case GoogleTag:
                DownloadPicture(request, url);
                break;
        }
    }

    private void GetGraphPicture(PictureToGet request, string path)
    {
        if (string.IsNullOrEmpty(m_GraphBaseUrl))
        {
            EngineLog.Warning("No graph address is set: Facebook pictures are not fetched.");
            return;
        }
        m_IsFree = false;
        m_WebRequest = World.Web.DownloadTexture(m_GraphBaseUrl.TrimEnd('/') + "/" + path, result =>
        {
            m_WebRequest = null;
            try
            {
                if (result.Error is null) Deliver(request, result);
                else EngineLog.Info("graph picture error: " + result.Error);
            }
            catch (Exception e)
            {
                EngineLog.Error("graph picture failed: " + e.Message);
            }
            finally
            {
                m_IsFree = true;
            }
        }, DownloadTimeout);
    }

    private void DownloadPicture(PictureToGet request, string url)
    {
        m_IsFree = false;
        EngineLog.Info("download image url: " + url);
        m_WebRequest = World.Web.DownloadTexture(url, result =>
        {
            m_IsFree = true;
            try
            {
                if (result.Error is not null) EngineLog.Info("www error: " + result.Error);
                else Deliver(request, result);
            }
            catch (Exception e)
            {
                EngineLog.Error("picture download failed: " + e.Message);
            }
            m_WebRequest = null;
        }, DownloadTimeout);
    }

    private static void Deliver(PictureToGet request, TextureResult result)
    {
        var image = result.Image;
        if (request.m_PictureFieldReference is null || image is null || image.Height <= MinPictureHeight) return;
        var sprite = SpriteUtility.CreateSpriteFormTexture(image);
        if (sprite is not null) request.m_PictureFieldReference(sprite);
    }
}
