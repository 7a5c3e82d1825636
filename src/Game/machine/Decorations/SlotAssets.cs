using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;

namespace Trovala.Machine.Decorations;

// The two data assets the machines' slot reels read: what a spinning reel flickers through, and each icon's looks.

/// <summary>The pictures a slot reel shows in turn while it spins, with the tint each is drawn in.</summary>
public sealed class ReelAnimationImages
{
    public List<Sprite> m_ImageForTheAnimation = new();

    /// <summary>Tint per picture (white where the list is shorter): one painted shape serves several pictures.</summary>
    public List<Color> m_Tints = new();

    public Color TintOf(int index) => index >= 0 && index < m_Tints.Count ? m_Tints[index] : Color.White;
}

/// <summary>The slot reels' icons by their 0-based number, each in its three looks.</summary>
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
