using System.Globalization;
using Trovala.Engine.Core;
using Trovala.Engine.UI;
using Trovala.Platform;

namespace Trovala.Toolkit.LocalTexts;

/// <summary>Puts a platform text (the configuration's language object) on its object's label on the first frame.</summary>
public sealed class TrovalaLocalizationText : Component
{
    public string m_Key = "";
    public bool m_IsCaps;
    public string appendText = "";
    public Label? m_PlainText;
    public Label? m_RichText;

    protected override void OnCreated()
    {
        if (m_PlainText is null && m_RichText is null) LabelKinds.Find(Owner, out m_PlainText, out m_RichText);
        BestFit();
    }

    protected override void OnFirstFrame() => LocalizeText(m_Key);

    public void LocalizeText(string key)
    {
        m_Key = key;
        if (m_PlainText is null && m_RichText is null) return;
        // Before the configuration arrives a key shows as itself, as an unknown key does.
        var text = Qarn.Data.ConfigData?.GetLocalization(key) ?? key ?? "";
        if (m_IsCaps) text = text.ToUpper(CultureInfo.CurrentCulture);
        LabelKinds.Write(m_PlainText, m_RichText, text + appendText);
    }

    public void BestFit() => LabelKinds.BestFitPlain(m_PlainText);
}
