using Trovala.Engine.Core;
using Trovala.Engine.UI;
using Trovala.Framework.UI;

namespace Trovala.Shell.Forms;

/// <summary>
/// Places form instances on the UI canvas: under their group's object, laid out in its box, as the group's last
/// child so a new form also comes last among its siblings.
/// </summary>
public sealed class UGuiFormHelper : UIFormHelper
{
    public override UIForm CreateUIForm(SceneObject uiFormInstance, IUIGroup uiGroup, object? userData)
    {
        if (uiFormInstance.GetComponent<RectTransform>() is null) uiFormInstance.AddComponent<RectTransform>();
        var form = base.CreateUIForm(uiFormInstance, uiGroup, userData);
        uiFormInstance.Transform.SetAsLastSibling();
        return form;
    }
}
