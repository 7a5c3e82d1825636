using Trovala.Engine.Sprites;

namespace Trovala.Machine.Decorations;

/// <summary>The pictures a slot reel shows in turn while it spins.</summary>
public sealed class ReelAnimationImages
{
    public List<Sprite> m_ImageForTheAnimation = new();
}

/// <summary>The slot reels' icons by number, each in its three looks.</summary>
public sealed class SlotIconDefinition
{
    public sealed class IconDefinition
    {
        public Sprite? m_Normal;
        public Sprite? m_YellowBG;
        public Sprite? m_BlueBG;
    }

    public IconDefinition[] m_IconDefinitions = [];
}
