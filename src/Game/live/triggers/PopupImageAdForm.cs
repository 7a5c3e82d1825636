using Trovala.Engine.Core;
using Trovala.Engine.Platform;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;
using Trovala.Engine.UI;
using Trovala.Framework;
using Trovala.Framework.Downloads;
using Trovala.Framework.Events;
using Trovala.Framework.Resources;
using Trovala.Platform;
using Trovala.Platform.ServerData;
using Trovala.Shell.Forms;
using Trovala.Shell.Hub;

namespace Trovala.Live.Triggers;

/// <summary>
/// An image ad (form ImageAd): the platform's picture, from the local cache or downloaded into it first, and a
/// tap that opens the ad's landing page. The picture's path comes from the platform, so it is used only when it
/// stays inside the cache folder; a download is tagged with the entry it was started for and shown only while
/// the form still shows that entry, so a form reused for another ad never shows the earlier ad's late picture.
/// </summary>
public sealed class PopupImageAdForm : UGuiFormExtension
{
    /// <summary>Pictures lower than this are broken uploads: the form closes and the file leaves the cache.</summary>
    public const int MinPictureHeight = 9;

    public Image? backgroundImage;
    public Button? closeButton;
    public Button? openURLButton;

    private ContentData? _contentData;

    public ContentData? ContentData => _contentData;

    /// <summary>The cache file of the entry shown, none when its path was refused or it has no picture.</summary>
    public string? LocalAssetFile { get; private set; }

    /// <summary>The serial id of the picture's download, none when it came from the cache.</summary>
    public int? DownloadSerialId { get; private set; }

    public bool IsPictureShown => backgroundImage is { Sprite: not null } image && image.Owner.ActiveSelf;

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        closeButton?.OnClick.AddUniqueListener(() => Close());
        openURLButton?.OnClick.AddUniqueListener(OnClickOpenURL);
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        backgroundImage?.Owner.SetActive(false);
        _contentData = userData as ContentData;
        LocalAssetFile = null;
        DownloadSerialId = null;
        Subscribe(DownloadSuccessEventArgs.EventId, OnDownloadSuccess);
        Subscribe(DownloadFailureEventArgs.EventId, OnDownloadFailure);
        InitializeUI();
    }

    private void InitializeUI()
    {
        if (_contentData is null) return;
        var path = _contentData.Payload?.Assets.FirstOrDefault()?.Values.FirstOrDefault()?.Path;
        if (path is null) return;
        var root = GameEntry.Resource?.ReadWritePath;
        if (root is null || LocalPathOf(root, path) is not { } local)
        {
            EngineLog.Warning("An image ad's picture path leads outside the cache; it is not shown.");
            return;
        }
        LocalAssetFile = local;
        if (File.Exists(local))
        {
            LoadAsset(local);
            return;
        }
        var cdnRoot = Qarn.Data.SettingsData?.GetCdnRoot();
        if (string.IsNullOrEmpty(cdnRoot) || GameEntry.Download is not { } download) return;
        try
        {
            DownloadSerialId = download.AddDownload(local, cdnRoot + path, new AdDownload(this, _contentData));
        }
        catch (FrameworkException e)
        {
            EngineLog.Warning($"An image ad's picture cannot be downloaded: {e.Message}");
        }
    }

    /// <summary>
    /// The cache file of a picture path, or none when the path is empty, rooted, carries a drive, a backslash or a
    /// ".." segment, or resolves outside the cache folder.
    /// </summary>
    public static string? LocalPathOf(string readWriteFolder, string? path)
    {
        if (!ResourcePaths.IsSafeRelativePath(path)) return null;
        var folder = Path.GetFullPath(readWriteFolder);
        var prefix = Path.EndsInDirectorySeparator(folder) ? folder : folder + Path.DirectorySeparatorChar;
        var full = Path.GetFullPath(Path.Combine(folder, path!));
        return full.StartsWith(prefix, StringComparison.Ordinal) ? full.Replace('\\', '/') : null;
    }

    private void OnDownloadSuccess(object sender, GameEventArgs e)
    {
        var done = (DownloadSuccessEventArgs)e;
        if (!IsMine(done.UserData)) return;
        DownloadSerialId = null;
        LoadAsset(done.DownloadPath);
    }

    private void OnDownloadFailure(object sender, GameEventArgs e)
    {
        var failed = (DownloadFailureEventArgs)e;
        if (!IsMine(failed.UserData)) return;
        DownloadSerialId = null;
        EngineLog.Warning("An image ad's picture could not be downloaded; the ad stays without it.");
    }

    private bool IsMine(object? userData) =>
        userData is AdDownload tag && ReferenceEquals(tag.Form, this) && tag.Entry is not null && ReferenceEquals(tag.Entry, _contentData) && Available;

    /// <summary>Shows the picture of the file, or closes the form and deletes the file when it is broken.</summary>
    public void LoadAsset(string localAssetFileStr)
    {
        ImageData? picture = null;
        try
        {
            picture = PngImage.Decode(File.ReadAllBytes(localAssetFileStr));
        }
        catch (Exception e) when (e is InvalidDataException or NotSupportedException or IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"An image ad's picture does not decode ({e.Message}).");
        }
        if (picture is null || picture.Height < MinPictureHeight)
        {
            Close();
            try { File.Delete(localAssetFileStr); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { EngineLog.Warning($"A broken ad picture stays in the cache: {e.Message}"); }
            return;
        }
        if (backgroundImage is null) return;
        backgroundImage.Sprite = Sprite.FromImage("ImageAd " + Path.GetFileName(localAssetFileStr), picture);
        backgroundImage.SetNativeSize();
        backgroundImage.Owner.SetActive(true);
    }

    /// <summary>Opens the landing page when the entry has one that is a web address; the form stays.</summary>
    public void OnClickOpenURL()
    {
        var url = _contentData?.Payload?.Keys?.LandingUrl;
        if (string.IsNullOrEmpty(url)) return;
        if (!DeviceInfo.TryGetWebAddress(url, out _))
        {
            EngineLog.Warning("An image ad's landing page is not an http or https address; it was not opened.");
            return;
        }
        World.Device.OpenUrl(url);
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        if (backgroundImage is not null) backgroundImage.Sprite = null;
        UnSubscribe(DownloadSuccessEventArgs.EventId, OnDownloadSuccess);
        UnSubscribe(DownloadFailureEventArgs.EventId, OnDownloadFailure);
        if (!isShutdown)
            GameEntry.Analytics?.Event("popup_close", "popup_name", nameof(EnumUIForm.ImageAd), "popup_content_key", _contentData?.Key ?? "");
        base.OnClose(isShutdown, userData);
    }

    /// <summary>What a picture download carries: the form and the entry it was started for.</summary>
    public sealed record AdDownload(PopupImageAdForm Form, ContentData Entry);
}
