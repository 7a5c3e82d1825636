namespace Trovala.Toolkit.Utilities;

/// <summary>Rich-text tags that show a sprite inside a text.</summary>
public static class PhotoTextUtility
{
    public static string Format(string spriteName, int index) => $"<sprite=\"{spriteName}\" index={index}>";
}
