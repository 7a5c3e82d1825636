using Trovala.Engine.Core;
using Trovala.Engine.Sprites;
using Trovala.Engine.UI;

namespace Trovala.Lobby.Store;

/// <summary>
/// An amount with a currency icon, written as "&lt;sprite="ic_coins" index=0&gt;2.500": the leading sprite tag
/// picks the icon beside the label and the rest is the label's text. <see cref="Text"/> keeps the whole text.
/// </summary>
public sealed class SpriteTagLabel : Component
{
    public const string CoinsSprite = "ic_coins";
    public const string DineroSprite = "ic_dinero";

    public Label? m_Label;
    public Image? m_Icon;

    private string m_Text = "";

    public static string Tag(string spriteName) => "<sprite=\"" + spriteName + "\" index=0>";

    public string Text
    {
        get => m_Text;
        set
        {
            m_Text = value ?? "";
            var (sprite, rest) = Split(m_Text);
            if (m_Label is not null) m_Label.Text = rest;
            if (m_Icon is null) return;
            var common = World.Get<SpriteLibrary>()?.GetAtlas(DefaultSprites.AtlasName) ?? DefaultSprites.Atlas;
            m_Icon.Sprite = sprite switch
            {
                CoinsSprite => common.Get(DefaultSprites.Coin),
                DineroSprite => common.Get(DefaultSprites.Chip),
                _ => null,
            };
            m_Icon.Owner.SetActive(m_Icon.Sprite is not null);
        }
    }

    /// <summary>The sprite name of a leading tag and the text after it; no name when the text has no tag.</summary>
    public static (string? Sprite, string Remainder) Split(string text)
    {
        const string open = "<sprite=\"";
        if (!text.StartsWith(open, StringComparison.Ordinal)) return (null, text);
        var nameEnd = text.IndexOf('"', open.Length);
        var close = nameEnd < 0 ? -1 : text.IndexOf('>', nameEnd);
        if (close < 0) return (null, text);
        return (text[open.Length..nameEnd], text[(close + 1)..]);
    }
}
