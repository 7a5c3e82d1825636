/*
 * Holds the manager's bookkeeping for one show. A ShowItemInfo goes with the load; when the
 * template arrives, an ItemInstanceObject ties asset and instance together for the group's pool,
 * and an ItemInfo tracks the item until it is recycled. A show from the pool needs only the
 * ItemInfo. The three classes are reused through the reference pool, so Create has to set every
 * field and Clear has to drop them.
 */
using Trovala.Framework;
using Trovala.Framework.ObjectPools;

namespace Trovala.Shell.Items;

public sealed partial class ItemManager
{
    /// <summary>Where an item stands between its show and the return of its instance to the pool.</summary>
    public enum ItemStatus : byte
    {
        /// <summary>
        /// Set by Clear, so it marks a record that is not in use.
        /// </summary>
        Unknown = 0,
        /// <summary>
        /// Each Will state is set before its hook runs and the following state after the hook
        /// returns, so a hook that breaks leaves its step visible.
        /// </summary>
        WillInit = 1,
        Inited = 2,
        WillShow = 3,
        Showed = 4,
        WillHide = 5,
        Hidden = 6,
        WillRecycle = 7,
        Recycled = 8,
    }

    /// <summary>The manager's record of one loaded item.</summary>
    private sealed class ItemInfo : IReference
    {
        private IItem? m_Item;
        private ItemStatus m_Status = ItemStatus.WillInit;

        public IItem Item => m_Item!;

        public ItemStatus Status
        {
            get => m_Status;
            set => m_Status = value;
        }

        public static ItemInfo Create(IItem? item)
        {
            if (item is null) throw new FrameworkException("Item is invalid.");
            var info = ReferencePool.Acquire<ItemInfo>();
            info.m_Item = item;
            info.m_Status = ItemStatus.WillInit;
            return info;
        }

        public void Clear()
        {
            m_Item = null;
            m_Status = ItemStatus.Unknown;
        }
    }

    /// <summary>A show waiting for its template; it travels with the load as the load's user data.</summary>
    private sealed class ShowItemInfo : IReference
    {
        /// <summary>
        /// Identifies this one load, whereas ItemId may be shown again while a cancelled load for
        /// it is still running.
        /// </summary>
        public int SerialId { get; private set; }
        public int ItemId { get; private set; }
        public ItemGroup ItemGroup { get; private set; } = null!;
        public object? UserData { get; private set; }

        public static ShowItemInfo Create(int serialId, int itemId, ItemGroup itemGroup, object? userData)
        {
            var info = ReferencePool.Acquire<ShowItemInfo>();
            info.SerialId = serialId;
            info.ItemId = itemId;
            info.ItemGroup = itemGroup;
            info.UserData = userData;
            return info;
        }

        public void Clear()
        {
            SerialId = 0;
            ItemId = 0;
            ItemGroup = null!;
            UserData = null;
        }
    }

    /// <summary>What a group's pool holds for one instance: named after its template, it frees both when discarded.</summary>
    private sealed class ItemInstanceObject : ObjectBase
    {
        private object? m_ItemAsset;
        private IItemHelper? m_ItemHelper;

        public static ItemInstanceObject Create(string name, object? itemAsset, object itemInstance, IItemHelper? itemHelper)
        {
            // Both checks come before Acquire, so a bad argument takes no record from the pool.
            if (itemAsset is null) throw new FrameworkException("Item asset is invalid.");
            if (itemHelper is null) throw new FrameworkException("Item helper is invalid.");
            var obj = ReferencePool.Acquire<ItemInstanceObject>();
            obj.Initialize(name, itemInstance);
            obj.m_ItemAsset = itemAsset;
            obj.m_ItemHelper = itemHelper;
            return obj;
        }

        /// <summary>
        /// Target is the instance given to Initialize. This reads fields that Clear empties, so it
        /// has to run before Clear.
        /// </summary>
        protected override void Release(bool isShutdown) => m_ItemHelper?.ReleaseItem(m_ItemAsset!, Target);

        public override void Clear()
        {
            base.Clear();
            m_ItemAsset = null;
            m_ItemHelper = null;
        }
    }
}
