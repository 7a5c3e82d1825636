using Trovala.Engine.Core;
using Trovala.Framework;
using Trovala.Lobby.Account;
using Trovala.Lobby.Forms;
using Trovala.Platform;
using Trovala.Shell.Forms;
using Trovala.Shell.GameData;

namespace Trovala.Lobby;

/// <summary>
/// Registers the lobby's templates under the asset names the data tables give (and the two built-in start-up
/// templates under theirs) and the machine-icon atlas, and points the dialogs' button labels at the platform's
/// texts (a label key the platform has no text for shows as itself).
/// </summary>
public static class LobbyFormTemplates
{
    public static void Register(AssetCatalog assets)
    {
        assets.RegisterPrefab(BackdropFormTemplates.BackgroundFormAsset, BackdropFormTemplates.BuildBackgroundForm);
        assets.RegisterPrefab(BackdropFormTemplates.LobbyBackgroundFormAsset, BackdropFormTemplates.BuildLobbyBackgroundForm);
        assets.RegisterPrefab(BackdropFormTemplates.AppCheckFormAsset, BackdropFormTemplates.BuildAppCheckForm);
        assets.RegisterPrefab(LoginFormTemplate.AssetName, LoginFormTemplate.Build);
        assets.RegisterPrefab(AppLoadingFormTemplate.AssetName, AppLoadingFormTemplate.Build);
        assets.RegisterPrefab(UserBarFormTemplates.UserBarLobbyFormAsset, UserBarFormTemplates.BuildUserBarLobbyForm);
        assets.RegisterPrefab(UserBarFormTemplates.UserBarMachineFormAsset, UserBarFormTemplates.BuildUserBarMachineForm);
        assets.RegisterPrefab(MachineFormTemplates.MachineFormAsset, MachineFormTemplates.BuildMachineForm);
        assets.RegisterPrefab(MachineFormTemplates.MachineSelectionItemAsset, MachineFormTemplates.BuildMachineSelectionItem);
        assets.RegisterPrefab(MachineFormTemplates.LoadingMachineFormAsset, MachineFormTemplates.BuildLoadingMachineForm);
        assets.RegisterPrefab(GameStatusFormTemplate.AssetName, GameStatusFormTemplate.Build);
        assets.RegisterPrefab(DialogForceUpdateFormTemplate.AssetName, DialogForceUpdateFormTemplate.Build);
        Store.StoreFormTemplates.Register(assets);
        SettingsFormTemplate.Register(assets);
        MachineIcons.Register(assets);
        DialogBaseForm.PlatformText = static key => Qarn.Data.ConfigData?.GetLocalization(key) ?? key;
    }

    /// <summary>
    /// Names the two built-in start-up templates (status screen, force-update screen) on the built-in data
    /// component, where the start-up procedures look them up.
    /// </summary>
    public static FrameworkSetup UseLobbyBuiltinTemplates(this FrameworkSetup setup) =>
        setup.Configure<BuiltinDataComponent>(b =>
        {
            b.m_GameStatusForm = GameStatusFormTemplate.AssetName;
            b.m_ForceUpdateFormTemplate = DialogForceUpdateFormTemplate.AssetName;
        });
}
