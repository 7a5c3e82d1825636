using Trovala.Engine.Core;
using Trovala.Engine.Sprites;
using Trovala.Engine.UI;

namespace Trovala.Machines.Kit;

/// <summary>Shows the character's picture for the state its animator plays (the family's painted moods).</summary>
public sealed class CharacterLook : Component
{
    public CharacterAnimation? m_Character;
    public Image? m_Image;
    public Sprite? Idle, Bingo, Feature;

    private string? _shown;

    protected override void OnTick(float deltaTime)
    {
        var state = m_Character?.State;
        if (m_Image is null || ReferenceEquals(state, _shown)) return;
        _shown = state;
        var sprite = state switch
        {
            CharacterAnimation.Bingo or Trovala.Machine.Decorations.RoleConteroller.JumpState => Bingo, CharacterAnimation.Feature => Feature, _ => Idle,
        };
        if (sprite is not null) m_Image.Sprite = sprite;
        // A cheering character stands a little taller.
        Transform.LocalScale = state is CharacterAnimation.Idle or null ? System.Numerics.Vector2.One : new System.Numerics.Vector2(1.15f, 1.15f);
    }
}
