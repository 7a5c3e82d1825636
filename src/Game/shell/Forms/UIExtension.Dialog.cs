using Trovala.Engine.UI;
using Trovala.Framework.UI;
using Trovala.Shell.Hub;
using Trovala.Shell.Procedures;

namespace Trovala.Shell.Forms;

public static partial class UIExtension
{
    /// <summary>Label of the native alert's only button.</summary>
    public const string NativeAlertButton = "OK";

    /// <summary>
    /// Shows a dialog: as the message dialog form (its serial id, or none when one is already open), or, while the
    /// current procedure asks for native dialogs, as the platform's alert with the title, the message and one "OK"
    /// button (none: no form opens and no callback ever runs).
    /// </summary>
    public static int? OpenDialog(this UIComponent uiComponent, DialogParams dialogParams)
    {
        if (GameEntry.Procedure?.CurrentProcedure is ProcedureBase { UseNativeDialog: true })
        {
            var listener = new PositiveButtonOnClickListener();
            var alerts = uiComponent.World.Get<AlertService>();
            alerts?.Show(dialogParams.Title ?? "", dialogParams.Message ?? "", NativeAlertButton, () => listener.onClick(null, -1));
            return null;
        }
        return OpenUIForm(uiComponent, EnumUIForm.DialogMessageForm, dialogParams);
    }
}
