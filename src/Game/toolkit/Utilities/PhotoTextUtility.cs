using Trovala.Engine.Sprites;

namespace Trovala.Toolkit.Utilities;

/// <summary>
/// Rich-text tags that show a sprite inside a text, and the names the game's texts give them: every label draws
/// a tag through its world's sprite library, so the names are registered there once (<see cref="RegisterTags"/>).
/// </summary>
public static class PhotoTextUtility
{
    public const string CoinsSprite = "ic_coins";
    public const string DineroSprite = "ic_dinero";
    public const string InviteCoinsSprite = "invite_coins";

    public static string Format(string spriteName, int index) => $"<sprite=\"{spriteName}\" index={index}>";

    /// <summary>The coin for the coin names, the chip for dinero, from the common atlas.</summary>
    public static void RegisterTags(SpriteLibrary library)
    {
        library.RegisterTag(CoinsSprite, DefaultSprites.AtlasName, DefaultSprites.Coin);
        library.RegisterTag(InviteCoinsSprite, DefaultSprites.AtlasName, DefaultSprites.Coin);
        library.RegisterTag(DineroSprite, DefaultSprites.AtlasName, DefaultSprites.Chip);
    }
}
