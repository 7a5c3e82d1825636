using Trovala.Shell.GameData;
using Trovala.Shell.Hub;

namespace Trovala.Shell.Items;

/// <summary>
/// Shows item widgets by item id through the item data module, and hands out the serial ids every loader names
/// its items by: one counter for the whole process, so no two showings ever share an id.
/// </summary>
public static class ItemExtension
{
    private static int s_SerialId;

    /// <summary>The last serial id given out (0 before the first).</summary>
    public static int SerialId => s_SerialId;

    public static int GenerateSerialId(this ItemComponent itemComponent) => ++s_SerialId;

    internal static int GenerateSerialId() => ++s_SerialId;

    public static void ShowItem(this ItemComponent itemComponent, int serialId, EnumItem enumItem, object? userData = null) =>
        ShowItem(itemComponent, serialId, (int)enumItem, null, userData);

    public static void ShowItem(this ItemComponent itemComponent, int serialId, int itemId, object? userData = null) =>
        ShowItem(itemComponent, serialId, itemId, null, userData);

    public static void ShowItem<T>(this ItemComponent itemComponent, int serialId, EnumItem enumItem, object? userData = null)
        where T : ItemLogic => ShowItem(itemComponent, serialId, (int)enumItem, typeof(T), userData);

    public static void ShowItem<T>(this ItemComponent itemComponent, int serialId, int itemId, object? userData = null)
        where T : ItemLogic => ShowItem(itemComponent, serialId, itemId, typeof(T), userData);

    /// <summary>
    /// Shows item <paramref name="itemId"/>'s template in its group as serial <paramref name="serialId"/>; an id
    /// without a row shows nothing and reports nothing.
    /// </summary>
    public static void ShowItem(this ItemComponent itemComponent, int serialId, int itemId, Type? logicType, object? userData)
    {
        var itemData = GameEntry.Data?.GetData<DataItem>().GetItemData(itemId);
        if (itemData is null) return;
        itemComponent.ShowItem(serialId, logicType, itemData.AssetPath, itemData.ItemGroupData.Name, Constant.AssetPriority.ItemAsset, userData);
    }
}
