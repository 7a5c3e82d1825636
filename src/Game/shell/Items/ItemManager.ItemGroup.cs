/*
 * Keeps the items of one group that are on show and the object pool that lends them their
 * instances. The manager spawns or registers an instance, adds the item after its init and removes
 * it after its hide. The instance goes back to the pool only when the manager recycles the item,
 * so for a while the item is off the list but its instance still counts as lent. Update and
 * RemoveItem share m_CachedNode, which lets the list change during the walk.
 */
using Trovala.Framework;
using Trovala.Framework.ObjectPools;

namespace Trovala.Shell.Items;

public sealed partial class ItemManager
{
    /// <summary>
    /// One group: its shown items in show order and a single-spawn pool of instances, so one instance serves one
    /// item at a time. The update walk remembers the next node, so items may hide themselves or others meanwhile.
    /// </summary>
    private sealed class ItemGroup : IItemGroup
    {
        private readonly string m_Name;
        private readonly IItemGroupHelper m_ItemGroupHelper;
        private readonly IObjectPool<ItemInstanceObject> m_InstancePool;
        private readonly LinkedList<IItem> m_Items = new();
        private readonly Stack<LinkedListNode<IItem>> m_FreeNodes = new();
        /// <summary>
        /// The node Update visits next, moved on by RemoveItem when that node is the one being
        /// removed. It is null while the last item updates.
        /// </summary>
        private LinkedListNode<IItem>? m_CachedNode;

        public ItemGroup(string name, float instanceAutoReleaseInterval, int instanceCapacity, float instanceExpireTime,
            int instancePriority, IItemGroupHelper itemGroupHelper, ObjectPoolComponent objectPoolManager)
        {
            // Throws on a null or empty name, before a pool has been created for it.
            m_Name = CheckGroupName(name);
            m_ItemGroupHelper = itemGroupHelper ?? throw new FrameworkException("Item group helper is invalid.");
            m_InstancePool = objectPoolManager.CreateSingleSpawnObjectPool<ItemInstanceObject>(
                string.Format("Item Instance Pool ({0})", name), instanceCapacity, instanceExpireTime, instancePriority);
            m_InstancePool.AutoReleaseInterval = instanceAutoReleaseInterval;
        }

        public string Name => m_Name;
        public int ItemCount => m_Items.Count;
        public IItemGroupHelper Helper => m_ItemGroupHelper;
        /// <summary>
        /// Lets the manager return an instance directly when a show fails, as there may be no item
        /// to pass to UnspawnItem.
        /// </summary>
        internal IObjectPool<ItemInstanceObject> InstancePool => m_InstancePool;

        public float InstanceAutoReleaseInterval
        {
            get => m_InstancePool.AutoReleaseInterval;
            set => m_InstancePool.AutoReleaseInterval = value;
        }

        public int InstanceCapacity
        {
            get => m_InstancePool.Capacity;
            set => m_InstancePool.Capacity = value;
        }

        public float InstanceExpireTime
        {
            get => m_InstancePool.ExpireTime;
            set => m_InstancePool.ExpireTime = value;
        }

        public int InstancePriority
        {
            get => m_InstancePool.Priority;
            set => m_InstancePool.Priority = value;
        }

        public void Update(float elapseSeconds, float realElapseSeconds)
        {
            var current = m_Items.First;
            while (current is not null)
            {
                // Saved before the item runs, because removing a node clears its Next. With A, B
                // and C shown, B is saved while A updates: if A hides B, RemoveItem moves the
                // saved node to C and the walk goes on there; if A hides itself, B stays saved.
                m_CachedNode = current.Next;
                current.Value.OnUpdate(elapseSeconds, realElapseSeconds);
                // An item shown during the last item's update waits for the next frame, since the
                // saved node was already null.
                current = m_CachedNode;
                m_CachedNode = null;
            }
        }

        public bool HasItem(int itemId) => GetItem(itemId) is not null;

        public bool HasItem(string itemAssetName) => GetItem(itemAssetName) is not null;

        public IItem? GetItem(int itemId)
        {
            // The cost grows with the size of the group; the manager's own lookup by id uses a
            // dictionary.
            foreach (var item in m_Items)
                if (item.Id == itemId) return item;
            return null;
        }

        public IItem? GetItem(string itemAssetName)
        {
            CheckAssetName(itemAssetName);
            // Several items may share a template; the one shown earliest is returned.
            foreach (var item in m_Items)
                if (item.ItemAssetName == itemAssetName) return item;
            return null;
        }

        public IItem[] GetItems(string itemAssetName)
        {
            var results = new List<IItem>();
            GetItems(itemAssetName, results);
            return results.ToArray();
        }

        public void GetItems(string itemAssetName, List<IItem> results)
        {
            CheckAssetName(itemAssetName);
            if (results is null) throw new FrameworkException("Results is invalid.");
            // Whatever the caller's list held is replaced, so an empty list afterwards means no
            // match.
            results.Clear();
            foreach (var item in m_Items)
                if (item.ItemAssetName == itemAssetName) results.Add(item);
        }

        public IItem[] GetAllItems()
        {
            // A copy, so the caller may hide items while walking it.
            var results = new IItem[m_Items.Count];
            m_Items.CopyTo(results, 0);
            return results;
        }

        public void GetAllItems(List<IItem> results)
        {
            if (results is null) throw new FrameworkException("Results is invalid.");
            results.Clear();
            results.AddRange(m_Items);
        }

        public void SetItemInstanceLocked(object itemInstance, bool locked)
        {
            if (itemInstance is null) throw new FrameworkException("Item instance is invalid.");
            m_InstancePool.SetLocked(itemInstance, locked);
        }

        public void SetItemInstancePriority(object itemInstance, int priority)
        {
            if (itemInstance is null) throw new FrameworkException("Item instance is invalid.");
            m_InstancePool.SetPriority(itemInstance, priority);
        }

        // List nodes are reused, so showing and hiding allocate nothing once the group has seen its busiest moment.
        public void AddItem(IItem item)
        {
            if (m_FreeNodes.TryPop(out var node))
            {
                node.Value = item;
                m_Items.AddLast(node);
            }
            else
            {
                m_Items.AddLast(item);
            }
        }

        public void RemoveItem(IItem item)
        {
            // Has to come before the removal: a removed node has no Next, and the rest of the walk
            // would be skipped.
            if (m_CachedNode is not null && ReferenceEquals(m_CachedNode.Value, item)) m_CachedNode = m_CachedNode.Next;
            // An item that was never added, or was already removed, ends in this exception.
            var node = m_Items.Find(item)
                ?? throw new FrameworkException(string.Format("Item group '{0}' not exists specified Item '[{1}]{2}'.", m_Name, item.Id, item.ItemAssetName));
            m_Items.Remove(node);
            // A spare node must not keep the removed item alive.
            node.Value = null!;
            m_FreeNodes.Push(node);
        }

        /// <summary>
        /// With spawned true the instance counts as lent from the start, because the show that
        /// loaded it uses it at once.
        /// </summary>
        public void RegisterItemInstanceObject(ItemInstanceObject obj, bool spawned) => m_InstancePool.Register(obj, spawned);

        /// <summary>
        /// Null means the pool has no idle instance of this template, and the manager then loads
        /// it.
        /// </summary>
        public ItemInstanceObject? SpawnItemInstanceObject(string name) => m_InstancePool.Spawn(name);

        /// <summary>
        /// The pool finds its entry by the instance itself, so Handle must still be the object that
        /// was registered.
        /// </summary>
        public void UnspawnItem(IItem item) => m_InstancePool.Unspawn(item.Handle);
    }
}
