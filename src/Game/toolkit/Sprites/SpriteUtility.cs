using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;

namespace Trovala.Toolkit.Sprites;

/// <summary>Sprites over downloaded or painted pictures. Our sprites carry no pivot: images place them by their boxes.</summary>
public static class SpriteUtility
{
    public static Sprite? CreateSpriteFormTexture(ImageData? texture) =>
        texture is null ? null : CreateSpriteFormTexture(texture, 0, 0, texture.Width, texture.Height);

    /// <summary>A sprite over a rectangle of the picture (pixels, rows from the top); none without a picture.</summary>
    public static Sprite? CreateSpriteFormTexture(ImageData? texture, float x, float y, float width, float height) =>
        texture is null ? null : new Sprite("texture", texture, new RectF(x, y, width, height));
}
