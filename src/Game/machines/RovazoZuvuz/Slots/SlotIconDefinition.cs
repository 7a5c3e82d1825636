using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;

namespace Trovala.Machines.RovazoZuvuz.Slots;

/// <summary>The reel icons by their 0-based number: each icon's picture and its two lit backgrounds.</summary>
public sealed class SlotIconDefinition
{
    public sealed class IconDefinition
    {
        public Sprite? m_Normal;
        public Sprite? m_YellowBG;
        public Sprite? m_BlueBG;

        /// <summary>The icon's colour when the picture is a shared shape tinted per icon.</summary>
        public Color m_Tint = Color.White;

        /// <summary>The icon's caption, drawn over its picture.</summary>
        public string m_Caption = "";
    }

    public IconDefinition[] m_IconDefinitions = [];

    /// <summary>The icon's definition, or none for a number outside the table.</summary>
    public IconDefinition? Get(int icon) => icon >= 0 && icon < m_IconDefinitions.Length ? m_IconDefinitions[icon] : null;
}
