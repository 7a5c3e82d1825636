namespace Trovala.Toolkit.Sprites;

/// <summary>The kinds of sprite sets; each kind's sets are the named children of one root object.</summary>
public enum SpriteAssetBundleType
{
    game_asset = 0,
    btnicon_asset = 1,
    mission_asset = 2,
}
