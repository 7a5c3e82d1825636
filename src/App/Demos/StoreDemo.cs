using Trovala.Engine.Core;
using Trovala.Engine.Hosts;
using Trovala.Lobby.Account;
using Trovala.Lobby.Forms;
using Trovala.Platform;
using Trovala.Shell.Forms;
using Trovala.Shell.Hub;
using Trovala.Shell.Procedures;

namespace Trovala.App.Demos;

/// <summary>
/// The store through the whole game against its embedded stand-ins: a guest signs in (a new one on the first
/// run) and the lobby opens the "promo_out_of_coins" promotion. Its buy button shows the desktop store's sheet;
/// "Comprar" pays, the platform verifies and the claim dialog hands the coins out. The data folder is kept
/// between runs ("store-demo" in the user's data folder unless --data names one), so a purchase paid in a run
/// that ended before its verification ("--store-script exit-after-pay") is handed over and claimed at the next.
/// </summary>
public static class StoreDemo
{
    public const string Name = "store";
    public const string FolderName = "store-demo";
    public const string PromotionKey = "promo_out_of_coins";

    public static int Run(AppOptions options, HostOptions hostOptions)
    {
        var folder = hostOptions.DataFolder ?? Path.Combine(EnginePaths.DefaultUserDataFolder(), FolderName);
        return GameRun.Run(options, hostOptions with { DataFolder = folder },
            world => world.CreateObject("Store Demo").AddComponent<Director>());
    }

    /// <summary>Opens the promotion content of a key in its form, as the trigger manager does for a promotion.</summary>
    public static int? OpenPromotion(string contentKey)
    {
        var content = Qarn.Data.ContentsData?.GetContentData(contentKey);
        var formName = content?.GetQarnObject("payload")?.GetQarnObject("keys")?.GetUtfString("po_form_name");
        if (content is null || !Enum.TryParse<EnumUIForm>(formName, out var form) || !Enum.IsDefined(form)) return null;
        GameEntry.Analytics?.Event("popup_open", "popup_name", formName!, "popup_content_key", content.GetUtfString("key") ?? "");
        return GameEntry.UI?.OpenUIForm(form, content);
    }

    private sealed class Director : Component
    {
        private int _step;

        protected override void OnTick(float deltaTime)
        {
            switch (_step)
            {
                case 0 when World.FindObjectOfType<LoginForm>() is { CanvasGroup.Alpha: >= 1f } login && World.FindObjectOfType<GameStatusForm>() is null:
                    login.m_LoginComponents.OfType<GuestLoginComponent>().FirstOrDefault()?.m_Button?.OnClick.Invoke();
                    _step = 1;
                    break;
                case 0 or 1 when GameEntry.Procedure?.CurrentProcedure is ProcedureLobby
                                 && World.FindObjectOfType<MachineSelectForm>() is { CanvasGroup.Alpha: >= 1f }:
                    OpenPromotion(PromotionKey);
                    _step = 2;
                    break;
            }
        }
    }
}
