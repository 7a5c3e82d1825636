using Trovala.Platform.KeyValue;
using Trovala.Shell.Forms;
using Trovala.Shell.Hub;

namespace Trovala.Toolkit.Effects;

/// <summary>Opens the coin and chip fly effects after a platform reward.</summary>
public static class RewardEffectUtility
{
    public const string CoinsKey = "coins";
    public const string DineroKey = "dinero";

    /// <summary>The reply's "data" holding "coins" opens the coin effect, holding "dinero" the chip effect (both may open).</summary>
    public static void ShowEffects(IQarnObject? response)
    {
        var data = response?.GetQarnObject("data");
        if (data is null) return;
        if (data.ContainsKey(CoinsKey)) ShowCoinsEffect();
        if (data.ContainsKey(DineroKey)) ShowDineroEffect();
    }

    public static int? ShowCoinsEffect() => Open(EnumUIForm.CoinsEffectForm);

    public static int? ShowDineroEffect() => Open(EnumUIForm.DineroEffectForm);

    private static int? Open(EnumUIForm form)
    {
        var ui = GameEntry.UI;
        if (ui is null) return null;
        ToolkitPrefabs.EnsureRegistered(ui.World);
        return ui.OpenUIForm(form);
    }
}
