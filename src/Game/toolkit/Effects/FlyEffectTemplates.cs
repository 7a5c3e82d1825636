using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Sprites;
using Trovala.Engine.UI;
using Trovala.Toolkit.Utilities;

namespace Trovala.Toolkit.Effects;

/// <summary>
/// The reward fly forms and their flying items, drawn with the common coin and chip. The sprites leave from the
/// middle of the screen, where rewards are collected, and arc up to the currency icons of the top bar.
/// </summary>
public static class FlyEffectTemplates
{
    public static readonly string CoinsFormAsset = AssetUtility.GetUIFormAsset("CoinsEffectForm");
    public static readonly string DineroFormAsset = AssetUtility.GetUIFormAsset("DineroEffectForm");
    public static readonly string CoinsItemAsset = AssetUtility.GetUIItemAsset("EffectCoinsItem");
    public static readonly string DineroItemAsset = AssetUtility.GetUIItemAsset("EffectDineroItem");

    /// <summary>Where the sprites leave from, in design units.</summary>
    public static readonly Vector2 Start = new(640, 420);

    /// <summary>The top bar's coin and chip icons, where the sprites arrive.</summary>
    public static readonly Vector2 CoinTarget = new(54, 46);
    public static readonly Vector2 ChipTarget = new(330, 46);

    public static readonly Vector2 ItemSize = new(56, 56);

    public static void Register(AssetCatalog assets)
    {
        if (!assets.HasPrefab(CoinsFormAsset)) assets.RegisterPrefab(CoinsFormAsset, r => BuildForm<CoinsEffect>(r, CoinTarget));
        if (!assets.HasPrefab(DineroFormAsset)) assets.RegisterPrefab(DineroFormAsset, r => BuildForm<DineroEffect>(r, ChipTarget));
        if (!assets.HasPrefab(CoinsItemAsset)) assets.RegisterPrefab(CoinsItemAsset, r => BuildItem<EffectItemCoins>(r, DefaultSprites.Coin));
        if (!assets.HasPrefab(DineroItemAsset)) assets.RegisterPrefab(DineroItemAsset, r => BuildItem<EffectItemDinero>(r, DefaultSprites.Chip));
    }

    public static void BuildForm<T>(SceneObject root, Vector2 target) where T : RewardFlyEffect, new()
    {
        root.AddComponent<RectTransform>().Stretch();
        root.AddComponent<Canvas>(c => c.OverrideSorting = true);
        // The effect never takes the pointer: the screen beneath stays usable while the sprites fly.
        root.AddComponent<CanvasGroup>(g => g.BlocksRaycasts = false);
        var group = Ui.CreateRect(root, "ItemGroup");
        group.PlaceTopLeft(Start, Vector2.Zero);
        var path = Ui.CreateRect(root, "Path");
        path.Stretch();
        Vector2[] points = [Vector2.Lerp(Start, target, 0.35f) + new Vector2(60, -150), Vector2.Lerp(Start, target, 0.75f) + new Vector2(40, -60), target];
        var list = new Transform[points.Length];
        for (var i = 0; i < points.Length; i++)
        {
            var point = Ui.CreateRect(path.Owner, "P" + i);
            point.PlaceTopLeft(points[i], Vector2.Zero);
            list[i] = point.Transform;
        }
        root.AddComponent<T>(f =>
        {
            f.m_ItemGroup = group.Transform;
            f.m_PathList = list;
        });
    }

    public static void BuildItem<T>(SceneObject root, string sprite) where T : EffectItem, new()
    {
        var atlas = root.World.Get<SpriteLibrary>()?.GetAtlas(DefaultSprites.AtlasName) ?? DefaultSprites.Atlas;
        root.AddComponent<RectTransform>().Place(new Vector2(0, 0), Vector2.Zero, ItemSize);
        root.AddComponent<Image>(i =>
        {
            i.Sprite = atlas.Get(sprite);
            i.RaycastTarget = false;
        });
        var group = root.AddComponent<CanvasGroup>(g => g.BlocksRaycasts = false);
        root.AddComponent<T>(t => t.m_CanvasGroup = group);
    }
}
