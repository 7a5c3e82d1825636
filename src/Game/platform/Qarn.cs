using Trovala.Framework;
using Trovala.Framework.WebRequests;
using Trovala.Platform.Managers;
using Trovala.Shell;
using Trovala.Shell.GameData;
using Trovala.Shell.Hub;
using DataManager = Trovala.Platform.Managers.DataManager;

namespace Trovala.Platform;

/// <summary>
/// The platform client's entry object, one per start scene: <see cref="Data"/> holds the platform records and
/// <see cref="Apis"/> hands out the endpoints. When it comes up it binds the device information to its world and
/// makes the framework's web-request component use the platform's request agent; when it goes (a framework
/// restart) both holders go with it, and the next scene starts empty.
/// </summary>
public sealed class Qarn : SceneSingletonBase<Qarn>
{
    private static volatile DeploymentSettings? s_Settings;

    public static DataManager Data => SingletonBase<DataManager>.Instance;

    public static ApiManager Apis => SingletonBase<ApiManager>.Instance;

    /// <summary>
    /// The deployment settings in use: the settings file beside the app unless the program sets others (the app
    /// sets the embedded platform's address here once it runs).
    /// </summary>
    public static DeploymentSettings Settings
    {
        get => s_Settings ??= DeploymentSettings.LoadDefault();
        set => s_Settings = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Forgets the settings in use; the next read loads the file again (tests).</summary>
    public static void ResetSettings() => s_Settings = null;

    /// <summary>Makes the component send through a platform agent over the current settings.</summary>
    public static QarnWebRequestAgentHelper InstallAgentHelper(WebRequestComponent webRequest)
    {
        ArgumentNullException.ThrowIfNull(webRequest);
        if (webRequest.Helper is QarnWebRequestAgentHelper installed) return installed;
        var helper = new QarnWebRequestAgentHelper(Settings);
        webRequest.SetWebRequestAgentHelper(helper);
        return helper;
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        if (!IsAlive) return;
        DeviceExtension.Bind(World);
        var webRequest = World.Get<FrameworkRoot>()?.Get<WebRequestComponent>();
        if (webRequest is not null) InstallAgentHelper(webRequest);
    }

    protected override void OnTeardown()
    {
        ApiManager.Clear();
        DataManager.Clear();
        base.OnTeardown();
    }
}
