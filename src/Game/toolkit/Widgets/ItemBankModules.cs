using Trovala.Engine.UI;
using Trovala.Platform;
using Trovala.Shell.Items;

namespace Trovala.Toolkit.Widgets;

// The two title modules of the bank's widgets: each shows the platform text of its key + "_title_key".

public sealed class ItemBankImageModule : ItemLogicExtension
{
    public Label? m_TitleText;

    public void SetTitle(string key) => BankTitle.Set(m_TitleText, key);
}

public sealed class ItemBankProductModule : ItemLogicExtension
{
    public Label? m_TitleText;

    public void SetTitle(string key) => BankTitle.Set(m_TitleText, key);
}

internal static class BankTitle
{
    public const string Suffix = "_title_key";

    public static void Set(Label? title, string key)
    {
        if (title is null) return;
        var textKey = key + Suffix;
        title.Text = Qarn.Data.ConfigData?.GetLocalization(textKey) ?? textKey;
    }
}
