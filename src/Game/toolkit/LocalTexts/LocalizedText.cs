using System.Globalization;
using Trovala.Engine.Core;
using Trovala.Engine.UI;

namespace Trovala.Toolkit.LocalTexts;

/// <summary>
/// Puts a local text on its object's label on the first frame (a label with rich text off counts as the plain
/// label, one with it on as the rich-text label). It does not follow later language changes.
/// </summary>
public sealed class LocalizedText : Component
{
    public static CultureInfo? m_CultureInfo;

    public string m_Key = "";
    public bool m_IsCaps;
    public bool m_IsTitleCase;
    public string appendText = "";
    public Label? m_PlainText;
    public Label? m_RichText;

    protected override void OnCreated()
    {
        m_CultureInfo ??= CultureInfo.GetCultureInfo("en-US");
        if (m_PlainText is null && m_RichText is null) LabelKinds.Find(Owner, out m_PlainText, out m_RichText);
        BestFit();
    }

    protected override void OnFirstFrame() => LocalizeText(m_Key);

    public void LocalizeText(string key)
    {
        m_Key = key;
        if (m_PlainText is null && m_RichText is null) return;
        var text = Localization.Localize(key);
        if (m_IsCaps) text = text.ToUpper(CultureInfo.CurrentCulture);
        else if (m_IsTitleCase) text = (m_CultureInfo ?? CultureInfo.GetCultureInfo("en-US")).TextInfo.ToTitleCase(text);
        LabelKinds.Write(m_PlainText, m_RichText, text + appendText);
    }

    public void BestFit() => LabelKinds.BestFitPlain(m_PlainText);
}

/// <summary>The two label kinds of the text components: a label with rich text off is the plain one.</summary>
internal static class LabelKinds
{
    public static void Find(SceneObject o, out Label? plain, out Label? rich)
    {
        plain = null;
        rich = null;
        var label = o.GetComponent<Label>();
        if (label is null) return;
        if (label.RichText) rich = label; else plain = label;
    }

    public static void Write(Label? plain, Label? rich, string text)
    {
        if (plain is not null) plain.Text = text;
        else if (rich is not null) rich.Text = text;
    }

    /// <summary>Best fit on, up to the size the label was authored at.</summary>
    public static void BestFitPlain(Label? plain)
    {
        if (plain is null) return;
        plain.MaxSize = plain.FontSize;
        plain.BestFit = true;
    }
}
