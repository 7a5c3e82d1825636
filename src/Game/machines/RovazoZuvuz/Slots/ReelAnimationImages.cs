using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;

namespace Trovala.Machines.RovazoZuvuz.Slots;

/// <summary>The pictures that flicker on a spinning reel, with the tint each is drawn in.</summary>
public sealed class ReelAnimationImages
{
    public List<Sprite> m_ImageForTheAnimation = new();

    /// <summary>Tint per picture (white where the list is shorter).</summary>
    public List<Color> m_Tints = new();

    public Color TintOf(int index) => index >= 0 && index < m_Tints.Count ? m_Tints[index] : Color.White;
}
