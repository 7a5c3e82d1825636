using Trovala.Engine.Core;
using Trovala.Engine.UI;
using Trovala.Framework;
using Trovala.Framework.UI;

namespace Trovala.Shell.Forms;

/// <summary>
/// Puts the framework's forms on the UI canvas: the UI component's instance root becomes a canvas under the
/// framework's own object (so a restart takes it down with everything else), its groups get the canvas group
/// helper, its instances the canvas form helper, and the shell's form templates are registered by asset name, with
/// the sprite-tag names the forms' texts use.
/// </summary>
public static class UIFormSetup
{
    public const string InstanceRootName = "UI Form Instances";

    public static FrameworkSetup ConfigureForms(this FrameworkSetup setup) =>
        setup.Configure<UIComponent>(ui =>
        {
            var root = ui.Framework;
            RegisterFormTemplates(root.World.Assets);
            // The forms' texts name their pictures in sprite tags: the labels look the names up in the world's library.
            Trovala.Toolkit.Sprites.ToolkitSprites.Register(root.World);
            ui.InstanceRootSetting = CreateInstanceRoot(root);
            ui.UseUIGroupHelper<UGuiGroupHelper>();
            ui.FormHelper = new UGuiFormHelper();
        });

    /// <summary>The templates of the shell's forms, each under the asset name its "AssetsPath" row gives.</summary>
    public static void RegisterFormTemplates(AssetCatalog assets)
    {
        assets.RegisterPrefab(DialogMessageFormTemplate.AssetName, DialogMessageFormTemplate.Build);
        Trovala.Lobby.LobbyFormTemplates.Register(assets);
        Trovala.Live.LiveFormTemplates.Register(assets);
    }

    private static SceneObject CreateInstanceRoot(FrameworkRoot root)
    {
        var canvas = root.World.CreateObject(InstanceRootName, root.Owner);
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        return canvas;
    }
}
